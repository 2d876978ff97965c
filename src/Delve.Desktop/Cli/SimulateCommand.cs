using System.CommandLine;
using Delve.Desktop.Host;
using Delve.Engine;
using Delve.Game.Content;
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
    public const string Usage = "usage: delve simulate [--runs N] [--seed S] [--data-dir DIR] [--telemetry-host HOST[:PORT]] [--heap]";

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
        var common = new CommonOptions();
        common.Seed.Description = $"Seed of the world's generator (default: {DefaultSeed}); the same seed plays the same runs.";
        common.DataDir.Description = "Data folder whose save the runs play on and write (default: the player's own, or DELVE_DATA_DIR).";
        var command = new Command("simulate", "Play the game headless with the auto-player: one line per run, then a closing line.");
        command.Options.Add(runs);
        common.AddTo(command);
        command.Options.Add(heap);
        command.SetAction(parse => Run(
            ContentFolder.Default,
            parse.GetValue(runs) ?? 1,
            parse.GetValue(heap),
            common.Read(parse, environment),
            parse.InvocationConfiguration.Output,
            parse.InvocationConfiguration.Error));
        return command;
    }

    /// <summary>True for the simulate verb, whose bad command lines exit 2 with the usage.</summary>
    public static bool Is(Command command) => command?.Name == "simulate" && command.Parents.OfType<RootCommand>().Any();

    /// <summary>
    /// Plays the runs. 0 when every run ended as a run ends; 1 on bad content, when the player met a
    /// button that does nothing, or when a run passed the time limit; 70 when a frame threw (the
    /// details then go to the data folder's delve.log).
    /// </summary>
    public static int Run(string contentFolder, int runs, bool heap, StartSettings start, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(start);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        var loaded = ContentLoader.Load(contentFolder);
        if (!ContentCheckCommand.AcceptAtStartup(loaded, contentFolder, error))
        {
            return 1;
        }

        var world = new World(new WorldOptions { Seed = start.Seed ?? DefaultSeed, LogSink = new WarningSink(error) });
        var stop = false;
        var crashed = false;
        try
        {
            using var scope = world.Enter();
            DeviceServices.Configure(world, start.DataDir, start.TelemetryHost, start.Environment);
            GameContent.Install(world, loaded.Content);
            World.CollectAfterLoading();
            GameScenes.Register(world);
            using var signals = ExitSignals.Listen(() => stop = true);
            var simulation = new Simulation(world, new SimulationOptions { Runs = runs, MeasureHeap = heap });
            SimulationSummary summary;
            try
            {
                summary = simulation.Play(r =>
                {
                    output.WriteLine(r.Line);
                    output.Flush();
                }, () => stop);
            }
            catch (AutoPlayerStuck e)
            {
                error.WriteLine("delve simulate: " + e.Message);
                return 1;
            }
            catch (Exception e) when (simulation.Driver.InFrame)
            {
                // The scene still closes after this (the home scene saves, unless an action of its was left half done).
                crashed = true;
                return CrashReport.Report(simulation.Driver, e, error, "delve simulate");
            }

            output.WriteLine(summary.Line);
            if (summary.TimedOut > 0)
            {
                error.WriteLine($"delve simulate: {summary.TimedOut} run(s) passed the limit of {new SimulationOptions().RunTimeLimit / 60f:0} minutes of game time; the player gave up on them.");
                return 1;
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
}
