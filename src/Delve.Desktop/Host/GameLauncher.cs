using Delve.Desktop.Cli;
using Delve.Desktop.Showcase;
using Delve.Engine;
using Delve.Engine.Replay;
using Delve.Engine.Storage;
using Delve.Game.Content;

namespace Delve.Desktop.Host;

/// <summary>Starts the game in a window: makes the world, registers the scenes, opens the start scene.</summary>
public static class GameLauncher
{
    /// <summary>The game's own first scene: `delve` with no scene named opens it.</summary>
    public const string HomeScene = "Home";

    /// <summary>Every scene the executable knows. The game's scenes are registered here too.</summary>
    public static void RegisterScenes(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.RegisterScene(ShowcaseScene.Name, ShowcaseScene.Build);
        Delve.Game.Scenes.GameScenes.Register(world);
    }

    /// <summary>The names of every scene RegisterScenes gives, in order, for the help and for messages; no world is made for them.</summary>
    public static IReadOnlyList<string> SceneNames() =>
        [.. Delve.Game.Scenes.GameScenes.Names.Append(ShowcaseScene.Name).Order(StringComparer.Ordinal)];

    /// <summary>The scene to open: the one asked for (in any letter case), else Home, else the showcase; null when no scene has that name.</summary>
    public static string? StartScene(World world, string? requested)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (string.IsNullOrEmpty(requested))
        {
            return world.HasScene(HomeScene) ? HomeScene : ShowcaseScene.Name;
        }

