using System.Text.Json.Serialization;

namespace Delve.Engine.Storage;

/// <summary>
/// What the player sets outside the game's own screens. Missing members keep these defaults
/// (settable, not init-only: the generated writer and the member reader both set them).
/// </summary>
public sealed record GameSettings
{
    public const int DefaultWindowWidth = 540;
    public const int DefaultWindowHeight = 960;

    /// <summary>The smallest window in which the portrait screen stays usable.</summary>
    public const int MinWindowWidth = 270;

    public const int MinWindowHeight = 480;

    /// <summary>The largest side a window (and a screenshot) may have: 8K, well inside what X and GL allow.</summary>
    public const int MaxWindowSide = 7680;

    /// <summary>Master volume, 0 to 1.</summary>
    public float Volume { get; set; } = 1f;

    public bool Mute { get; set; }

    public int WindowWidth { get; set; } = DefaultWindowWidth;

    public int WindowHeight { get; set; } = DefaultWindowHeight;

    public bool Fullscreen { get; set; }

    /// <summary>How many of the last sessions are recorded into the data folder's recordings (0: none).</summary>
    public int RecordSessions { get; set; }

    /// <summary>The collection server ("host" or "host:port"); none means no telemetry.</summary>
    public string? TelemetryHost { get; set; }

    /// <summary>What is wrong with a window width, or null when it is usable.</summary>
    public static string? WidthProblem(long width) => SideProblem(width, MinWindowWidth);

    public static string? HeightProblem(long height) => SideProblem(height, MinWindowHeight);

    private static string? SideProblem(long side, int min) =>
        side >= min && side <= MaxWindowSide ? null : $"must be a whole number of pixels from {min} to {MaxWindowSide}";
}

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, WriteIndented = true)]
[JsonSerializable(typeof(GameSettings))]
internal sealed partial class SettingsJsonContext : JsonSerializerContext;
