using Delve.Game.Core;

namespace Delve.Game.Spells;

/// <summary>A burning zone thrown where the target will be half a second from now.</summary>
public sealed class AreaBurn : SpellData
{
    public eBuffType buffType;
    public float tickTime;
    public float amount;
    public float duration;

    /// <summary>Castable only with an enemy in sight, so a cast never spends for nothing.</summary>
    public override bool OnTryCast(Spell spell)
    {
        ArgumentNullException.ThrowIfNull(spell);
        var caster = spell.Caster;
        spell.target = caster.Detector?.GetTarget(caster.DetectRange);
        return spell.target is not null;
    }

    public override void OnCast(Spell spell)
    {
        ArgumentNullException.ThrowIfNull(spell);
        var target = spell.target;
        if (target is null || !target.IsAlive)
        {
            return;
        }

        if (spell.InstantiateEffect(target, target.WorldVelocity(0.5f)) is { } zone)
        {
            zone.amount = amount * Stat(spell.Caster, eStatType.Spellpower);
            zone.tickTime = tickTime;
            zone.buffType = buffType;
            zone.duration = duration;
        }
    }
}
