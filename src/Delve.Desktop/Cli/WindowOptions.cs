/*
 * Declares the game window's command-line options and turns a parsed command line into a
 * WindowSettings. AddTo puts the option objects on a command, and after parsing, Read and
 * FramesWithoutScreenshot look values up by those same objects, so one instance has to serve both
 * registration and reading. Options carry no default of their own: an omitted one reads as null or
 * false, and Read fills in the fallbacks. Read does not check that --frames comes with
 * --screenshot; a caller asks FramesWithoutScreenshot for that.
 */
using System.CommandLine;
using Delve.Desktop.Host;
using Delve.Engine.Storage;

namespace Delve.Desktop.Cli;

/// <summary>Options of the game window: size, fullscreen, the scene to open, and screenshots.</summary>
public sealed class WindowOptions(IReadOnlyList<string> scenes)
{
    /// <summary>Frames a screenshot run takes when --frames is not given.</summary>
    public const int DefaultFrames = 60;

    /// <summary>
    /// A template for string.Format: the doubled braces leave a literal {0} after interpolation,
    /// which Width and Height each fill with their own minimum, while the shared maximum is already
    /// written in.
    /// </summary>
    private static readonly string Pixels = $"a whole number of pixels from {{0}} to {GameSettings.MaxWindowSide}";

    /// <summary>
    /// Nullable so that Read can tell an omitted width from a typed one, even when the typed number
    /// equals the default.
    /// </summary>
    public Option<int?> Width { get; } = new("--width")
    {
        Description = $"Window width in pixels, {WindowSettings.MinimumWidth} to {GameSettings.MaxWindowSide} (default: the settings file's, else {WindowSettings.DefaultWidth}).",
        CustomParser = r => OptionValues.WholeNumber(r, WindowSettings.MinimumWidth, GameSettings.MaxWindowSide, string.Format(null, Pixels, WindowSettings.MinimumWidth)),
    };

    public Option<int?> Height { get; } = new("--height")
    {
        Description = $"Window height in pixels, {WindowSettings.MinimumHeight} to {GameSettings.MaxWindowSide} (default: the settings file's, else {WindowSettings.DefaultHeight}).",
        CustomParser = r => OptionValues.WholeNumber(r, WindowSettings.MinimumHeight, GameSettings.MaxWindowSide, string.Format(null, Pixels, WindowSettings.MinimumHeight)),
    };

    public Option<bool> Fullscreen { get; } = new("--fullscreen")
    {
        Description = "Start in borderless fullscreen (F11 switches at any time).",
    };

    /// <summary>
    /// The scene list feeds only the help text. No parser checks the name here, so Read passes it
    /// on as typed.
    /// </summary>
    public Option<string?> Scene { get; } = new("--scene")
    {
        Description = $"Scene to open, in any letter case: {string.Join(", ", scenes)} (default: the game's start scene).",
        HelpName = "NAME",
    };

    /// <summary>
    /// Null means no dungeon was named, which must stay distinct from 0, a valid id.
    /// </summary>
    public Option<int?> Dungeon { get; } = new("--dungeon")
    {
        Description = "Dungeon to play, by id (0 is the tutorial); used by the Game scene.",
        HelpName = "ID",
        CustomParser = r => OptionValues.WholeNumber(r, 0, int.MaxValue, "a dungeon id, a whole number from 0"),
    };

    public Option<bool> Debug { get; } = new("--debug")
    {
        Description = "Show the developer aids: buttons in runs that level up (L), lose the run (K) and clear the stage (C).",
    };

    public Option<FileInfo?> Screenshot { get; } = new("--screenshot")
    {
        Description = "Run --frames frames at a fixed 1/60 s each (replayed exactly with --seed), write a PNG of the window to this path, and exit.",
        HelpName = "PATH",
        CustomParser = OptionValues.ScreenshotFile,
    };

    /// <summary>
    /// Each --press takes a single value, so two presses need the option twice: --press 120:P
    /// --press 130:P.
    /// </summary>
    public Option<KeyPress[]> Press { get; } = new("--press")
    {
        Description = "With --screenshot: press a key before a frame, as FRAME:KEY (for example 120:P), or a gamepad button as FRAME:pad-BUTTON (120:pad-Start); may be given again.",
        HelpName = "FRAME:KEY",
        AllowMultipleArgumentsPerToken = false,
        CustomParser = OptionValues.KeyPresses,
    };

    public Option<FileInfo?> Record { get; } = new("--record")
    {
        Description = "Record the session into this file: every frame's input and length, with the seed, content, settings and save it began with; delve replay FILE plays it again exactly.",
        HelpName = "FILE",
        CustomParser = OptionValues.FilePath("a file to record into"),
    };

    public Option<int?> Frames { get; } = new("--frames")
    {
        Description = $"Frames to run before the screenshot (default: {DefaultFrames}).",
        CustomParser = r => OptionValues.WholeNumber(r, 1, int.MaxValue, "a whole number of at least 1"),
    };

    public void AddTo(Command command)
    {
        ArgumentNullException.ThrowIfNull(command);
        command.Options.Add(Width);
        command.Options.Add(Height);
        command.Options.Add(Fullscreen);
        command.Options.Add(Scene);
        command.Options.Add(Dungeon);
        command.Options.Add(Debug);
        command.Options.Add(Screenshot);
        command.Options.Add(Frames);
        command.Options.Add(Press);
        command.Options.Add(Record);
    }

    /// <summary>True when --frames was given but there is no screenshot for it to count towards.</summary>
    public bool FramesWithoutScreenshot(ParseResult parse)
    {
        ArgumentNullException.ThrowIfNull(parse);
        // An option left out has no result, or an implicit one if it had a default, so only a
        // typed --frames counts: "--frames 30" alone gives true, adding --screenshot gives false.
        return parse.GetResult(Frames) is { Implicit: false } && parse.GetValue(Screenshot) is null;
    }

    public WindowSettings Read(ParseResult parse)
    {
        ArgumentNullException.ThrowIfNull(parse);
        var width = parse.GetValue(Width);
        var height = parse.GetValue(Height);
        // A typed --width 900 gives Width 900 with WidthGiven true; without it Width is
        // DefaultWidth and WidthGiven false, so the fallback can be told from a choice. FullName
        // makes the screenshot and record paths absolute, so a later change of working directory
        // does not move them.
        return new WindowSettings
        {
            Width = width ?? WindowSettings.DefaultWidth,
            Height = height ?? WindowSettings.DefaultHeight,
            WidthGiven = width is not null,
            HeightGiven = height is not null,
            Fullscreen = parse.GetValue(Fullscreen),
            Scene = parse.GetValue(Scene),
            Dungeon = parse.GetValue(Dungeon),
            Debug = parse.GetValue(Debug),
            ScreenshotPath = parse.GetValue(Screenshot)?.FullName,
            Frames = parse.GetValue(Frames) ?? DefaultFrames,
            Presses = parse.GetValue(Press) ?? [],
            RecordPath = parse.GetValue(Record)?.FullName,
        };
    }
}
