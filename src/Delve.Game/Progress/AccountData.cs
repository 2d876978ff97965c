using Delve.Game.Core;

namespace Delve.Game.Progress;

/// <summary>The player's money and played time, for the whole program run.</summary>
public sealed class AccountData
{
    public int coin;
    public int gem;
    public int gameCoin;
    public int totalPlayedTime;

    public event Action<int>? OnCoinChanged;

    public event Action<int>? OnGemsChanged;

    public event Action<int>? OnGameCoinChanged;

    public int Coin
    {
        get => coin;
        set
        {
            coin = value;
            OnCoinChangedHandler();
        }
    }

    public int Gem
    {
        get => gem;
        set
        {
            gem = value;
            OnGemsChangedHandler();
        }
    }

    public int GameCoin
    {
        get => gameCoin;
        set
        {
            gameCoin = value;
            OnGameCoinChangedHandler();
        }
    }

    public int Currency(eCurrencyType type) => type switch
    {
        eCurrencyType.Coin => coin,
        eCurrencyType.Gem => gem,
        eCurrencyType.InGameCoin => gameCoin,
        _ => 0,
    };

    /// <summary>Whether the amount can take this signed change (a purchase asks with the negated price).</summary>
    public bool IsEnough(int value, eCurrencyType type) =>
        // Summed in 64 bits: a large gain must not wrap round and read as a debt.
        (long)Currency(type) + value >= 0;

    /// <summary>Takes coins, gems and played time from a save, raising nothing; run coins stay.</summary>
    public void LoadData(SaveData? save)
    {
        if (save is null)
        {
            return;
        }

        coin = save.currency.coin;
        gem = save.currency.gem;
        totalPlayedTime = save.totalPlayedTime;
    }

    public void SaveData(SaveData save)
    {
        ArgumentNullException.ThrowIfNull(save);
        save.currency = new SCurrency(coin, gem);
        save.totalPlayedTime = totalPlayedTime;
    }

    /// <summary>How many handlers follow the three amounts; views must let go when their scene ends.</summary>
    public int ListenerCount => Count(OnCoinChanged) + Count(OnGemsChanged) + Count(OnGameCoinChanged);

    public void OnCoinChangedHandler() => OnCoinChanged?.Invoke(coin);

    public void OnGemsChangedHandler() => OnGemsChanged?.Invoke(gem);

    public void OnGameCoinChangedHandler() => OnGameCoinChanged?.Invoke(gameCoin);

    private static int Count(Action<int>? handlers) => handlers?.GetInvocationList().Length ?? 0;
}
