using Delve.Game.StatModel;

namespace Delve.Game.Spells;

/// <summary>A protective buff whose length grows with rank.</summary>
public sealed class SelfBubble : SpellData
{
    /// <summary>One buff for every caster; each cast rewrites its duration.</summary>
    public Buff buff = new();
    public Data[] data = [];

    public override void OnCast(Spell spell)
    {
        if (!Record(data, spell, out var r))
        {
            return;
        }

        buff.duration = r.duration;
        spell.AddBuffToCaster(buff, stack: false);
        spell.InstantiateEffect(spell.Caster);
    }

    public override string Description(int rank) => "Increases the duration";

    public struct Data
    {
        public float duration;
    }
}
