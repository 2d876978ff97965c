/*
 * Loads a recorded session and plays it again, through the window delegate or, with --headless,
 * through Headless. Headless prepares the replay's folder and overlays, loads the content, makes a
 * world with the recording's seed and passes it to Play, which sets the world up and steps the
 * session until it is done. Closing happens back in Headless, in a finally block, where the exit
 * code is passed by reference and can still change. The order of the set-up and closing calls
 * matters, because the later ones work on the world the earlier ones have set up.
 */
using System.CommandLine;
using Delve.Desktop.Host;
using Delve.Engine;
using Delve.Engine.Replay;
using Delve.Game.Content;
using Delve.Game.Scenes;

namespace Delve.Desktop.Cli;

/// <summary>
/// `delve replay FILE`: a recorded session played again, in the window (keys to pause, step and
/// change the speed) or, with --headless, as fast as it runs, printing the lines simulate prints,
/// the final state's hash and whether they match the recording's.
/// </summary>
public static class ReplayCommand
{
    public static Command Create(Func<string, string?> environment, GameReplay? window = null)
    {
        ArgumentNullException.ThrowIfNull(environment);
        // The window replay can be replaced by the caller, which lets the command run without
        // opening a real window.
        window ??= GameLauncher.Replay;
        var file = new Argument<string>("FILE") { Description = "The recording, as delve --record (or the recordSessions setting) wrote it." };
        file.Validators.Add(OptionValues.NonEmptyPath("a recording"));
        var headless = new Option<bool>("--headless")
        {
            Description = "Replay without a window, as fast as it runs: the runs' lines, then the final state's hash and the verdict.",
        };
        var dataDir = new Option<DirectoryInfo?>("--data-dir")
        {
            Description = "An empty or new folder to keep the replay's save and log in (default: a temporary folder, removed afterwards).",
            HelpName = "DIR",
            CustomParser = OptionValues.DataFolder,
        };
        var content = CommonOptions.ContentOption();
        content.Description = "A content folder to lay over the shipped content instead of the ones the recording names; may be given again.";
        var command = new Command("replay", "Play a recorded session again, exactly as it was played.");
        command.Arguments.Add(file);
        command.Options.Add(headless);
        command.Options.Add(dataDir);
        command.Options.Add(content);
        command.SetAction(parse =>
        {
            var output = parse.InvocationConfiguration.Output;
            var error = parse.InvocationConfiguration.Error;
            var name = parse.GetValue(file)!;
            // The recording is loaded before the mode is chosen, so an unreadable one ends with
            // the same message and exit code 1 with or without --headless.
            Recording recording;
            try
            {
                recording = Recording.Load(name);
            }
            catch (RecordingException e)
            {
                error.WriteLine("delve replay: " + e.Message);
                return 1;
            }

            var folder = parse.GetValue(dataDir)?.FullName;
            // The seed comes from the recording's header, not from an option, since another seed
            // would play a different session. A null folder means --data-dir was not given.
            var start = new StartSettings(folder, recording.Header.Seed) { Environment = environment, ContentFolders = parse.GetValue(content) ?? [] };
            return parse.GetValue(headless)
                ? Headless(recording, name, folder, start, output, error)
                : window(recording, name, folder, start, output, error);
        });
        return command;
    }

    /// <summary>
    /// Replays without a window: 0 when the replay matches its recording (or the recording has no
    /// end to compare), 1 when it differs or cannot be replayed here, 70 when a frame threw.
    /// </summary>
    public static int Headless(Recording recording, string name, string? dataDir, StartSettings start, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(recording);
        ArgumentNullException.ThrowIfNull(start);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        var replay = ReplayStart.Prepare(recording, name, dataDir, start.ContentFolders, error);
        if (replay is null)
        {
            return 1;
        }

        // The overlays are the ones Prepare settled on, not start.ContentFolders directly, so the
        // folders given on the command line reach the loader only through it.
        var loaded = ContentLoader.Load(ContentFolder.Default, replay.Overlays);
        if (!ContentCheckCommand.AcceptAtStartup(loaded, ContentFolder.Default, error))
        {
            return 1;
        }

        var world = new World(new WorldOptions { Seed = recording.Header.Seed, LogSink = new WarningSink(error) });
        // Stays 1 if Play throws instead of returning, so the closing calls below never see a
        // success that did not happen.
        var code = 1;
        var crashed = false;
        try
        {
            code = Play(world, replay, loaded.Content, start, output, error, out crashed);
        }
        finally
        {
            // The scene is closed first, then the replay, and the device services last. Play
            // returns 0 for any session that reaches its end, so it is replay.Close, through the
            // ref code, that can turn a finished replay into a failure when it differs from its
            // recording.
            CrashReport.CloseScene(world, crashed);
            replay.Close(world, crashed, output, error, ref code);
            DeviceServices.Close(world);
        }

        return code;
    }

    /// <summary>
    /// Returns 0 once the session is done, 1 when its scene or dungeon does not exist here, and the
    /// crash report's code when a frame threw. The entered scope covers set-up and stepping but
    /// ends on return, before the caller's closing calls.
    /// </summary>
    private static int Play(World world, ReplayStart replay, ContentSet content, StartSettings start, TextWriter output, TextWriter error, out bool crashed)
    {
        crashed = false;
        using var scope = world.Enter();
        // No telemetry host is passed on from the start settings; only their environment function
        // is.
        DeviceServices.Configure(world, replay.DataFolder, telemetryHost: null, start.Environment);
        SessionRecording.Apply(replay.Recording.Header, world);
        GameContent.Install(world, content);
        GameLauncher.RegisterScenes(world);
        var window = SessionRecording.Window(replay.Recording.Header);
        var scene = GameLauncher.StartScene(world, window.Scene);
        if (scene is null)
        {
            error.WriteLine($"delve replay: the recording starts in a scene named '{window.Scene}', and there is none.");
            return 1;
        }

        // A header without a dungeon skips this check. The choice needs the content installed
        // above and has to be made before the scene loads.
        if (window.Dungeon is { } dungeon && !GameScene.ChooseDungeon(world, dungeon, out _))
        {
            error.WriteLine($"delve replay: the recording plays dungeon {dungeon}, and the content has none.");
            return 1;
        }

        ProgramRun.Of(world).Debug = window.Debug;
        world.LoadScene(scene);
        var session = replay.Begin(new FrameDriver(world));
        try
        {
            while (!session.Done)
            {
                // Step gives null unless a run has just ended. Each line is flushed at once, so a
                // reader on a pipe sees it while the replay is still going.
                if (session.Step() is { } ended)
                {
                    output.WriteLine(ended.Line);
                    output.Flush();
                }
            }
        }
        catch (Exception e) when (session.Driver.InFrame)
        {
            // The filter lets in only exceptions thrown while the driver was inside a frame;
            // others pass through to the caller after Headless has closed everything. The flag is
            // set before the report is made, so the closing calls know of the crash even if
            // reporting fails.
            crashed = true;
            return CrashReport.Report(session.Driver, e, error, "delve replay");
        }

        return 0;
    }
}

/// <summary>What `delve replay` runs without --headless: the window's replay.</summary>
public delegate int GameReplay(Recording recording, string name, string? dataDir, StartSettings start, TextWriter output, TextWriter error);
