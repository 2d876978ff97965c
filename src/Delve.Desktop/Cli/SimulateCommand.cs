using System.CommandLine;
using System.Globalization;
using Delve.Desktop.Host;
using Delve.Engine;
using Delve.Engine.Input;
using Delve.Engine.Storage;
using Delve.Game.Content;
using Delve.Game.Progress;
using Delve.Game.Scenes;
using Delve.Game.Simulation;

namespace Delve.Desktop.Cli;

/// <summary>
/// `delve simulate`: the whole game headless, from the home scene, played by the auto-player for a
/// number of runs on a data folder, with the same save file and telemetry as the window. One line
/// per run, then a closing line.
/// </summary>
public static class SimulateCommand
{
    public const string Usage = "usage: delve simulate [--runs N] [--players P] [--jobs J] [--csv FILE] [--seed S] [--data-dir DIR] [--content DIR]... [--telemetry-host HOST[:PORT]] [--heap] [--hand pointer|keyboard|gamepad]";

    public const int MaxPlayers = 10_000;

    public const int MaxJobs = 1024;

    /// <summary>The exit code of a command line it cannot read.</summary>
    public const int BadOptions = 2;

    /// <summary>A seed of its own when none is given, so two plain runs on fresh folders match.</summary>
    public const int DefaultSeed = 1;

    public const int MaxRuns = 100_000;

    public static Command Create(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        var runs = new Option<int?>("--runs")
        {
            Description = "Runs to play (default: 1).",
            HelpName = "N",
            CustomParser = r => OptionValues.WholeNumber(r, 1, MaxRuns, $"a whole number of runs from 1 to {MaxRuns}"),
        };
        var heap = new Option<bool>("--heap")
        {
            Description = "Collect fully after each run and add the managed heap to its line (heap_kb=).",
        };
        var players = new Option<int?>("--players")
        {
            Description = "Players to simulate, each on a fresh data folder of its own (inside --data-dir, else temporary) with a seed of its own drawn from --seed, each playing --runs runs (default: 1, on the data folder itself).",
            HelpName = "P",
            CustomParser = r => OptionValues.WholeNumber(r, 1, MaxPlayers, $"a whole number of players from 1 to {MaxPlayers}"),
        };
        var jobs = new Option<int?>("--jobs")
        {
            Description = $"Players played side by side (default: the machine's cores, {Environment.ProcessorCount}); the lines are the same whatever it is, in the order runs end.",
            HelpName = "J",
            CustomParser = r => OptionValues.WholeNumber(r, 1, MaxJobs, $"a whole number of jobs from 1 to {MaxJobs}"),
        };
        var csv = new Option<FileInfo?>("--csv")
        {
            Description = "Also write every run as a row of a CSV table (player, seed, run, dungeon, result, ...), sorted by player and run.",
            HelpName = "FILE",
            CustomParser = OptionValues.FilePath("a file for the table"),
        };
        var hand = new Option<InputDevice>("--hand")
        {
            Description = "What the auto-player plays with: pointer (the default), keyboard or gamepad, each alone.",
            HelpName = "DEVICE",
            CustomParser = static r =>
            {
                var token = r.Tokens.Count > 0 ? r.Tokens[0].Value : string.Empty;
                if (Enum.TryParse<InputDevice>(token, ignoreCase: true, out var device) && Enum.IsDefined(device) && !char.IsDigit(token.FirstOrDefault()))
                {
                    return device;
                }

                r.AddError($"--hand must be pointer, keyboard or gamepad, not '{token}'.");
                return InputDevice.Pointer;
            },
        };
        var common = new CommonOptions();
        common.Seed.Description = $"Seed of the world's generator (default: {DefaultSeed}); the same seed plays the same runs.";
        common.DataDir.Description = "Data folder whose save the runs play on and write (default: the player's own, or DELVE_DATA_DIR).";
        var command = new Command("simulate", "Play the game headless with the auto-player: one line per run, then a closing line.");
        command.Options.Add(runs);
        command.Options.Add(players);
        command.Options.Add(jobs);
        command.Options.Add(csv);
        common.AddTo(command);
        command.Options.Add(heap);
        command.Options.Add(hand);
        command.SetAction(parse =>
        {
            var plan = new SimulatePlan
            {
                Runs = parse.GetValue(runs) ?? 1,
                Players = parse.GetValue(players) ?? 1,
                Jobs = parse.GetValue(jobs) ?? Environment.ProcessorCount,
                Heap = parse.GetValue(heap),
                Csv = parse.GetValue(csv)?.FullName,
                Hand = parse.GetValue(hand),
            };
            var error = parse.InvocationConfiguration.Error;
            if (plan.Heap && plan.Players > 1)
            {
                // The heap is the process's: with players side by side it says nothing of one of them.
                error.WriteLine("delve simulate: --heap weighs the heap of one player's runs; leave it out with --players.");
                error.WriteLine(Usage);
                return BadOptions;
            }

            return Run(ContentFolder.Default, plan, common.Read(parse, environment), parse.InvocationConfiguration.Output, error);
        });
        return command;
    }

