using System.Text.Json.Serialization;

namespace Delve.Engine.Storage;

/// <summary>
/// What the player sets outside the game's own screens. Missing members keep these defaults
/// (settable, not init-only: the generated reader would drop the initial values of init-only ones).
/// </summary>
public sealed record GameSettings
{
    /// <summary>Master volume, 0 to 1.</summary>
    public float Volume { get; set; } = 1f;

    public bool Mute { get; set; }

    public int WindowWidth { get; set; } = 540;

    public int WindowHeight { get; set; } = 960;

    public bool Fullscreen { get; set; }

    /// <summary>The collection server ("host" or "host:port"); none means no telemetry.</summary>
    public string? TelemetryHost { get; set; }

    /// <summary>What is wrong with these values, or null when they are usable.</summary>
    public string? Problem()
    {
        if (!float.IsFinite(Volume) || Volume is < 0f or > 1f)
        {
            return $"volume must be between 0 and 1, not {Volume}";
        }

        if (WindowWidth is < MinWindow or > MaxWindow || WindowHeight is < MinWindow or > MaxWindow)
        {
            return $"the window size must be between {MinWindow} and {MaxWindow} pixels a side, not {WindowWidth} x {WindowHeight}";
        }

        return null;
    }

    private const int MinWindow = 160;
    private const int MaxWindow = 16384;
}

[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    AllowDuplicateProperties = false,
    ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    WriteIndented = true)]
[JsonSerializable(typeof(GameSettings))]
internal sealed partial class SettingsJsonContext : JsonSerializerContext;
