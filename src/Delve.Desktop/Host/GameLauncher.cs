using Delve.Desktop.Cli;
using Delve.Desktop.Showcase;
using Delve.Engine;

namespace Delve.Desktop.Host;

/// <summary>Starts the game in a window: makes the world, registers the scenes, opens the start scene.</summary>
public static class GameLauncher
{
    /// <summary>The game's own first scene; until it exists the showcase opens instead.</summary>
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

    public static int Start(StartSettings start, WindowSettings window, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(start);
        ArgumentNullException.ThrowIfNull(window);
        ArgumentNullException.ThrowIfNull(error);
        var seed = start.Seed ?? Environment.TickCount;
        using var world = new World(new WorldOptions { Seed = seed });
        RegisterScenes(world);
        var scene = StartScene(world, window.Scene);
        if (!world.HasScene(scene))
        {
            error.WriteLine($"delve: there is no scene named '{scene}'. Known scenes: {string.Join(", ", world.SceneNames.Order(StringComparer.Ordinal))}.");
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

        world.LoadScene(scene);
        var code = host.Run(window.ScreenshotPath is null ? null : window.Frames, window.ScreenshotPath, error);
        if (code == 0 && window.ScreenshotPath is not null)
        {
            output.WriteLine($"screenshot written to {Path.GetFullPath(window.ScreenshotPath)}");
        }

        return code;
    }
}