    /// <summary>True for the simulate verb, whose bad command lines exit 2 with the usage.</summary>
    public static bool Is(Command command) => command?.Name == "simulate" && command.Parents.OfType<RootCommand>().Any();

    /// <summary>
    /// Plays the runs of one player on the data folder. 0 when every run ended as a run ends; 1 on
    /// bad content, when the player met a button that does nothing, or when a run passed the time
    /// limit; 70 when a frame threw (the details then go to the data folder's delve.log).
    /// </summary>
    public static int Run(string contentFolder, int runs, bool heap, StartSettings start, TextWriter output, TextWriter error) =>
        Run(contentFolder, new SimulatePlan { Runs = runs, Heap = heap }, start, output, error);

    /// <summary>
    /// Plays the plan: one player on the data folder, or several on fresh folders of their own,
    /// side by side on the jobs. Each run's line is printed as it ends, then the closing line.
    /// </summary>
    public static int Run(string contentFolder, SimulatePlan plan, StartSettings start, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(plan);
        ArgumentNullException.ThrowIfNull(start);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        var overlays = ContentOverlays.For(start.ContentFolders, start.DataDir ?? DataFolders.ResolveData(null, start.Environment));
        var loaded = ContentLoader.Load(contentFolder, overlays);
        if (!ContentCheckCommand.AcceptAtStartup(loaded, contentFolder, error))
        {
            return 1;
        }

        var seed = start.Seed ?? DefaultSeed;
        if (plan.Players == 1)
        {
            var one = new SimulatedPlayer(1, seed, start.DataDir);
            var code = Play(one, loaded.Content, plan, start, output, error, () => false, collect: true);
            if (code == 0)
            {
                code = Math.Max(code, Close(one.Summary, [one], plan, output, error));
            }

            return code;
        }

        return PlayMany(loaded.Content, plan, seed, start, output, error);
    }

    /// <summary>
    /// The seed of a player: the first plays the seed itself (so one player is the plain
    /// simulation), every other one a seed mixed from it and its number.
    /// </summary>
    public static int PlayerSeed(int seed, int player)
    {
        if (player <= 1)
        {
            return seed;
        }

        // SplitMix64's finaliser: neighbouring players get unrelated seeds.
        var z = ((ulong)(uint)seed << 32 | (uint)player) + 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return (int)(uint)(z ^ (z >> 31));
    }

