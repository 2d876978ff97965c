using Delve.Game.Progress;

namespace Delve.Testing;

/// <summary>
/// Saves shaped like a player's as they go on: levels, coins, items crafted from the shipped
/// catalogue and dungeons finished one after another; and the bytes the game posts for them.
/// </summary>
public static class PlayerSaves
{
    // Ids of the shipped items, a few of each slot.
    private static readonly int[] Items = [100, 101, 200, 201, 300, 301, 302, 400, 500, 600, 700, 701, 800, 801, 802, 803];

    /// <summary>The save of player <paramref name="player"/> after <paramref name="step"/> runs.</summary>
    public static SaveData At(int player, int step)
    {
        var finished = Math.Min(5, step / 3);
        var crafted = Math.Min(Items.Length, step + (player % 3));
        return new SaveData
        {
            activeHeroId = 0,
            activeDungeonId = Math.Min(4, finished),
            totalPlayedTime = step * (90 + (player % 60)),
            currency = new SCurrency(((player * 37) + (step * 113)) % 5000, player % 4),
            heroes = [new SHero(0, 1 + step + (player % 5), (player * 7 % 100) + 0.5f, [.. Enumerable.Range(0, crafted).Select(i => new SItem(Items[i], i % 4, i % 2 == 0))])],
            finishedDungeons = [.. Enumerable.Range(0, finished).Select(static d => new SDungeon(d))],
        };
    }

    /// <summary>What the game sends for this device and save, byte for byte.</summary>
    public static byte[] Post(string deviceId, SaveData save) => LogManager.FormEncode(LogManager.Body(deviceId, save));

    /// <summary>A device identifier of the game's form for player number n.</summary>
    public static string Device(int n) => $"{n:x8}{n * 2654435761L:x16}"[..24];
}
