/*
 * Checks the two breakable kinds of unit, chests and props, on a bare Battlefield. Both drop
 * coins, which the tests count by giving the manager a coin template that adds each new coin to a
 * list. A chest stands among the stage's enemies, drops a batch at every hit and finishes the
 * stage when it breaks, while a prop has a list of its own and drops only on breaking.
 */
using System.Numerics;
using Delve.Engine;
using Delve.Game.Content.Data;
using Delve.Game.Core;
using Delve.Game.Run;
using Delve.Game.Units;
using Delve.Testing;

namespace Delve.Game.Tests.Units;

public class ChestAndPropsTests
{
    [Fact]
    public void AChestSpillsABatchAtEveryHitAndOneMoreWhenItBreaks()
    {
        using var b = new Battlefield();
        var coins = new List<PickAble>();
        b.Manager.coinPrefab = new Template<PickAble>("coin", root => coins.Add(root.AddComponent<PickAble>()));
        // The player cannot attack and stands 20 away, so only the hits made below touch the
        // chest.
        b.Player(new UnitRecipe { Health = 100f, AttackType = eAttackType.None }, new Vector3(0f, 0f, -20f));
        var chest = b.Placed(new UnitRecipe { Kind = eUnitKind.Chest, Health = 30f, Armor = 20f, AttackType = eAttackType.None, Rewards = new Rewards(0, 0, 1, 1) }, Vector3.Zero);
        b.Step();
        var finished = 0;
        b.Stage.OnFinish += () => finished++;
        Assert.Equal([chest], b.Stage.enemies);
        Assert.Same(chest, b.Stage.enemies[0].GetComponent<Chest>());

        // Armour takes the whole blow, and still a batch falls.
        chest.Health!.Hit(5f, eHitType.Physical, false);
        Assert.Single(coins);
        chest.Health.Hit(10f, eHitType.Magic, false);
        Assert.Equal(0, finished);
        chest.Health.Hit(100f, eHitType.Magic, false);
        // One coin a batch: one for each of the three hits and one more for the break.
        Assert.Equal(4, coins.Count);
        Assert.Equal(1, finished);
        Assert.All(coins, c => Assert.False(c.stageChanged));
    }

    [Fact]
    public void APropIsNoTargetOfAttacksBreaksAtOnePointAndItsLootFliesAtOnce()
    {
        using var b = new Battlefield();
        var coins = new List<PickAble>();
        b.Manager.coinPrefab = new Template<PickAble>("coin", root => coins.Add(root.AddComponent<PickAble>()));
        var player = b.Player(new UnitRecipe { Health = 100f }, Vector3.Zero);
        var crate = b.Placed(new UnitRecipe { Kind = eUnitKind.Props, Rewards = new Rewards(0, 0, 2, 2) }, new Vector3(1f, 0f, 0f));
        b.Step(60);
        Assert.Equal([crate], b.Stage.props);
        // The crate is only 1 away, well within 15, and still no target.
        Assert.Null(player.Detector!.GetTarget(15f));
        Assert.Equal(crate.Transform.Position, crate.HitPos);
        Assert.False(crate.IsDead);
        // Nothing is asserted about the pause; the call only has to go through on a prop.
        crate.BrainPause(true);

        crate.Health!.Hit(0.4f, eHitType.Physical, false);
        Assert.False(crate.IsDead);
        // 0.4 and 0.6 add up to the single point of health a prop has.
        crate.Health.Hit(0.6f, eHitType.Physical, false);
        Assert.True(crate.IsDead);
        Assert.Empty(b.Stage.props);
        Assert.False(crate.GameObject.ActiveSelf);
        Assert.Equal(2, coins.Count);
        // The prop's coins carry stageChanged from the start, unlike the chest's, whose coins do
        // not.
        Assert.All(coins, c => Assert.True(c.stageChanged));
    }
}
