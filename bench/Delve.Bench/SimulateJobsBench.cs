using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Delve.Desktop.Cli;
using Delve.Game.Content;

namespace Delve.Bench;

/// <summary>
/// `delve simulate --players P` on 1 job and on more, in one process one after the other: the
/// game seconds played per wall second of each, and its ratio to one job's (the goal: 0.8 x J up
/// to the physical cores). The machine's load average is printed with it, since a busy machine
/// lends fewer cores than it has.
/// Run: dotnet run -c Release --project bench/Delve.Bench -- simulate-jobs [--jobs 1,2,4,8] [--players 80] [--runs 2] [--seed 1]
/// </summary>
public static partial class SimulateJobsBench
{
    public static int Run(string[] args)
    {
        var jobs = BenchOptions.Counts(args, "--jobs");
        if (jobs.Length == 0)
        {
            jobs = [.. new[] { 1, 2, 4, 8, Environment.ProcessorCount }.Where(static j => j <= Environment.ProcessorCount).Distinct()];
        }

        // One player would play on the data folder itself: the bench plays fresh folders only. Ten
        // players a job by default: with fewer, the last long player leaves the other cores idle.
        var players = Math.Max(2, BenchOptions.Int(args, "--players", jobs.Max() * 10));
        var runs = BenchOptions.Int(args, "--runs", 2);
        var seed = BenchOptions.Int(args, "--seed", 1);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"simulate-jobs players={players} runs={runs} cores={Environment.ProcessorCount} server_gc={System.Runtime.GCSettings.IsServerGC} load_before={Load()}"));
        // An untimed pass of the whole load first, so no figure pays for the compiler's tiers.
        Play(players, runs, jobs.Max(), seed, out _, out _);
        double? single = null;
        foreach (var j in jobs)
        {
            var wall = Play(players, runs, j, seed, out var simSeconds, out var collections);
            var rate = simSeconds / wall;
            single ??= j == 1 ? rate : null;
            var ratio = single is { } one ? string.Create(CultureInfo.InvariantCulture, $" ratio={rate / one:0.00} goal={0.8 * j:0.0}") : string.Empty;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"jobs={j} wall_s={wall:0.00} sim_s={simSeconds:0} sim_s_per_wall_s={rate:0}{ratio} {collections} load={Load()}"));
        }

        return 0;
    }

    private static double Play(int players, int runs, int jobs, int seed, out double simSeconds, out string collections)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var allocated = GC.GetTotalAllocatedBytes();
        var gen0 = GC.CollectionCount(0);
        var gen2 = GC.CollectionCount(2);
        var wall = Stopwatch.StartNew();
        var code = SimulateCommand.Run(ContentFolder.Default, new SimulatePlan { Players = players, Runs = runs, Jobs = jobs }, new Delve.Desktop.Cli.StartSettings(null, seed) { Environment = static n => n == "DO_NOT_TRACK" ? "1" : null }, output, error);
        wall.Stop();
        collections = string.Create(CultureInfo.InvariantCulture, $"alloc_mb={(GC.GetTotalAllocatedBytes() - allocated) / 1e6:0} gen0={GC.CollectionCount(0) - gen0} gen2={GC.CollectionCount(2) - gen2}");
        if (code != 0)
        {
            Console.Error.WriteLine(error.ToString());
        }

        var closing = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];
        simSeconds = double.Parse(SimSeconds().Match(closing).Groups[1].Value, CultureInfo.InvariantCulture);
        return wall.Elapsed.TotalSeconds;
    }

    private static string Load() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "unknown";

    [GeneratedRegex(@" sim_s=([\d.]+)")]
    private static partial Regex SimSeconds();
}
