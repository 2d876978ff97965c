namespace Delve.Desktop.Host;

/// <summary>
/// How the window opens. Taken from the command line for now; the settings file fills the same
/// record once it exists (size and fullscreen), and the command line wins over it.
/// </summary>
public sealed record WindowSettings
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const int MinimumWidth = 270;
    public const int MinimumHeight = 480;

    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    public bool Fullscreen { get; init; }

    /// <summary>When set: run Frames frames, write a PNG of the window here, and exit.</summary>
    public string? ScreenshotPath { get; init; }

    public int Frames { get; init; } = 1;

    /// <summary>The scene to open; none means the game's start scene.</summary>
    public string? Scene { get; init; }

    /// <summary>The dungeon the run plays, by id; none keeps the game's own choice.</summary>
    public int? Dungeon { get; init; }
}
