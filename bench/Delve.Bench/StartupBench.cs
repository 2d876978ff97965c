using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Delve.Desktop.Host;
using Delve.Game.Progress;
using Delve.Testing;

namespace Delve.Bench;

/// <summary>
/// Time from process start to the first presented frame, as whole processes: `delve` opening Home
/// for a player who has finished the tutorial, `delve` on a fresh data folder (Home sends the new
/// player straight into the tutorial run), and a bare raylib window as the yardstick, taken in
/// turn so a drifting machine affects all three alike. Each figure is the median of the runs,
/// after one untimed run of each (the disk cache). Needs a display (run it under xvfb-run).
/// Run: dotnet run -c Release --project bench/Delve.Bench -- startup [--runs N] [--delve PATH]
/// PATH is the program to time (a published folder, its `delve`, or a `delve.dll`); by default the
/// build beside the bench.
/// </summary>
public static class StartupBench
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    /// <summary>The stages the game marks, in the order they happen at a start that stays at home.</summary>
    private static readonly string[] HomeStages = ["main", "parsed", "services", "window", "fonts", "audio", "renderer", "content.read", "content.built", "content", "step.Home", "frame.Home"];

    public static int Run(string[] args)
    {
        var runs = BenchOptions.Int(args, "--runs", 10);
        var delve = GameProgram(BenchOptions.Text(args, "--delve"));
        if (delve is null)
        {
            Console.Error.WriteLine("startup: there is no delve there; give --delve a published folder, its delve, or a delve.dll.");
            return 1;
        }

        // Held for the whole bench: a bare X server resets when its last client leaves, and a
        // process started during the reset would find no display.
        if (DisplayCheck.Problem(Environment.GetEnvironmentVariable, out var display) is { } problem)
        {
            Console.Error.WriteLine(problem);
            return 1;
        }

        using (display)
        {
            var folder = Directory.CreateTempSubdirectory("delve-startup-").FullName;
            try
            {
                return Measure(delve.Value, folder, Math.Max(1, runs));
            }
            finally
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    private static int Measure((string File, string[] Args) delve, string folder, int runs)
    {
        var done = Path.Combine(folder, "done");
        Directory.CreateDirectory(done);
        File.WriteAllBytes(Path.Combine(done, "saveData.dat"), SaveFile.Write(new SaveData
        {
            heroes = [new SHero(0, 1, 0f, [])],
            finishedDungeons = [new SDungeon(0)],
        }));
        var bare = Bench();
        var home = new List<Dictionary<string, double>>();
        var fresh = new List<Dictionary<string, double>>();
        var bareRuns = new List<Dictionary<string, double>>();
        for (var i = -1; i < runs; i++)
        {
            var b = Time(bare.File, [.. bare.Args, BareWindow.Verb], folder, null, "bare");
            var h = Time(delve.File, delve.Args, folder, done, "Home");
            var freshData = Path.Combine(folder, "fresh" + (i + 1).ToString(CultureInfo.InvariantCulture));
            var f = Time(delve.File, delve.Args, folder, freshData, "Game");
            if (b is null || h is null || f is null)
            {
                return 1;
            }

            if (i >= 0)
            {
                bareRuns.Add(b);
                home.Add(h);
                fresh.Add(f);
            }
        }

        var bareMs = Median(bareRuns, "frame.bare");
        var homeMs = Median(home, "frame.Home");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"startup runs={runs} bare_ms={bareMs:0} home_ms={homeMs:0} ratio={homeMs / bareMs:0.00} fresh_first_ms={Median(fresh, "frame.Home"):0} fresh_tutorial_ms={Median(fresh, "frame.Game"):0}"));
        Console.WriteLine("  home, median ms from process start to the end of each stage:" + string.Concat(
            HomeStages.Where(s => home.All(h => h.ContainsKey(s))).Select(s => string.Create(CultureInfo.InvariantCulture, $" {s}={Median(home, s):0}"))));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  bare window: main={Median(bareRuns, "main"):0}"));
        Console.WriteLine($"  timed: {string.Join(' ', [delve.File, .. delve.Args])}");
        return 0;
    }

    /// <summary>
    /// One start, with folders of its own and no telemetry: the milliseconds from just before the
    /// process was started to each stage it marked, or null (with the reason printed) on failure.
    /// </summary>
    private static Dictionary<string, double>? Time(string file, string[] args, string folder, string? data, string scene)
    {
        var start = ProcessRun.StartInfo(file, args, new Dictionary<string, string?>
        {
            [StartupProbe.Variable] = scene,
            ["XDG_CONFIG_HOME"] = Path.Combine(folder, "config"),
            ["DO_NOT_TRACK"] = "1",
            ["DELVE_TELEMETRY_HOST"] = null,
            ["DELVE_DATA_DIR"] = data,
        });

        var launched = DateTime.UtcNow.Ticks;
        using var process = Process.Start(start)!;
        process.StandardInput.Close();
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Limit))
        {
            process.Kill(entireProcessTree: true);
            Console.Error.WriteLine($"startup: {file} did not reach the first frame of {scene} in {Limit.TotalSeconds:0} s.");
            return null;
        }

        var line = stdout.Result.Split('\n').FirstOrDefault(l => l.StartsWith("startup-probe ", StringComparison.Ordinal));
        if (process.ExitCode != 0 || line is null)
        {
            Console.Error.WriteLine($"startup: {file} (waiting for {scene}) exited with {process.ExitCode} without its start-up line:");
            Console.Error.WriteLine(stdout.Result + stderr.Result);
            return null;
        }

        return line.Split(' ', StringSplitOptions.RemoveEmptyEntries).Skip(1)
            .Select(p => p.Split('='))
            .ToDictionary(p => p[0], p => (long.Parse(p[1], CultureInfo.InvariantCulture) - launched) / (double)TimeSpan.TicksPerMillisecond);
    }

    /// <summary>How to start the game: an executable, or `dotnet` with a delve.dll.</summary>
    private static (string File, string[] Args)? GameProgram(string? given)
    {
        var path = given is null ? AppContext.BaseDirectory : Path.GetFullPath(given);
        if (Directory.Exists(path))
        {
            path = new[] { "delve", "delve.exe", "delve.dll" }.Select(n => Path.Combine(path, n)).FirstOrDefault(File.Exists) ?? path;
        }

        if (!File.Exists(path))
        {
            return null;
        }

        return path.EndsWith(".dll", StringComparison.OrdinalIgnoreCase) ? ("dotnet", [path]) : (path, []);
    }

    /// <summary>How to start this bench again, for the bare window.</summary>
    private static (string File, string[] Args) Bench()
    {
        var self = Environment.ProcessPath!;
        return Path.GetFileNameWithoutExtension(self) == "dotnet" ? (self, [Assembly.GetEntryAssembly()!.Location]) : (self, []);
    }

    private static double Median(List<Dictionary<string, double>> runs, string stage)
    {
        var sorted = runs.Select(r => r[stage]).Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2;
    }
}
