using Delve.Engine.Storage;

namespace Delve.Desktop.Host;

/// <summary>
/// How the window opens: from the command line, with the settings file's size and fullscreen
/// where the command line gives none.
/// </summary>
public sealed record WindowSettings
{
    public const int DefaultWidth = GameSettings.DefaultWindowWidth;
    public const int DefaultHeight = GameSettings.DefaultWindowHeight;
    public const int MinimumWidth = GameSettings.MinWindowWidth;
    public const int MinimumHeight = GameSettings.MinWindowHeight;

    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    /// <summary>True when the command line chose the width, so the settings file's does not apply.</summary>
    public bool WidthGiven { get; init; }

    public bool HeightGiven { get; init; }

    public bool Fullscreen { get; init; }

    /// <summary>When set: run Frames frames, write a PNG of the window here, and exit.</summary>
    public string? ScreenshotPath { get; init; }

    public int Frames { get; init; } = 1;

    /// <summary>Keys a screenshot run presses, each before its frame.</summary>
    public IReadOnlyList<KeyPress> Presses { get; init; } = [];

    /// <summary>The scene to open; none means the game's start scene.</summary>
    public string? Scene { get; init; }

    /// <summary>Shows the developer aids (the run's level-up button).</summary>
    public bool Debug { get; init; }

    /// <summary>Records the session into this file (for delve replay).</summary>
    public string? RecordPath { get; init; }

    /// <summary>The dungeon the run plays, by id; none keeps the game's own choice.</summary>
    public int? Dungeon { get; init; }
}