    private static int PlayMany(ContentSet content, SimulatePlan plan, int seed, StartSettings start, TextWriter output, TextWriter error)
    {
        var root = start.DataDir;
        var temporary = root is null;
        root ??= Directory.CreateTempSubdirectory("delve-simulate-").FullName;
        var players = Enumerable.Range(1, plan.Players).Select(p => new SimulatedPlayer(p, PlayerSeed(seed, p), Path.Combine(root, PlayerFolder(p)))).ToArray();
        var taken = players.FirstOrDefault(p => File.Exists(Path.Combine(p.DataFolder!, SaveFile)));
        if (taken is not null)
        {
            error.WriteLine($"delve simulate: {taken.DataFolder} holds a save already; --players plays fresh folders only, so name another --data-dir.");
            return 1;
        }

        // The loading's garbage goes once, before the players start: a full collection in one job would stall them all.
        World.CollectAfterLoading();
        var stop = false;
        var gate = new Lock();
        var printing = TextWriter.Synchronized(output);
        var codes = new int[players.Length];
        var next = 0;
        var wall = System.Diagnostics.Stopwatch.StartNew();
        using (ExitSignals.Listen(() => stop = true))
        {
            var jobs = Enumerable.Range(0, Math.Min(plan.Jobs, players.Length)).Select(_ => new Thread(() =>
            {
                while (!stop && Interlocked.Increment(ref next) - 1 is var i && i < players.Length)
                {
                    codes[i] = Play(players[i], content, plan, start, printing, error, () => stop, collect: false);
                    if (codes[i] is not (0 or 1))
                    {
                        // A crash: the others stop too, as one player's crash stops a plain run.
                        stop = true;
                    }
                }
            })
            { Name = "simulate job", IsBackground = true }).ToList();
            jobs.ForEach(static j => j.Start());
            jobs.ForEach(static j => j.Join());
        }

        wall.Stop();
        var code = codes.Max();
        if (code is 0 or 1)
        {
            code = Math.Max(code, Close(null, players, plan with { WallMs = wall.Elapsed.TotalMilliseconds }, printing, error));
        }

        if (temporary && code != CrashReport.ExitCode)
        {
            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"warning: the players' folders in {root} could not be removed: {e.Message}");
            }
        }

        return code;
    }

    /// <summary>Each player's folder inside the data folder.</summary>
    public static string PlayerFolder(int player) => "player-" + player.ToString("000", CultureInfo.InvariantCulture);

    private static string SaveFile => SaveManager.FileName.TrimStart('/');

    /// <summary>One player's world, from its folder to its close.</summary>
    private static int Play(SimulatedPlayer player, ContentSet content, SimulatePlan plan, StartSettings start, TextWriter output, TextWriter error, Func<bool> stopAll, bool collect)
    {
        var world = new World(new WorldOptions { Seed = player.Seed, LogSink = new WarningSink(error) });
        var stop = false;
        var crashed = false;
        var many = plan.Players > 1;
        try
        {
            using var scope = world.Enter();
            DeviceServices.Configure(world, player.DataFolder, start.TelemetryHost, start.Environment);
            // The auto-player looks at the options: a headless run never writes the player's settings.
            world.SettingsPath = null;
            GameContent.Install(world, content);
            if (collect)
            {
                World.CollectAfterLoading();
            }

            GameScenes.Register(world);
            using var signals = many ? null : ExitSignals.Listen(() => stop = true);
            var simulation = new Simulation(world, new SimulationOptions { Runs = plan.Runs, MeasureHeap = plan.Heap, Hand = plan.Hand });
            try
            {
                player.Summary = simulation.Play(r =>
                {
                    player.Records.Add(r);
                    output.WriteLine(many ? Numbered(r.Line, player.Number) : r.Line);
                    output.Flush();
                }, () => stop || stopAll());
            }
            catch (AutoPlayerStuck e)
            {
                error.WriteLine($"delve simulate: {(many ? $"player {player.Number}: " : string.Empty)}{e.Message}");
                return 1;
            }
            catch (Exception e) when (simulation.Driver.InFrame)
            {
                // The scene still closes after this (the home scene saves, unless an action of its was left half done).
                crashed = true;
                return CrashReport.Report(simulation.Driver, e, error, many ? $"delve simulate (player {player.Number})" : "delve simulate");
            }

            return 0;
        }
        finally
        {
            // The scene closes (at home that saves and posts), then pending posts get their moment.
            CrashReport.CloseScene(world, crashed);
            DeviceServices.Close(world);
        }
    }

    /// <summary>A player's run line with the player's number after the run's.</summary>
    private static string Numbered(string line, int player)
    {
        var space = line.IndexOf(' ', "run ".Length);
        return string.Create(CultureInfo.InvariantCulture, $"{line[..space]} player={player}{line[space..]}");
    }

    /// <summary>The closing line, the CSV when asked for, and the time-out complaint; 1 when a run timed out or the CSV failed.</summary>
    private static int Close(SimulationSummary? one, IReadOnlyList<SimulatedPlayer> players, SimulatePlan plan, TextWriter output, TextWriter error)
    {
        var code = 0;
        if (one is not null)
        {
            output.WriteLine(one.Line);
        }
        else
        {
            var summaries = players.Select(static p => p.Summary).OfType<SimulationSummary>().ToList();
            var records = players.SelectMany(static p => p.Records).ToList();
            output.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"simulate players={players.Count} runs={records.Count} finished={records.Count(static r => r.Result == RunRecord.Finished)} died={records.Count(static r => r.Result == RunRecord.Died)} median_hero_level={Median(summaries.Select(static s => (double)s.HeroLevel))} median_coins={Median(summaries.Select(static s => (double)s.Coins))} median_crafted={Median(summaries.Select(static s => (double)s.Crafted))} sim_s={records.Sum(static r => r.SimSeconds):0.0} wall_ms={plan.WallMs:0}"));
        }

        if (plan.Csv is { } csv)
        {
            try
            {
                RunTable.Write(csv, players.SelectMany(static p => p.Records.Select(r => (p.Number, p.Seed, r))));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"delve simulate: the table could not be written to {csv}: {e.Message}");
                code = 1;
            }
        }

        var timedOut = players.Sum(static p => p.Records.Count(static r => r.Result == RunRecord.TimedOut));
        if (timedOut > 0)
        {
            error.WriteLine($"delve simulate: {timedOut} run(s) passed the limit of {new SimulationOptions().RunTimeLimit / 60f:0} minutes of game time; the player gave up on them.");
            code = 1;
        }

        return code;
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? 0 : sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2;
    }

    /// <summary>One player of a simulation: its number, seed and folder, and what it played.</summary>
    private sealed class SimulatedPlayer(int number, int seed, string? dataFolder)
    {
        public int Number { get; } = number;

        public int Seed { get; } = seed;

        public string? DataFolder { get; } = dataFolder;

        public List<RunRecord> Records { get; } = [];

        public SimulationSummary? Summary { get; set; }
    }
}

/// <summary>What a simulation plays: runs per player, players, the jobs they share, the heap figure, the table.</summary>
public sealed record SimulatePlan
{
    public int Runs { get; init; } = 1;

    public int Players { get; init; } = 1;

    public int Jobs { get; init; } = Environment.ProcessorCount;

    public bool Heap { get; init; }

    public string? Csv { get; init; }

    /// <summary>What the auto-player plays with.</summary>
    public InputDevice Hand { get; init; } = InputDevice.Pointer;

    /// <summary>The whole simulation's wall time, for its closing line.</summary>
    internal double WallMs { get; init; }
}
