using System.Text.Json.Serialization;

namespace Delve.Engine.Storage;

/// <summary>
/// What the player sets in the options window and by the window itself (its size, place and
/// fullscreen), and the collection host. Missing members keep these defaults (settable, not
/// init-only: the generated writer and the member reader both set them).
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

    /// <summary>The farthest a window's corner may be placed from the desktop's origin.</summary>
    public const int MaxWindowPlace = 4 * MaxWindowSide;

    /// <summary>Master volume, 0 to 1.</summary>
    public float Volume { get; set; } = 1f;

    /// <summary>The music's volume under the master's, 0 to 1.</summary>
    public float MusicVolume { get; set; } = 1f;

    /// <summary>The fight's sounds' volume under the master's, 0 to 1.</summary>
    public float EffectsVolume { get; set; } = 1f;

    public bool Mute { get; set; }

    /// <summary>The window's size when it is not fullscreen.</summary>
    public int WindowWidth { get; set; } = DefaultWindowWidth;

    public int WindowHeight { get; set; } = DefaultWindowHeight;

    /// <summary>Where the window's top left corner was on the desktop, when it is known.</summary>
    public int? WindowX { get; set; }

    public int? WindowY { get; set; }

    public bool Fullscreen { get; set; }

    /// <summary>The camera shakes at big hits.</summary>
    public bool ScreenShake { get; set; } = true;

    /// <summary>Numbers rise over units as they are hit and healed.</summary>
    public bool DamageNumbers { get; set; } = true;

    /// <summary>The player agreed to send each save to the collection host; off until they turn it on.</summary>
    public bool Telemetry { get; set; }

    /// <summary>How many of the last sessions are recorded into the data folder's recordings (0: none).</summary>
    public int RecordSessions { get; set; }

    /// <summary>The collection server ("host" or "host:port"); none means no telemetry.</summary>
    public string? TelemetryHost { get; set; }

    /// <summary>What is wrong with a window width, or null when it is usable.</summary>
    public static string? WidthProblem(long width) => SideProblem(width, MinWindowWidth);

    public static string? HeightProblem(long height) => SideProblem(height, MinWindowHeight);

    /// <summary>What is wrong with a window corner's place, or null when it is usable.</summary>
    public static string? PlaceProblem(long place) =>
        place >= -MaxWindowPlace && place <= MaxWindowPlace ? null : $"must be a whole number of pixels from {-MaxWindowPlace} to {MaxWindowPlace} (or null for the desktop's choice)";

    private static string? SideProblem(long side, int min) =>
        side >= min && side <= MaxWindowSide ? null : $"must be a whole number of pixels from {min} to {MaxWindowSide}";
}

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, WriteIndented = true)]
[JsonSerializable(typeof(GameSettings))]
internal sealed partial class SettingsJsonContext : JsonSerializerContext;
