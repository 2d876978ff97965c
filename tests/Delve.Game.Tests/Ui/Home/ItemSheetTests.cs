/*
 * Checks ItemSetup, which prices an item at a trial rarity, level and rank, and its static list of
 * upgrade costs.
 */
using Delve.Game.Core;
using Delve.Game.Progress;
using Delve.Game.Ui.Home;
using Delve.Testing;

namespace Delve.Game.Tests.Ui.Home;

public class ItemSheetTests
{
    [Theory]
    [InlineData(eRarity.Common, 10, 0, "craft : 800", "upgrade : 108")]
    [InlineData(eRarity.Common, 10, 3, "craft : 800", "upgrade : 112")]
    [InlineData(eRarity.Epic, 10, 0, "craft : 3.20 K", "upgrade : 137")]
    public void TheSheetShowsTheCostsOfTheTrialValues(eRarity rarity, int level, int rank, string craft, string upgrade)
    {
        using var culture = new PinnedCulture(string.Empty);
        // The item itself is Poor at level 1, so the expected texts can only come from the trial
        // values set beside it.
        var sheet = new ItemSetup { data = new HeadData { id = 105, rarity = eRarity.Poor, level = 1 }, rarity = rarity, level = level, rank = rank };
        sheet.Recompute();
        Assert.Equal(["id : 105", "rarity : " + rarity, "level : " + level, "rank : " + rank, craft, upgrade], sheet.Setvalues());
        Assert.Equal((int)rarity + 5, sheet.maxPoints);
    }

    [Fact]
    public void UpgradeCostsRunFromRankZeroToTheLastBelowTheMaximum()
    {
        var costs = ItemSetup.UpgradeCosts(eRarity.Common, 0);
        // One cost for each rank from 0 to 9: 104 pays for the step from rank 0 to 1, 105 for the
        // next.
        Assert.Equal(10, costs.Length);
        Assert.Equal([104, 105], costs[..2]);
        Assert.Empty(ItemSetup.UpgradeCosts(eRarity.None, 5));
    }
}
