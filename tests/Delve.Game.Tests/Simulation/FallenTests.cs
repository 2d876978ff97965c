/*
 * Checks that Fallen.Enemies counts deaths correctly when units summoned during the fight make up
 * for them in the list of the living.
 */
using System.Numerics;
using Delve.Game.Content.Data;
using Delve.Game.Core;
using Delve.Game.Run;
using Delve.Game.Simulation;
using Delve.Game.Spells;
using Delve.Testing;

namespace Delve.Game.Tests.Simulation;

public class FallenTests
{
    [Fact]
    public void SummonedUnitsThatDieCountAsKillsThoughTheLivingGrewMeanwhile()
    {
        using var b = new Battlefield();
        var dummy = new UnitRecipe { Health = 10f, AttackType = eAttackType.None, Speed = 0f };
        var imp = Battlefield.Template(dummy, "imp");
        // Equal min and max fix the summons at exactly three.
        var summoner = b.Enemy(dummy with { Spells = [new SpawnUnit { unit = new UnitSpawnData { unit = imp, min = 3, max = 3 } }] }, Vector3.Zero);
        b.Enemy(dummy, new Vector3(4f, 0f, 0f));
        b.Placed(new UnitRecipe { Kind = eUnitKind.Props }, new Vector3(-4f, 0f, 0f));
        b.SpawnArea(new Vector3(0f, 0f, 6f));
        b.Step();
        var living = b.Stage.enemies.Count;

        summoner.GetComponent<Spell>()!.PerkCast();
        b.Step();
        // The first listed enemy is spared and the next three are killed. The copy is needed
        // because deaths take units off the list being walked.
        foreach (var u in b.Stage.enemies.Skip(1).Take(3).ToList())
        {
            u.Health!.Hit(100f, eHitType.Physical, false);
        }

        // The hit on a prop must not add to the enemy count.
        b.Stage.props[0].Health!.Hit(5f, eHitType.Physical, false);
        b.Step();

        // Three died, yet the living are as many as before.
        Assert.Equal(living, b.Stage.enemies.Count);
        Assert.Equal(3, Fallen.Enemies(b.Stage));
    }
}
