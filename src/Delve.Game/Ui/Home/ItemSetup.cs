using System.Globalization;
using Delve.Game.Core;
using Delve.Game.Progress;

namespace Delve.Game.Ui.Home;

/// <summary>
/// The balancing sheet of one item: its id with the costs the tuning formulas give for a trial
/// rarity, level and rank. It changes no item.
/// </summary>
public sealed class ItemSetup
{
    public ItemData? data;
    public eRarity rarity;
    public int level;
    public int rank;
    public int upgradeCost;
    public int craftCost;
    public float points;
    public float maxPoints;

    /// <summary>Recomputes the costs from the trial values (not the item's own rarity and level).</summary>
    public void Recompute()
    {
        CalCulPoints();
        craftCost = Options.CraftCost(rarity, level);
        upgradeCost = Options.UpgradeCost(rank, craftCost);
    }

    public void CalCulPoints() => maxPoints = (int)rarity + 5;

    /// <summary>The sheet's lines, as the panel shows them.</summary>
    public IReadOnlyList<string> Setvalues()
    {
        var culture = CultureInfo.CurrentCulture;
        return
        [
            "id : " + (data?.Id ?? 0).ToString(culture),
            "rarity : " + rarity,
            "level : " + level.ToString(culture),
            "rank : " + rank.ToString(culture),
            "craft : " + Helper.ToKMB(craftCost),
            "upgrade : " + Helper.ToKMB(upgradeCost),
        ];
    }

    /// <summary>The upgrade cost of each rank an item of this rarity and level can rise from, 0 up to its maximum.</summary>
    public static int[] UpgradeCosts(eRarity rarity, int level)
    {
        var craft = Options.CraftCost(rarity, level);
        var costs = new int[Options.GetMaxRankByRarity(rarity)];
        for (var r = 0; r < costs.Length; r++)
        {
            costs[r] = Options.UpgradeCost(r, craft);
        }

        return costs;
    }
}
