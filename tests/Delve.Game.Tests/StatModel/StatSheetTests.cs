/*
 * Checks how a stat sheet turns base values, level, rank, unit type and worn items into final
 * stats. Each test builds a uniform sheet, where all stats share one base value, so any difference
 * between stats comes from the scaling or the items. Items are crafted, then added to the sheet,
 * which takes on their modifier objects and subscribes to their changes until the item is removed
 * or the sheet is destroyed.
 */
using Delve.Game.Core;
using Delve.Game.Progress;
using Delve.Game.StatModel;
using Delve.Testing;

namespace Delve.Game.Tests.StatModel;

public class StatSheetTests
{
    [Theory]
    [InlineData(0, 0, 5f, 2.5f, 8f)]
    [InlineData(1, 0, 5.575f, 2.7875f, 8.92f)]
    [InlineData(0, 1, 5.166f, 2.583f, 8.2656f)]
    [InlineData(10, 0, 14.8497f, 7.4249f, 23.7596f)]
    [InlineData(10, 10, 20.5846f, 10.2923f, 32.9354f)]
    [InlineData(20, 0, 44.1029f, 22.0515f, 70.5647f)]
    public void LevelAndRankScaleOnlyHealthPowerAndSpellpower(int level, int rank, float health, float power, float spellpower)
    {
        using var t = new TestWorld();
        var stats = StatSheets.Uniform(t.World);
        stats.SetLevel(level);
        stats.SetRank(rank);
        // The table is rounded to four places.
        Assert.Equal(health, stats.GetValue(eStatType.Health), 0.001f);
        Assert.Equal(power, stats.GetValue(eStatType.Power), 0.001f);
        Assert.Equal(spellpower, stats.GetValue(eStatType.Spellpower), 0.001f);
        // The loop takes its stats from the enum, so a newly added stat is expected to stay
        // unscaled unless it is excluded here.
        foreach (var other in Enum.GetValues<eStatType>().Except([eStatType.Health, eStatType.Power, eStatType.Spellpower]))
        {
            Assert.Equal(1f, stats.GetValue(other));
        }
    }

    [Theory]
    [InlineData(eUnitType.Normal, 500f)]
    [InlineData(eUnitType.Trash, 1000f)]
    [InlineData(eUnitType.Boss, 2500f)]
    public void HealthGrowsWithTheUnitType(eUnitType type, float expected)
    {
        using var t = new TestWorld();
        var stats = StatSheets.Uniform(t.World, type, all: 100f);
        // A fresh sheet reads its plain base values, as the next test shows, so this call is
        // needed to bring in the type's factor: 5, 10 or 25 times the base of 100.
        stats.SetLevel(0);
        Assert.Equal(expected, stats.GetValue(eStatType.Health));
    }

    [Fact]
    public void ARateStepRaisesTheSubscribedStatsAndAFreshSheetReadsItsBaseValues()
    {
        using var t = new TestWorld();
        var stats = StatSheets.Uniform(t.World, all: 3.5f);
        Assert.Equal(3.5f, stats.GetValue(eStatType.Speed));
        Assert.Equal(3.5f, stats.GetValue(eStatType.Health));
        var maxHealth = new List<float>();
        stats.health.OnValueChanged += maxHealth.Add;
        stats.SetRank(10);
        Assert.Equal(10, stats.Rank);
        Assert.Single(maxHealth);
        // The 5 is the health factor at level 0 and 1.386 is that of ten ranks: 3.5 x 5 x 1.386 =
        // 24.255, compared to one decimal place.
        Assert.Equal(3.5f * 5f * 1.386f, maxHealth[0], 1);
        Assert.Equal(3.5f, stats.GetValue(eStatType.Speed));
        Assert.Equal(3.5f, stats.GetValue(eStatType.Armor));
    }

    [Fact]
    public void AWornItemAddsItsModifiersAndItsUpgradesReachTheStats()
    {
        using var t = new TestWorld();
        var stats = StatSheets.Uniform(t.World, all: 10f);
        var ring = new RingData
        {
            id = 1,
            rarity = eRarity.Common,
            baseModifiers = [new Modifier(2f, eBuffType.Add, eStatType.Power), new Modifier(3f, eBuffType.Add, eStatType.Power)],
        };
        ring.Craft();
        stats.AddItem(ring);
        Assert.True(ring.Equipped);
        Assert.Equal(2, stats.power.Modifiers.Count);
        // The sheet subscribes once per modifier and not once per item, even when both modifiers
        // target the same stat.
        Assert.Equal(2, ring.ChangeSubscriberCount);
        Assert.Equal(15f, stats.GetValue(eStatType.Power));

        // Rank 1 scales each base by 1.1; the sheet holds the same objects and was told to recompute.
        ring.Upgrade();
        _ = ring.Modifiers;
        // Both modifiers grow by the same factor: 2.2 + 3.3 = 5.5 on top of the base of 10.
        Assert.Equal(15.5f, stats.GetValue(eStatType.Power), 4);

        stats.RemoveItem(ring);
        Assert.False(ring.Equipped);
        Assert.Empty(stats.power.Modifiers);
        Assert.Equal(0, ring.ChangeSubscriberCount);
        Assert.Equal(10f, stats.GetValue(eStatType.Power));
    }

    [Fact]
    public void ASheetThatGoesAwayLetsGoOfWornItemsButKeepsThemWorn()
    {
        using var t = new TestWorld();
        var stats = StatSheets.Uniform(t.World);
        var helm = new HeadData { id = 5, rarity = eRarity.Poor, baseModifiers = [new Modifier(1f, eBuffType.Add, eStatType.Armor)] };
        helm.Craft();
        stats.AddItem(helm);
        Assert.Equal(1, helm.ChangeSubscriberCount);

        t.World.Destroy(stats.GameObject);
        t.Step();

        Assert.Equal(0, helm.ChangeSubscriberCount);
        // Unlike RemoveItem, destroying the sheet ends the subscriptions but leaves the item
        // marked as equipped.
        Assert.True(helm.Equipped);
        // Nothing is asserted after this; the upgrade only has to complete with no sheet
        // listening.
        helm.Upgrade();
    }
}
