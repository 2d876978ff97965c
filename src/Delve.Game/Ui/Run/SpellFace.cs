using Delve.Engine.Ui;
using Delve.Game.Spells;

namespace Delve.Game.Ui.Run;

/// <summary>What a spell button and a perk card both show of a spell: its icon, its name and its rank.</summary>
internal static class SpellFace
{
    public static void Show(Spell spell, Image? icon, Label? name, Label? rank)
    {
        if (icon is not null)
        {
            icon.Icon = spell.Icon;
        }

        if (name is not null)
        {
            name.Text = spell.Name;
        }

        if (rank is not null)
        {
            rank.Text = spell.RankString;
        }
    }
}
