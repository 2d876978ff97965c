using Delve.Engine;
using Delve.Game.Core;
using Delve.Game.Progress;

namespace Delve.Game.Ui.Home;

/// <summary>Five stat bars of the hero (Health, Mana, Armor, Resist, Power), and their comparison with a candidate item.</summary>
public sealed class UIHeroStatsView : Behaviour
{
    private static readonly eStatType[] Shown = [eStatType.Health, eStatType.Mana, eStatType.Armor, eStatType.Resist, eStatType.Power];

    public UIStatView? statHealth;
    public UIStatView? statMana;
    public UIStatView? statArmor;
    public UIStatView? statReist;
    public UIStatView? statPower;

    /// <summary>The bars show the hero's stats now, scaled for its level; any comparison is dropped.</summary>
    public void SetValue()
    {
        if (HomeManager.ActiveHero is not { } hero)
        {
            return;
        }

        for (var i = 0; i < Shown.Length; i++)
        {
            var stat = Shown[i];
            Bar(i)?.SetStat(hero.Stats.GetValue(stat) / Options.MaxStat(stat, hero.Level));
        }
    }

    public void HideBuffs() => SetValue();

    /// <summary>What each stat would be with the candidate in place of the worn item, its next upgrade included.</summary>
    public void ShowBuffs(ItemData? worn, ItemData candidate)
    {
        ArgumentNullException.ThrowIfNull(candidate);
        if (HomeManager.ActiveHero is not { } hero)
        {
            return;
        }

        for (var i = 0; i < Shown.Length; i++)
        {
            var stat = Shown[i];
            var c = hero.Stats.GetValue(stat);
            if (worn is not null)
            {
                c -= worn.GetValue(stat);
            }

            var v = candidate.GetValue(stat);
            c += v;
            if (candidate.Crafted && !candidate.FullRank)
            {
                c += (v * Options.ITEM_UPGRADE_RATE) - v;
            }

            Bar(i)?.SetBuff(c / Options.MaxStat(stat, hero.Level));
        }
    }

    private UIStatView? Bar(int i) => i switch
    {
        0 => statHealth,
        1 => statMana,
        2 => statArmor,
        3 => statReist,
        _ => statPower,
    };
}
