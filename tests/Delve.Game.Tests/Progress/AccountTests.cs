/*
 * Pins how AccountData holds the player's currencies: whether a change can be paid, when listeners
 * are told, and what passes to and from SaveData. Writing through a property raises its event,
 * while the lower-case fields hold the same amounts without one.
 */
using Delve.Game.Core;
using Delve.Game.Progress;

namespace Delve.Game.Tests.Progress;

public class AccountTests
{
    /// <summary>
    /// A cost is passed as a negative change, and ending at exactly 0 is enough. Two times
    /// int.MaxValue must not wrap to a negative sum, and an unknown currency counts as an amount of
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(400, -400, eCurrencyType.Coin, true)]
    [InlineData(399, -400, eCurrencyType.Coin, false)]
    [InlineData(0, 0, eCurrencyType.Gem, true)]
    [InlineData(int.MaxValue, int.MaxValue, eCurrencyType.Coin, true)]
    [InlineData(5, -1, (eCurrencyType)9, false)]
    [InlineData(0, 3, (eCurrencyType)9, true)]
    public void IsEnoughAddsTheSignedChangeToTheAmount(int amount, int change, eCurrencyType type, bool expected)
    {
        var account = new AccountData { coin = amount, gem = amount };
        Assert.Equal(expected, account.IsEnough(change, type));
    }

    [Fact]
    public void PropertiesRaiseTheirEventEveryWriteAndLoadingRaisesNothing()
    {
        var account = new AccountData { coin = 10, gem = 2, gameCoin = 7 };
        var seen = new List<string>();
        account.OnCoinChanged += v => seen.Add("coin " + v);
        account.OnGemsChanged += v => seen.Add("gem " + v);
        account.OnGameCoinChanged += v => seen.Add("run " + v);
        // The value is already 10, and the event is raised all the same.
        account.Coin = 10;
        account.Gem = 3;
        account.GameCoin += 1;
        Assert.Equal(["coin 10", "gem 3", "run 8"], seen);
        Assert.Equal((10, 3, 8), (account.Currency(eCurrencyType.Coin), account.Currency(eCurrencyType.Gem), account.Currency(eCurrencyType.InGameCoin)));
        Assert.Equal(0, account.Currency((eCurrencyType)7));

        seen.Clear();
        account.LoadData(new SaveData { currency = new SCurrency(900, 5), totalPlayedTime = 60 });
        // Loading null changes nothing, and the run's coins stay at 8 through both loads.
        account.LoadData(null);
        Assert.Empty(seen);
        Assert.Equal((900, 5, 8, 60), (account.coin, account.gem, account.gameCoin, account.totalPlayedTime));

        var save = new SaveData();
        account.SaveData(save);
        Assert.Equal((900, 5, 60), (save.currency.coin, save.currency.gem, save.totalPlayedTime));
    }
}
