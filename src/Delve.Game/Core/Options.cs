namespace Delve.Game.Core;

/// <summary>The balancing formulas. Single precision throughout, as the tables were tuned with it.</summary>
public static class Options
{
    public const float ITEM_UPGRADE_RATE = 1.1f;

    /// <summary>After a run the hero gains the run level times the dungeon level.</summary>
    public static float ScoreToHeroXP(int score, int dungeonLevel) => score * dungeonLevel;

    /// <summary>Experience needed for the next level at this level: 1.1^level + 100.</summary>
    public static float MaxXpRate(int level) => Pow(ITEM_UPGRADE_RATE, level) + 100f;

    /// <summary>The unit's stats for a rank, level and unit type: the sheet itself, unchanged.</summary>
    /// <remarks>Generic so the formulas need not know the stat sheet, which is built on them.</remarks>
    public static TStats UnitUpgradeRate<TStats>(TStats baseStats, int rank, int level, eUnitType unitType) => baseStats;

    /// <summary>An item modifier's value from its authored base value.</summary>
    public static float ItemUpgradeRate(float baseValue, int rank, int level) =>
        (1f + (rank * 0.1f) + (level * 0.1f)) * baseValue;

    /// <summary>Coins to craft an item.</summary>
    public static int CraftCost(eRarity rarity, int level) =>
        RoundToInt(Pow(2f, (float)rarity + (level * 0.1f)) * 100f);

    /// <summary>Coins for an item's next rank.</summary>
    public static int UpgradeCost(int rank, float craftCost) =>
        RoundToInt(Pow(1.01f, rank + (craftCost * 0.01f)) * 100f);

    public static int GetMaxRankByRarity(eRarity rarity) => rarity switch
    {
        eRarity.Poor => 5,
        eRarity.Common => 10,
        eRarity.Rare => 15,
        eRarity.Epic => 25,
        eRarity.Legendary => 30,
        eRarity.Unique => 50,
        _ => 0,
    };

    /// <summary>The bar scale of the home screen's stat view; only the first five stats have one.</summary>
    public static float MaxStat(eStatType stat, int level) => stat switch
    {
        eStatType.Health or eStatType.Mana or eStatType.Armor or eStatType.Resist or eStatType.Power => 100f,
        _ => 0f,
    };

    /// <summary>A float power computed in double and rounded once, the way the tuning tables were made.</summary>
    internal static float Pow(float x, float y) => (float)Math.Pow(x, y);

    /// <summary>Nearest integer, ties to even.</summary>
    internal static int RoundToInt(float f) => (int)Math.Round(f, MidpointRounding.ToEven);
}
