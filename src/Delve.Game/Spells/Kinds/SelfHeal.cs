/*
 * At the release it reads the record for the spell's rank, heals the caster and then places the
 * effect on it; the description reads the same table, so text and heal follow one record.
 */
using System.Globalization;
using Delve.Game.Core;

namespace Delve.Game.Spells;

/// <summary>Heals the caster by points, or by a share of its maximum health.</summary>
public sealed class SelfHeal : SpellData
{
    public eBuffType buffType;
    public Data[] data = [];

    public override void OnCast(Spell spell)
    {
        if (!Record(data, spell, out var r))
        {
            return;
        }

        var caster = spell.Caster;
        var amount = r.amount;
        if (buffType == eBuffType.Multiplier)
        {
            // Here the record's amount is a percentage: 20 with a maximum of 150 heals 20 * 150 *
            // 0.01 = 30 points.
            amount = amount * (caster.Health?.Max ?? 0f) * 0.01f;
        }

        caster.Health?.Heal(amount, isCrit: false, showUI: true);
        spell.InstantiateEffect(caster);
    }

    public override string Description(int rank)
    {
        if (!Record(data, rank, out var r))
        {
            return string.Empty;
        }

        var unit = buffType == eBuffType.Multiplier ? "%" : " points";
        return "Recovers " + r.amount.ToString(CultureInfo.CurrentCulture) + unit + " of health";
    }

    public struct Data
    {
        public float amount;
    }
}
