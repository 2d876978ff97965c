using Delve.Game.StatModel;

namespace Delve.Game.Spells;

/// <summary>A buff per rank; without stacking each cast swaps the last one for the new one.</summary>
public sealed class SelfBuff : SpellData
{
    public bool stack;
    public string description = string.Empty;
    public Data[] data = [];

    public override void OnCast(Spell spell)
    {
        if (!Record(data, spell, out var r) || r.buffs is null)
        {
            return;
        }

        spell.AddBuffToCaster(r.buffs, stack);
        if (spell.InstantiateEffect(spell.Caster) is { } aura)
        {
            // The glow lasts as long as the buff.
            aura.duration = r.buffs.duration;
        }
    }

    public override string Description(int rank) => description;

    public struct Data
    {
        public Buff buffs;
    }
}
