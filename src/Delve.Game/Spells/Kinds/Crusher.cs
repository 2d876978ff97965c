using Delve.Engine;
using Delve.Game.Core;
using Delve.Game.Run;

namespace Delve.Game.Spells;

/// <summary>A dash ending in a slam that strikes and pushes everything around the caster, props too.</summary>
public sealed class Crusher : SpellData
{
    public Template<Effect>? knockBack;
    public Data[] data = [];

    /// <summary>The caster cannot be hurt from here to the release.</summary>
    public override void OnStartCast(Spell spell)
    {
        if (!Record(data, spell, out var r))
        {
            return;
        }

        var caster = spell.Caster;
        caster.immortal = true;
        caster.Motor?.GoToPos(caster.Transform.Position + (caster.Transform.Forward * r.distance));
    }

    /// <summary>A cut dash leaves the caster as open to hits as the slam would have.</summary>
    public override void OnStopCast(Spell spell)
    {
        ArgumentNullException.ThrowIfNull(spell);
        var caster = spell.Caster;
        caster.immortal = false;
        caster.Motor?.Stop();
    }

    public override void OnCast(Spell spell)
    {
        ArgumentNullException.ThrowIfNull(spell);
        var caster = spell.Caster;
        caster.immortal = false;
        caster.Motor?.Stop();
        if (!Record(data, spell.Rank, out var r))
        {
            return;
        }

        var targets = caster.Detector?.GetTargets(r.range, includeProps: true) ?? [];
        var a = r.amount * Stat(caster, eStatType.Spellpower);
        var world = World.Current;
        foreach (var target in targets)
        {
            target.Health?.Hit(world.Random.Range(0.95f * a, 1.05f * a), eHitType.Magic, isCrit: false);
            if (knockBack is not null)
            {
                var push = knockBack.Instantiate(world, target.Transform.Position, target.Transform.Rotation, target.Transform);
                push.caster = caster;
                push.owner = target;
            }
        }

        SceneManager.ShakeCamera();
        spell.InstantiateEffect(caster, caster.ShootPos);
    }

    public override string Description(int rank) => "Increase the damage deal to all enemies";

    /// <summary>One rank: slam damage, dash length and slam radius.</summary>
    public struct Data
    {
        public float amount;
        public float distance;
        public float range;
    }
}
