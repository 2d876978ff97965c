/*
 * Pins the numbers and texts that the static Options and Helper functions give, so that a change
 * to a price, a rank limit, a money format or a random placement shows up at once. The formulas
 * are checked at fixed points; the random positions are drawn 200 times in a seeded TestWorld and
 * checked against the shape's bounds.
 */
using System.Numerics;
using Delve.Game.Core;
using Delve.Testing;

namespace Delve.Game.Tests.Core;

public class OptionsAndHelperTests
{
    /// <summary>
    /// The rows fit a price that doubles every ten levels: Poor costs 200 at level 0 and 200 × √2 ≈
    /// 283 at level 5. A price too large for an int stops at int.MaxValue instead of wrapping
    /// round.
    /// </summary>
    [Theory]
    [InlineData(eRarity.Poor, 0, 200)]
    [InlineData(eRarity.Poor, 5, 283)]
    [InlineData(eRarity.Common, 10, 800)]
    [InlineData(eRarity.Unique, 20, 25600)]
    [InlineData(eRarity.None, 1, 107)]
    [InlineData(eRarity.Unique, 1000, int.MaxValue)]
    public void CraftCost(eRarity rarity, int level, int cost) => Assert.Equal(cost, Options.CraftCost(rarity, level));

    [Theory]
    [InlineData(0, 200f, 102)]
    [InlineData(10, 200f, 113)]
    [InlineData(0, 1600f, 117)]
    [InlineData(50, 6400f, 311)]
    [InlineData(50, int.MaxValue, int.MaxValue)]
    public void UpgradeCost(int rank, float craftCost, int cost) => Assert.Equal(cost, Options.UpgradeCost(rank, craftCost));

    /// <summary>
    /// A value outside the named rarities gets rank 0, like None, and does not throw.
    /// </summary>
    [Theory]
    [InlineData(eRarity.None, 0)]
    [InlineData(eRarity.Poor, 5)]
    [InlineData(eRarity.Common, 10)]
    [InlineData(eRarity.Rare, 15)]
    [InlineData(eRarity.Epic, 25)]
    [InlineData(eRarity.Legendary, 30)]
    [InlineData(eRarity.Unique, 50)]
    [InlineData((eRarity)7, 0)]
    public void MaximumRankByRarity(eRarity rarity, int maxRank) => Assert.Equal(maxRank, Options.GetMaxRankByRarity(rarity));

    [Fact]
    public void SmallFormulas()
    {
        Assert.Equal(25f, Options.ItemUpgradeRate(10f, 5, 10));
        Assert.Equal(12f, Options.ScoreToHeroXP(3, 4));
        Assert.Equal(0f, Options.MaxStat(eStatType.Speed, 7));
        Assert.Equal(100f, Options.MaxStat(eStatType.Power, 0));
    }

    /// <summary>
    /// Negative amounts are not shortened, and M is the largest unit. The unit is chosen before
    /// rounding, so 999999 reads 1,000.00 K and not 1.00 M.
    /// </summary>
    [Theory]
    [InlineData(999, "999")]
    [InlineData(-4000, "-4000")]
    [InlineData(1000, "1.00 K")]
    [InlineData(1500, "1.50 K")]
    [InlineData(12345, "12.35 K")]
    [InlineData(1004, "1.00 K")]
    [InlineData(1005, "1.01 K")]
    [InlineData(999999, "1,000.00 K")]
    [InlineData(1234567, "1.23 M")]
    [InlineData(int.MaxValue, "2,147.48 M")]
    public void MoneyText(int amount, string text)
    {
        using var culture = new PinnedCulture("en-US");
        Assert.Equal(text, Helper.ToKMB(amount));
    }

    [Fact]
    public void MoneyTextOfFloatsAndTheDevicesSeparators()
    {
        // These two fit rounding to a whole number first, with halves going to the even one: 999.5
        // becomes 1000 and gets a K, while 998.5 becomes 998.
        using (new PinnedCulture("en-US"))
        {
            Assert.Equal("1.00 K", Helper.ToKMB(999.5f));
            Assert.Equal("998", Helper.ToKMB(998.5f));
            Assert.Equal("1,234,567", Helper.ToThousand(1234567));
        }

        using (new PinnedCulture("de-DE"))
        {
            Assert.Equal("1,50 K", Helper.ToKMB(1500));
            Assert.Equal("1.234.567", Helper.ToThousand(1234567));
        }
    }

    /// <summary>
    /// An input of 2 on the range 0 to 1 runs past the end of the target: 5 + 2 × (10 − 5) = 15.
    /// </summary>
    [Fact]
    public void MapIsNotClamped() => Assert.Equal(15f, Helper.Map(2f, 0f, 1f, 5f, 10f));

    [Fact]
    public void RingPointsAtThicknessOneLieOnTheCircleAtTheCentresHeight()
    {
        using var t = new TestWorld(seed: 99);
        var centre = new Vector3(3, 2, -1);
        for (var i = 0; i < 200; i++)
        {
            var p = Helper.RandomPosCircle(centre, 10f, 1f);
            // Only X and Z are measured, since the ring lies flat; the height is checked on its
            // own below.
            Assert.Equal(10f, Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(centre.X, centre.Z)), 3);
            Assert.Equal(2f, p.Y);
            var inner = Helper.RandomPosCircle(centre, 4f, 0f);
            Assert.InRange(Vector3.Distance(inner, centre), 0f, 4.0001f);
        }
    }

    [Fact]
    public void RectanglePointsTurnWithTheTransform()
    {
        using var t = new TestWorld(seed: 5);
        var area = t.World.CreateObject("area").Transform;
        // With the turn, X must lie within 10 ± 5 and Z within 0 ± 1. If the rotation were ignored
        // the two extents would swap, and some X would soon leave its range or Z pass 1.
        area.Position = new Vector3(10, 0, 0);
        area.Rotate(Vector3.UnitY, 90f);
        for (var i = 0; i < 200; i++)
        {
            // Half-extents 1 across and 5 along the transform's forward, which now points along +X.
            var p = Helper.RandomPosRectangle(area, 1f, 5f);
            Assert.InRange(p.X, 4.999f, 15.001f);
            Assert.InRange(p.Z, -1.001f, 1.001f);
        }
    }
}
