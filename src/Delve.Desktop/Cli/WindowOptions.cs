using System.CommandLine;
using Delve.Desktop.Host;

namespace Delve.Desktop.Cli;

/// <summary>Options of the game window: size, fullscreen, the scene to open, and screenshots.</summary>
public sealed class WindowOptions
{
    public Option<int> Width { get; } = new("--width")
    {
        Description = "Window width in pixels.",
        DefaultValueFactory = _ => WindowSettings.DefaultWidth,
    };

    public Option<int> Height { get; } = new("--height")
    {
        Description = "Window height in pixels.",
        DefaultValueFactory = _ => WindowSettings.DefaultHeight,
    };

    public Option<bool> Fullscreen { get; } = new("--fullscreen")
    {
        Description = "Start in borderless fullscreen (F11 switches at any time).",
    };

    public Option<string?> Scene { get; } = new("--scene")
    {
        Description = "Scene to open (default: the game's start scene).",
    };

    public Option<int?> Dungeon { get; } = new("--dungeon")
    {
        Description = "Dungeon to play, by id (0 is the tutorial); used by the Game scene.",
    };

    public Option<FileInfo?> Screenshot { get; } = new("--screenshot")
    {
        Description = "Run --frames frames, write a PNG of the window to this path, and exit.",
    };

    public Option<int> Frames { get; } = new("--frames")
    {
        Description = "Frames to run before the screenshot.",
        DefaultValueFactory = _ => 60,
    };

    public void AddTo(Command command)
    {
        ArgumentNullException.ThrowIfNull(command);
        command.Options.Add(Width);
        command.Options.Add(Height);
        command.Options.Add(Fullscreen);
        command.Options.Add(Scene);
        command.Options.Add(Dungeon);
        command.Options.Add(Screenshot);
        command.Options.Add(Frames);
    }

    public WindowSettings Read(ParseResult parse)
    {
        ArgumentNullException.ThrowIfNull(parse);
        return new WindowSettings
        {
            Width = parse.GetValue(Width),
            Height = parse.GetValue(Height),
            Fullscreen = parse.GetValue(Fullscreen),
            Scene = parse.GetValue(Scene),
            Dungeon = parse.GetValue(Dungeon),
            ScreenshotPath = parse.GetValue(Screenshot)?.FullName,
            Frames = parse.GetValue(Frames),
        };
    }
}
