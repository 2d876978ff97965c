using Delve.Desktop.Cli;
using Delve.Desktop.Showcase;
using Delve.Engine;
using Delve.Engine.Storage;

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

    /// <summary>The scene to open: the one asked for, else Home, else the showcase.</summary>
    public static string StartScene(World world, string? requested)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!string.IsNullOrEmpty(requested))
        {
            return requested;
        }

        return world.HasScene(HomeScene) ? HomeScene : ShowcaseScene.Name;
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

        var defaultSize = window.Width == WindowSettings.DefaultWidth && window.Height == WindowSettings.DefaultHeight;
        return window with
        {
            Width = defaultSize ? settings.WindowWidth : window.Width,
            Height = defaultSize ? settings.WindowHeight : window.Height,
            Fullscreen = window.Fullscreen || settings.Fullscreen,
        };
    }

    public static int Start(StartSettings start, WindowSettings window, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(start);
        ArgumentNullException.ThrowIfNull(window);
        ArgumentNullException.ThrowIfNull(error);
        var seed = start.Seed ?? Environment.TickCount;
        var world = new World(new WorldOptions { Seed = seed });
        try
        {
            return Run(world, start, window, output, error);
        }
        finally
        {
            // The scene closes first (the home scene saves and posts), then pending posts get their moment.
            world.Dispose();
            DeviceServices.Close(world);
        }
    }

    private static int Run(World world, StartSettings start, WindowSettings window, TextWriter output, TextWriter error)
    {
        using var scope = world.Enter();
        DeviceServices.Configure(world, start.DataDir, start.TelemetryHost, Environment.GetEnvironmentVariable);
        window = WithSettings(window, world.Settings);
        RegisterScenes(world);
        var scene = StartScene(world, window.Scene);
        if (!world.HasScene(scene))
        {
            error.WriteLine($"delve: there is no scene named '{scene}'. Known scenes: {string.Join(", ", world.SceneNames.Order(StringComparer.Ordinal))}.");
            return 1;
        }

        if (window.Dungeon is { } dungeon && !Delve.Game.Scenes.GameScene.ChooseDungeon(world, dungeon, out var known))
        {
            error.WriteLine($"delve: there is no dungeon with the id {dungeon}. Known dungeons: {known}.");
            return 1;
        }

        if (window.Frames < 1)
        {
            error.WriteLine("delve: --frames must be at least 1.");
            return 1;
        }

        if (window.Width < WindowSettings.MinimumWidth || window.Height < WindowSettings.MinimumHeight)
        {
            error.WriteLine($"delve: the window must be at least {WindowSettings.MinimumWidth} x {WindowSettings.MinimumHeight} pixels.");
            return 1;
        }

        using var host = DesktopHost.Open(world, window, vsync: true, audio: window.ScreenshotPath is null, error);
        if (host is null)
        {
            return 1;
        }

        world.Audio.MasterVolume = world.Settings.Mute ? 0f : world.Settings.Volume;
        world.LoadScene(scene);
        using var signals = ExitSignals.Listen(host.RequestClose);
        var code = host.Run(window.ScreenshotPath is null ? null : window.Frames, window.ScreenshotPath, error);
        if (code == 0 && window.ScreenshotPath is not null)
        {
            output.WriteLine($"screenshot written to {Path.GetFullPath(window.ScreenshotPath)}");
        }

        return code;
    }
}
