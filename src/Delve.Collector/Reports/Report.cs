using System.Globalization;
using Delve.Collector.Storage;
using Delve.Game.Core;
using Delve.Game.Progress;

namespace Delve.Collector.Reports;

/// <summary>One dungeon's step of the funnel: how many players have finished it, and their share.</summary>
public sealed record FunnelStep(int DungeonId, string Name, int Finished, double Share);

/// <summary>
/// What finishing a dungeon took, over the players whose posts show it unfinished first: the runs
/// played in it, the time played in those runs, and the time played in all by then.
/// </summary>
public sealed record EffortToFinish(int DungeonId, string Name, int Players, Spread Runs, Spread PlayedSecondsInIt, Spread PlayedSecondsInAll);

/// <summary>Median, 90th percentile and largest of a set of whole numbers (all 0 for an empty set).</summary>
public sealed record Spread(double Median, double P90, double Max);

/// <summary>One bar of a distribution: a label, its lower and upper bound, and how many players fall in it.</summary>
public sealed record Bucket(string Label, long From, long To, int Players);

/// <summary>Crafted items of one rarity, over the players' latest saves.</summary>
public sealed record RarityCount(string Rarity, string Color, int Items, int Worn);

/// <summary>What the studio's report shows, the same for the page and for report.json.</summary>
public sealed record Report(
    DateTimeOffset GeneratedAt,
    int Players,
    long Posts,
    long Duplicates,
    IReadOnlyDictionary<string, long> Rejected,
    int RetentionDays,
    IReadOnlyList<FunnelStep> Funnel,
    IReadOnlyList<EffortToFinish> ToFinish,
    IReadOnlyList<Bucket> HeroLevels,
    IReadOnlyList<Bucket> Coins,
    IReadOnlyList<RarityCount> CraftedByRarity)
{
    /// <summary>Reads the store and works the figures out.</summary>
    public static async Task<Report> BuildAsync(PostStore store, GameCatalogue catalogue, int retentionDays, DateTimeOffset now, CancellationToken cancel)
    {
        ArgumentNullException.ThrowIfNull(store);
        var devices = await store.DevicesAsync(cancel).ConfigureAwait(false);
        var history = await store.HistoryAsync(cancel).ConfigureAwait(false);
        var counters = await store.CountersAsync(cancel).ConfigureAwait(false);
        return Build(devices, history, counters, catalogue, retentionDays, now);
    }

    public static Report Build(
        IReadOnlyList<DeviceRow> devices,
        IReadOnlyList<HistoryRow> history,
        IReadOnlyDictionary<string, long> counters,
        GameCatalogue catalogue,
        int retentionDays,
        DateTimeOffset now)
    {
        ArgumentNullException.ThrowIfNull(devices);
        ArgumentNullException.ThrowIfNull(history);
        ArgumentNullException.ThrowIfNull(counters);
        ArgumentNullException.ThrowIfNull(catalogue);

        // The latest saves were checked as they arrived; they read back the same way.
        var saves = devices.Select(static d => SaveJson.Parse(d.SaveJson)).ToList();
        var dungeonIds = catalogue.Dungeons.Select(static d => d.Id)
            .Concat(saves.SelectMany(static s => s.finishedDungeons.Select(static f => f.id)))
            .Distinct()
            .Order()
            .ToList();

        var funnel = dungeonIds.Select(id =>
        {
            var finished = saves.Count(s => s.finishedDungeons.Any(f => f.id == id));
            return new FunnelStep(id, catalogue.DungeonName(id), finished, saves.Count == 0 ? 0 : finished / (double)saves.Count);
        }).ToList();

        var rejected = counters
            .Where(static c => c.Key.StartsWith("rejected.", StringComparison.Ordinal))
            .OrderBy(static c => c.Key, StringComparer.Ordinal)
            .ToDictionary(static c => c.Key["rejected.".Length..], static c => c.Value, StringComparer.Ordinal);

        return new Report(
            now,
            devices.Count,
            devices.Sum(static d => d.Posts),
            devices.Sum(static d => d.Duplicates),
            rejected,
            retentionDays,
            funnel,
            Efforts(history, catalogue, dungeonIds),
            Levels(saves),
            CoinBuckets(saves),
            Rarities(saves, catalogue));
    }

    /// <summary>
    /// Follows each player's saves in the order they came: a run was played between two saves when
    /// the played time grew, in the dungeon the first of them had selected (home saves as the run
    /// starts). A dungeon counts for a player from a save where it is unfinished to the first where it is finished.
    /// </summary>
    private static List<EffortToFinish> Efforts(IReadOnlyList<HistoryRow> history, GameCatalogue catalogue, List<int> dungeonIds)
    {
        var runs = dungeonIds.ToDictionary(static id => id, static _ => new List<long>());
        var inIt = dungeonIds.ToDictionary(static id => id, static _ => new List<long>());
        var inAll = dungeonIds.ToDictionary(static id => id, static _ => new List<long>());
        foreach (var device in history.GroupBy(static h => h.DeviceId))
        {
            var posts = device.ToList();
            var startedUnfinished = dungeonIds.Where(id => !Finished(posts[0].FinishedDungeons, id)).ToHashSet();
            var runCount = new Dictionary<int, long>();
            var timeIn = new Dictionary<int, long>();
            var done = new HashSet<int>();
            for (var i = 1; i < posts.Count; i++)
            {
                var before = posts[i - 1];
                var after = posts[i];
                var played = (long)after.TotalPlayedTime - before.TotalPlayedTime;
                if (played > 0)
                {
                    var dungeon = catalogue.DungeonAt(before.ActiveDungeon);
                    runCount[dungeon] = runCount.GetValueOrDefault(dungeon) + 1;
                    timeIn[dungeon] = timeIn.GetValueOrDefault(dungeon) + played;
                }

                foreach (var id in startedUnfinished)
                {
                    if (!done.Contains(id) && Finished(after.FinishedDungeons, id))
                    {
                        done.Add(id);
                        runs[id].Add(runCount.GetValueOrDefault(id));
                        inIt[id].Add(timeIn.GetValueOrDefault(id));
                        inAll[id].Add(after.TotalPlayedTime);
                    }
                }
            }
        }

        return [.. dungeonIds.Select(id => new EffortToFinish(id, catalogue.DungeonName(id), runs[id].Count, SpreadOf(runs[id]), SpreadOf(inIt[id]), SpreadOf(inAll[id])))];
    }

    private static bool Finished(string finishedList, int id)
    {
        foreach (var part in finishedList.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            if (int.Parse(part, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture) == id)
            {
                return true;
            }
        }

        return false;
    }

    private static List<Bucket> Levels(List<SaveData> saves)
    {
        if (saves.Count == 0)
        {
            return [];
        }

        var levels = saves.Select(static s => s.heroes[0].level).ToList();
        var low = levels.Min();
        var high = levels.Max();

        // One bar a level while that fits a page; wider bars beyond.
        var width = Math.Max(1, (int)Math.Ceiling((high - low + 1) / 40.0));
        var buckets = new List<Bucket>();
        for (long from = low; from <= high; from += width)
        {
            var to = from + width - 1;
            var label = width == 1 ? from.ToString(CultureInfo.InvariantCulture) : string.Create(CultureInfo.InvariantCulture, $"{from}-{to}");
            buckets.Add(new Bucket(label, from, to, levels.Count(l => l >= from && l <= to)));
        }

        return buckets;
    }

    /// <summary>Coins in powers of ten (0, 1-9, 10-99, ...), with the negative balances a save allows together.</summary>
    private static List<Bucket> CoinBuckets(List<SaveData> saves)
    {
        if (saves.Count == 0)
        {
            return [];
        }

        var coins = saves.Select(static s => (long)s.currency.coin).ToList();
        var buckets = new List<Bucket>();
        if (coins.Any(static c => c < 0))
        {
            buckets.Add(new Bucket("below 0", int.MinValue, -1, coins.Count(static c => c < 0)));
        }

        buckets.Add(new Bucket("0", 0, 0, coins.Count(static c => c == 0)));
        var top = coins.Max();
        for (long from = 1; from <= Math.Max(1, top); from *= 10)
        {
            var to = Math.Min(from * 10 - 1, int.MaxValue);
            buckets.Add(new Bucket(Short(from) + "-" + Short(Math.Min(from * 10, int.MaxValue)), from, to, coins.Count(c => c >= from && c <= to)));
            if (to == int.MaxValue)
            {
                break;
            }
        }

        return buckets;
    }

    private static List<RarityCount> Rarities(List<SaveData> saves, GameCatalogue catalogue)
    {
        var crafted = new Dictionary<eRarity, (int Items, int Worn)>();
        foreach (var item in saves.SelectMany(static s => s.heroes[0].craftedItems))
        {
            var rarity = catalogue.RarityOf(item.id);
            var (items, worn) = crafted.GetValueOrDefault(rarity);
            crafted[rarity] = (items + 1, worn + (item.equipped ? 1 : 0));
        }

        return [.. Enum.GetValues<eRarity>()
            .Where(r => r != eRarity.None || crafted.ContainsKey(r))
            .Select(r => new RarityCount(
                r == eRarity.None ? "Unknown" : r.ToString(),
                (int)r < catalogue.RarityColors.Count ? catalogue.RarityColors[(int)r] : "#888888",
                crafted.GetValueOrDefault(r).Items,
                crafted.GetValueOrDefault(r).Worn))];
    }

    private static Spread SpreadOf(List<long> values)
    {
        if (values.Count == 0)
        {
            return new Spread(0, 0, 0);
        }

        values.Sort();
        return new Spread(Median(values), values[Math.Clamp((int)Math.Ceiling(0.9 * values.Count) - 1, 0, values.Count - 1)], values[^1]);
    }

    private static double Median(List<long> sorted) =>
        sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[(sorted.Count / 2) - 1] + sorted[sorted.Count / 2]) / 2.0;

    private static string Short(long n) => n switch
    {
        >= 1_000_000_000 when n % 1_000_000_000 == 0 => (n / 1_000_000_000).ToString(CultureInfo.InvariantCulture) + "G",
        >= 1_000_000 when n % 1_000_000 == 0 => (n / 1_000_000).ToString(CultureInfo.InvariantCulture) + "M",
        >= 1_000 when n % 1_000 == 0 => (n / 1_000).ToString(CultureInfo.InvariantCulture) + "k",
        _ => n.ToString(CultureInfo.InvariantCulture),
    };
}