        return world.SceneNames.FirstOrDefault(n => string.Equals(n, requested, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>The settings file's window size and fullscreen, unless the command line asked for others.</summary>
    public static WindowSettings WithSettings(WindowSettings window, GameSettings settings)
    {
        ArgumentNullException.ThrowIfNull(window);
        ArgumentNullException.ThrowIfNull(settings);
        if (window.ScreenshotPath is not null)
        {
            return window;
        }

        return window with
        {
            Width = window.WidthGiven ? window.Width : settings.WindowWidth,
            Height = window.HeightGiven ? window.Height : settings.WindowHeight,
            Fullscreen = window.Fullscreen || settings.Fullscreen,
        };
    }

    public static int Start(StartSettings start, WindowSettings window, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(start);
        ArgumentNullException.ThrowIfNull(window);
        ArgumentNullException.ThrowIfNull(error);
        // Read and checked on the thread pool while the window opens.
        var content = start.Content ?? ContentStart.Begin(ContentFolder.Default, start.Probe, ContentStart.Memo(start.Environment));
        var seed = start.Seed ?? Environment.TickCount;
        var world = new World(new WorldOptions { Seed = seed });
        var session = new Session();
        var code = 1;
        try
        {
            code = Run(world, content, start, window, output, error, session);
            return code;
        }
        finally
        {
            // The scene closes first (the home scene saves and posts), then pending posts get their moment.
            var crashed = code == CrashReport.ExitCode;
            CrashReport.CloseScene(world, crashed);
            session.Recording?.Finish(world, crashed);
            DeviceServices.Close(world);
        }
    }

    /// <summary>
    /// Replays a recording in a window: the recorded start, then every frame with its input and
    /// length, at a speed the keys change. The save it makes goes to a fresh data folder (the
    /// one named, else a temporary one), never to the player's.
    /// </summary>
    public static int Replay(Recording recording, string name, string? dataDir, StartSettings start, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(recording);
        ArgumentNullException.ThrowIfNull(start);
        ArgumentNullException.ThrowIfNull(error);
        var content = start.Content ?? ContentStart.Begin(ContentFolder.Default, start.Probe, ContentStart.Memo(start.Environment));
        var replay = ReplayStart.Prepare(recording, name, dataDir, start.ContentFolders, error);
        if (replay is null)
        {
            return 1;
        }

        var world = new World(new WorldOptions { Seed = recording.Header.Seed });
        var session = new Session { Replay = replay };
        var code = 1;
        try
        {
            code = Run(world, content, start with { DataDir = replay.DataFolder, Seed = recording.Header.Seed }, SessionRecording.Window(recording.Header), output, error, session);
        }
        finally
        {
            var crashed = code == CrashReport.ExitCode;
            CrashReport.CloseScene(world, crashed);
            replay.Close(world, crashed, output, error, ref code);
            DeviceServices.Close(world);
        }

        return code;
    }

    private static int Run(World world, ContentStart content, StartSettings start, WindowSettings window, TextWriter output, TextWriter error, Session session)
    {
        using var scope = world.Enter();
        DeviceServices.Configure(world, start.DataDir, start.TelemetryHost, start.Environment);
        start.Probe?.Mark("services");
        if (session.Replay is { } replay)
        {
            SessionRecording.Apply(replay.Recording.Header, world);
        }

        // Mods sit in the data folder, known only now: content read before without them is read again with them.
        var overlays = session.Replay?.Overlays ?? ContentOverlays.For(start.ContentFolders, world.Storage!.DataFolder, world.Log);
        if (!content.Overlays.SequenceEqual(overlays))
        {
            content = ContentStart.Begin(ContentFolder.Default, overlays, start.Probe, ContentStart.Memo(start.Environment));
        }

        window = WithSettings(window, world.Settings);
        RegisterScenes(world);
        var scene = StartScene(world, window.Scene);
        var problem = scene is null
            ? $"delve: there is no scene named '{window.Scene}'; the scenes are {string.Join(", ", world.SceneNames.Order(StringComparer.Ordinal))}."
            : Problem(window);
        if (problem is null && window.Dungeon is { } dungeon)
        {
            // Only the content knows its dungeons.
            if (!content.Install(world, error))
            {
                return 1;
            }

            if (!Delve.Game.Scenes.GameScene.ChooseDungeon(world, dungeon, out var known))
            {
                problem = $"delve: there is no dungeon with the id {dungeon}; the dungeons are {known}.";
            }
        }

        DisplayCheck? display = null;
        problem ??= DisplayCheck.Problem(start.Environment, out display);
        // The screenshot's folders are made only once there is a display to take it on.
        if (problem is null && window.ScreenshotPath is { } shot && ScreenshotTarget.Prepare(shot) is { } unwritable)
        {
            display?.Dispose();
            problem = unwritable;
        }

        if (problem is not null)
        {
            // Bad content is the first thing to hear about, as when the game starts.
            if (content.Install(world, error))
            {
                error.WriteLine(problem);
            }

            return 1;
        }

        if (session.Replay is null)
        {
            if (!SessionRecording.TryBegin(world, window, window.RecordPath, overlays, out var recording, error))
            {
                return 1;
            }

            session.Recording = recording;
        }

        var screenshot = window.ScreenshotPath is not null;
        if (screenshot)
        {
            // A screenshot is the same on every machine and leaves the player's settings as they are.
            world.SettingsPath = null;
        }
        // A player's start builds its first scene while the window opens. A screenshot, a recording
        // or a replay builds it in its first frame, as a headless world does, frame for frame.
        var early = screenshot || session.Replay is not null || session.Recording is not null || window.Fullscreen
            ? null
            : FirstScene.Begin(world, content, scene!, window, error);
        DesktopHost? opened;
        using (display)
        {
            try
            {
                opened = DesktopHost.Open(world, window, vsync: !screenshot, audio: !screenshot, error, start.Probe, early is null ? null : early.Wait);
            }
            finally
            {
                // Already over unless the opening threw: the world is this thread's again.
                early?.Wait();
            }
        }

        using var host = opened;
        if (host is null || !content.Install(world, error))
        {
            return 1;
        }

        start.Probe?.Mark("content");
        if (early?.Failure is { } failed)
        {
            // As if it had thrown in the first frame, where it would have been built.
            return CrashReport.Report(host.Driver, failed, error, "delve");
        }

        if (early is null)
        {
            FirstScene.Load(world, scene!, window);
        }

        if (!screenshot)
        {
            // The first dungeon's code is compiled while home is on screen, not in its frames.
            CodeWarmUp.Begin(TimeSpan.FromSeconds(1), world, typeof(Delve.Game.Scenes.GameScenes).Assembly, typeof(World).Assembly);
        }

        host.Signals = FrameSignals.From(start.Environment, output);
        using var signals = ExitSignals.Listen(host.RequestClose);
        int code;
        try
        {
            if (session.Replay is { } replaying)
            {
                var replayed = replaying.Begin(host.Driver);
                code = host.Replay(
                    replayed,
                    r =>
                    {
                        output.WriteLine(r.Line);
                        output.Flush();
                    },
                    () =>
                    {
                        output.WriteLine($"replay played to its end (frame {replayed.Input.Frame}); close the window for the verdict.");
                        output.Flush();
                    });
            }
            else
            {
                if (session.Recording is { } recording)
                {
                    host.Driver.Recorder = recording.Recorder;
                    host.AfterFrame = recording.AfterFrame;
                }

                code = host.Run(screenshot ? window.Frames : null, window.ScreenshotPath, error, window.Presses);
                if (session.Recording is { } recorded)
                {
                    recorded.State = Delve.Game.Simulation.StateHash.Of(world, recorded.Recorder.Frames);
                }
            }
        }
        catch (Exception e) when (host.Driver.InFrame)
        {
            // The scene still closes after this (the home scene saves, unless an action of its was left half done).
            return CrashReport.Report(host.Driver, e, error, "delve");
        }

        if (code == 0 && screenshot)
        {
            output.WriteLine($"screenshot written to {Path.GetFullPath(window.ScreenshotPath!)}");
        }

        return code;
    }

    /// <summary>What a window session records or replays, carried to its close.</summary>
    private sealed class Session
    {
        public SessionRecording? Recording { get; set; }

        public ReplayStart? Replay { get; init; }
    }

    /// <summary>What is wrong with the window asked for, found before a window opens.</summary>
    private static string? Problem(WindowSettings window)
    {
        if (window.Frames < 1)
        {
            return "delve: --frames must be at least 1.";
        }

        if (GameSettings.WidthProblem(window.Width) is not null || GameSettings.HeightProblem(window.Height) is not null)
        {
            return $"delve: the window must be from {WindowSettings.MinimumWidth} x {WindowSettings.MinimumHeight} to {GameSettings.MaxWindowSide} x {GameSettings.MaxWindowSide} pixels, not {window.Width} x {window.Height}.";
        }

        return window.ScreenshotPath is null ? null : ScreenshotTarget.Problem(window.ScreenshotPath);
    }
}
