/*
 * Checks what a single item derives from its rarity, level and rank, and how crafting, upgrading,
 * loading and resetting change it. Costs, maximum rank and modifier values are stored and
 * refreshed only when CraftCost or Modifiers is read. The order of reads in these tests therefore
 * matters, and a bare read assigned to a discard is there to refresh the stored values.
 */
using Delve.Game.Core;
using Delve.Game.Progress;
using Delve.Game.StatModel;

namespace Delve.Game.Tests.Progress;

public class ItemTests
{
    private static ItemData Item(eRarity rarity, int level = 0, params Modifier[] mods) =>
        new WeaponData { id = 1, rarity = rarity, level = level, baseModifiers = mods };

    [Theory]
    [InlineData(eRarity.Common, 0, 10, 400, 104, 105)]
    [InlineData(eRarity.Poor, 0, 5, 200, 102, 103)]
    [InlineData(eRarity.Unique, 20, 50, 25600, 1277, 1290)]
    public void CostsAndRankMaximumDeriveFromRarityLevelAndRank(eRarity rarity, int level, int maxRank, int craft, int upgradeAt0, int upgradeAt1)
    {
        var item = Item(rarity, level);
        // CraftCost is read first because that read derives the maximum rank and the upgrade cost
        // checked after it.
        Assert.Equal(craft, item.CraftCost);
        Assert.Equal(maxRank, item.RankMax);
        Assert.Equal(upgradeAt0, item.UpgradeCost);

        item.Craft();
        item.Upgrade();
        // The stored cost is the previous rank's until something derives the item again.
        Assert.Equal(upgradeAt0, item.UpgradeCost);
        _ = item.CraftCost;
        Assert.Equal(upgradeAt1, item.UpgradeCost);
    }

    /// <summary>
    /// At level 3 and rank 2 a base of 10 gives 15, and one more rank gives 16. The same array is
    /// refilled, so whoever holds it sees the new values, and the first checks have to run before
    /// the upgrade. The authored base stays 10.
    /// </summary>
    [Fact]
    public void ModifierValuesGrowWithRankAndLevelAndAreRefreshedInPlace()
    {
        var item = Item(eRarity.Rare, 3, new Modifier(10f, eBuffType.Add, eStatType.Power), new Modifier(4f, eBuffType.Multiplier, eStatType.Armor));
        item.LoadData(new SItem(1, 2, equipped: false));
        var first = item.Modifiers!;
        Assert.Equal(15f, first[0].Value, 4);
        Assert.Equal(eBuffType.Multiplier, first[1].BuffType);
        Assert.Equal(eStatType.Armor, first[1].StatType);

        item.Upgrade();
        var second = item.Modifiers!;
        Assert.Same(first, second);
        Assert.Equal(16f, second[0].Value, 4);
        Assert.Equal(10f, item.baseModifiers![0].Value);
    }

    [Fact]
    public void UpgradeNeedsACraftedItemBelowItsMaximumAndOnlyThenTellsAnyone()
    {
        // Uncrafted, with ranks to spare: still no upgrade.
        var rare = Item(eRarity.Rare);
        // Derives the maximum of 15, so that the refusal below can come only from the item not
        // being crafted.
        _ = rare.CraftCost;
        Assert.Equal(15, rare.RankMax);
        rare.Upgrade();
        Assert.Equal(0, rare.Rank);

        var item = Item(eRarity.None);
        var events = 0;
        item.OnValueChanged += () => events++;
        item.Upgrade();
        Assert.Equal(0, events);

        item.Craft();
        Assert.Equal(1, events);
        // Rarity None has a maximum rank of 0, so the item is at full rank as soon as it is
        // crafted and the next upgrade is refused without an event.
        Assert.True(item.FullRank);
        _ = item.CraftCost;
        item.Upgrade();
        Assert.Equal(1, events);
        Assert.False(item.IsDirty);
        Assert.Equal(0, item.Rank);
    }

    /// <summary>
    /// Poor allows ranks 0 to 5, so 7 is cut to 5 and -2 raised to 0, while 50 is still within the
    /// range of Unique. The bounded rank is also what a new record of the item holds.
    /// </summary>
    [Theory]
    [InlineData(eRarity.Poor, 7, 5)]
    [InlineData(eRarity.Poor, 3, 3)]
    [InlineData(eRarity.Poor, -2, 0)]
    [InlineData(eRarity.Unique, 50, 50)]
    public void LoadingARecordBoundsTheRankToTheRarity(eRarity rarity, int saved, int loaded)
    {
        var item = Item(rarity);
        item.LoadData(new SItem(1, saved, equipped: true));
        Assert.Equal(loaded, item.Rank);
        Assert.True(item.Crafted);
        Assert.True(item.Equipped);
        Assert.True(item.IsDirty);
        Assert.Equal(new SItem(1, loaded, true), new SItem(item));
    }

    /// <summary>
    /// Two modifiers raise Power, and the answer is the first one's 2, not the sum of 11. Before
    /// Modifiers has been read there is nothing derived yet, so the answer is 0.
    /// </summary>
    [Fact]
    public void GetValueReportsTheFirstModifierOfAStatAsLastDerived()
    {
        var item = Item(eRarity.Common, 0, new Modifier(2f, eBuffType.Add, eStatType.Power), new Modifier(9f, eBuffType.Add, eStatType.Power));
        Assert.Equal(0f, item.GetValue(eStatType.Power));
        _ = item.Modifiers;
        Assert.Equal(2f, item.GetValue(eStatType.Power));
        Assert.Equal(0f, item.GetValue(eStatType.Armor));

        // An item without base modifiers yields null for Modifiers, yet still derives its costs
        // and answers 0 for a stat.
        var bare = new RingData { rarity = eRarity.Poor };
        Assert.Null(bare.Modifiers);
        Assert.Equal(200, bare.CraftCost);
        Assert.Equal(0f, bare.GetValue(eStatType.Power));
    }

    [Fact]
    public void ResetToDefaultForgetsThePlayersState()
    {
        var item = Item(eRarity.Rare);
        item.LoadData(new SItem(1, 4, equipped: true));
        item.ResetToDefault();
        Assert.False(item.Crafted);
        Assert.False(item.Equipped);
        Assert.Equal(0, item.Rank);
        Assert.True(item.IsDirty);
    }

    [Fact]
    public void EachKindAnswersItsOwnSlot()
    {
        var kinds = new ItemData[] { new HeadData(), new ShoulderData(), new BodyData(), new BootData(), new NeckData(), new HandData(), new RingData(), new WeaponData() };
        Assert.Equal(
            [eSlotType.Head, eSlotType.Shoulder, eSlotType.Body, eSlotType.Boots, eSlotType.Neck, eSlotType.Hands, eSlotType.Ring, eSlotType.Weapon],
            kinds.Select(k => k.SlotType));
        // Runs over the enum itself, so a slot added later without a matching kind in
        // ItemKinds.Create fails here. All is left out because no item kind belongs to it.
        foreach (var slot in Enum.GetValues<eSlotType>().Where(s => s != eSlotType.All))
        {
            Assert.Equal(slot, ItemKinds.Create(slot).SlotType);
        }
    }
}
