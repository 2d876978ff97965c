using Delve.Game.Core;

namespace Delve.Game.Spells;

/// <summary>A channelled beam that drains the target's life into the caster.</summary>
public sealed class MindFlay : SpellData
{
    public eBuffType buffType;
    public float tickTime;
    public Data[] data = [];

    public override void OnCast(Spell spell)
    {
        if (!Record(data, spell, out var r))
        {
            return;
        }

        var caster = spell.Caster;
        var target = caster.Detector?.GetTarget(r.range);
        if (target is null)
        {
            return;
        }

        if (spell.InstantiateEffect(target) is { } beam)
        {
            beam.amount = r.amount * Stat(caster, eStatType.Spellpower);
            beam.duration = r.duration;
            beam.percent = r.drainPercent;
            beam.tickTime = tickTime;
            beam.buffType = buffType;
            beam.effectType = eEffectType.OverTime;
        }
    }

    /// <summary>One rank: reach, damage per tick, channel length and the share that heals.</summary>
    public struct Data
    {
        public float range;
        public float amount;
        public float duration;
        public float drainPercent;
    }
}
