using Delve.Game.Progress;

namespace Delve.Testing;

/// <summary>Saves of a chosen shape, and a text of a save that shows what differs when two do.</summary>
public static class Saves
{
    public static SaveData Sample(int heroes = 1, int items = 2, int dungeons = 2) => new()
    {
        activeHeroId = 0,
        activeDungeonId = 1,
        totalPlayedTime = 95,
        currency = new SCurrency(250, 7),
        heroes = [.. Enumerable.Range(0, heroes).Select(h => new SHero(
            0,
            2 + h,
            12.5f + h,
            [.. Enumerable.Range(0, items).Select(i => new SItem(3 + i, i, i % 2 == 0))]))],
        finishedDungeons = [.. Enumerable.Range(0, dungeons).Select(d => new SDungeon(d))],
    };

    public static string Show(SaveData data) => SaveJson.Write(data);
}
