using System.Text.Json.Serialization;
using Delve.Engine.Storage;

namespace Delve.Engine.Replay;

/// <summary>
/// What a recorded session started from: the program's version, the content it played (by a hash
/// of its files), the seed, the window, the settings, the data folder's files (the save) and how
/// the host was asked to start. With these and the frames a replay starts where the session did.
/// </summary>
public sealed record RecordingHeader
{
    public string Version { get; init; } = string.Empty;

    /// <summary>A hash of the content files the session played.</summary>
    public string ContentHash { get; init; } = string.Empty;

    /// <summary>The content folders laid over the shipped content, as they were named.</summary>
    public IReadOnlyList<string> ContentFolders { get; init; } = [];

    public int Seed { get; init; }

    public int WindowWidth { get; init; }

    public int WindowHeight { get; init; }

    public bool Fullscreen { get; init; }

    /// <summary>When the session began (UTC); for people, never for the replay.</summary>
    public DateTimeOffset Started { get; init; }

    /// <summary>How the host was asked to start (the scene, the dungeon...), by name.</summary>
    public IReadOnlyDictionary<string, string> Launch { get; init; } = new Dictionary<string, string>();

    public GameSettings? Settings { get; init; }

    /// <summary>The data folder's files the session read (the save and its backup), by name.</summary>
    public IReadOnlyDictionary<string, byte[]> Files { get; init; } = new Dictionary<string, byte[]>();
}

/// <summary>How a recorded session ended: its frames, and what it left behind to compare a replay with.</summary>
public sealed record RecordingFooter
{
    public const string Closed = "closed";
    public const string Crashed = "crashed";

    public long Frames { get; init; }

    /// <summary><see cref="Closed"/> or <see cref="Crashed"/>.</summary>
    public string Ended { get; init; } = Closed;

    /// <summary>The hash of the final state, after the last frame.</summary>
    public string? State { get; init; }

    /// <summary>A hash of the save file once the session closed (null when there was none).</summary>
    public string? Save { get; init; }

    /// <summary>The runs' lines, as simulate prints them.</summary>
    public IReadOnlyList<string> Lines { get; init; } = [];
}

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(RecordingHeader))]
[JsonSerializable(typeof(RecordingFooter))]
internal sealed partial class RecordingJsonContext : JsonSerializerContext;
