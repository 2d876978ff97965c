/*
 * Posts a fixed sequence of saves for four players and checks the figures that /report.json
 * derives from them. StoryAsync sends the posts in order and returns the report; the browser test
 * uses it too, so a change to the story moves the expected numbers in both places. Some figures
 * come from the latest save of a player (levels, coins, items), others from the sequence of saves
 * (runs and time to finish a dungeon).
 */
using System.Text.Json;
using Delve.Game.Progress;
using Delve.Testing;

namespace Delve.Collector.Tests;

/// <summary>The report's figures from players whose saves tell a known story.</summary>
public sealed class ReportTests
{
    /// <summary>
    /// Builds a save with a single hero, who carries the items. Played time is the running total of
    /// the player, not the length of the last run, so the story must raise it from save to save.
    /// </summary>
    private static SaveData Save(int played, int active, int level, int coin, int[] finished, params SItem[] items) => new()
    {
        activeDungeonId = active,
        totalPlayedTime = played,
        currency = new SCurrency(coin, 0),
        heroes = [new SHero(0, level, 0f, items)],
        finishedDungeons = [.. finished.Select(static d => new SDungeon(d))],
    };

    /// <summary>
    /// A: the tutorial in one run, then two runs of dungeon 1. B: loses the tutorial once, wins it
    /// next. C: first heard from past the tutorial, so it counts in the funnel but not in what the
    /// tutorial took. D: posts the same save twice, which counts once.
    /// </summary>
    public static async Task<JsonElement> StoryAsync(TestCollector collector)
    {
        ArgumentNullException.ThrowIfNull(collector);
        (string Device, SaveData Save)[] posts =
        [
            ("a", Save(0, 0, 1, 0, [])),
            ("b", Save(0, 0, 1, 0, [])),
            ("a", Save(100, 1, 3, 40, [0], new SItem(700, 0, true))),
            ("b", Save(80, 0, 1, 15, [])),
            ("a", Save(200, 1, 4, 1200, [0], new SItem(700, 1, true), new SItem(701, 0, false))),
            ("c", Save(500, 1, 6, 7, [0], new SItem(701, 2, true))),
            ("b", Save(150, 1, 2, 90, [0])),
            ("a", Save(350, 2, 6, 0, [0, 1], new SItem(700, 1, true), new SItem(701, 0, true))),
            ("d", Save(0, 0, 1, 0, [])),
            ("d", Save(0, 0, 1, 0, [])),
        ];
        foreach (var (device, save) in posts)
        {
            // Awaited one by one to keep that order. A duplicate is answered with 200 as well, so
            // d's second post passes here.
            Assert.Equal(200, (await collector.PostAsync(PlayerSaves.Post(device, save))).Status);
        }

        return await collector.ReportJsonAsync();
    }

    [Fact]
    public async Task TheReportFollowsEachPlayerToWhereTheyAre()
    {
        await using var collector = await TestCollector.StartAsync("sqlite");
        var report = await StoryAsync(collector);

        Assert.Equal(4, report.GetProperty("players").GetInt32());
        Assert.Equal(9, report.GetProperty("posts").GetInt64());
        Assert.Equal(1, report.GetProperty("duplicates").GetInt64());

        var funnel = report.GetProperty("funnel").EnumerateArray().ToDictionary(static f => f.GetProperty("dungeonId").GetInt32());
        Assert.Equal("The Old Cellar", funnel[0].GetProperty("name").GetString());
        Assert.Equal((3, 0.75), (funnel[0].GetProperty("finished").GetInt32(), funnel[0].GetProperty("share").GetDouble()));
        Assert.Equal((1, 0.25), (funnel[1].GetProperty("finished").GetInt32(), funnel[1].GetProperty("share").GetDouble()));
        Assert.Equal(0, funnel[2].GetProperty("finished").GetInt32());

        var effort = report.GetProperty("toFinish").EnumerateArray().ToDictionary(static f => f.GetProperty("dungeonId").GetInt32());
        // Only a and b count: c had already finished dungeon 0 in its first post, and d has not
        // finished it.
        Assert.Equal(2, effort[0].GetProperty("players").GetInt32());
        // a needed one run and b two, so the median is (1 + 2) / 2 = 1.5.
        Assert.Equal(1.5, effort[0].GetProperty("runs").GetProperty("median").GetDouble());
        Assert.Equal(2, effort[0].GetProperty("runs").GetProperty("max").GetDouble());
        // At the save that first shows dungeon 0 finished, a had played 100 seconds and b 150,
        // which gives a median of 125.
        Assert.Equal(125, effort[0].GetProperty("playedSecondsInAll").GetProperty("median").GetDouble());
        Assert.Equal(1, effort[1].GetProperty("players").GetInt32());
        Assert.Equal(2, effort[1].GetProperty("runs").GetProperty("median").GetDouble());
        // a entered dungeon 1 at 100 seconds and finished it at 350, two saves later: 250 seconds
        // in it, 350 in all.
        Assert.Equal(250, effort[1].GetProperty("playedSecondsInIt").GetProperty("median").GetDouble());
        Assert.Equal(350, effort[1].GetProperty("playedSecondsInAll").GetProperty("median").GetDouble());

        var levels = report.GetProperty("heroLevels").EnumerateArray().ToDictionary(static b => b.GetProperty("label").GetString()!, static b => b.GetProperty("players").GetInt32());
        // From the latest saves: d is at level 1, b at 2, a and c at 6. Levels in between are
        // listed with zero players.
        Assert.Equal(new Dictionary<string, int> { ["1"] = 1, ["2"] = 1, ["3"] = 0, ["4"] = 0, ["5"] = 0, ["6"] = 2 }, levels);
        var coins = report.GetProperty("coins").EnumerateArray().ToDictionary(static b => b.GetProperty("label").GetString()!, static b => b.GetProperty("players").GetInt32());
        // The latest coins are 0 for a and d, 7 for c and 90 for b; the 1200 that a once held no
        // longer counts.
        Assert.Equal((2, 1, 1), (coins["0"], coins["1-10"], coins["10-100"]));

        var rarity = report.GetProperty("craftedByRarity").EnumerateArray().ToDictionary(static r => r.GetProperty("rarity").GetString()!);
        // Items are counted in the latest saves only: a wears 700 and 701, c wears 701. That gives
        // one Poor item and two Common ones, with the 701 that a had not yet put on now counted as
        // worn.
        Assert.Equal((1, 1), (rarity["Poor"].GetProperty("items").GetInt32(), rarity["Poor"].GetProperty("worn").GetInt32()));
        Assert.Equal((2, 2), (rarity["Common"].GetProperty("items").GetInt32(), rarity["Common"].GetProperty("worn").GetInt32()));
        Assert.False(rarity.ContainsKey("Unknown"));
    }
}
