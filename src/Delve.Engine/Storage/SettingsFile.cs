/*
 * Reads and writes the player's settings as one JSON object, turning trouble with the file into a
 * warning or a returned sentence. The Members table drives reading: Load looks up each property
 * there and lets the entry check the value and set it. Writing goes by the generated serializer
 * instead, but Save first calls Unknown, which uses the same table to tell which members of the
 * old file to carry over. The names in the table must therefore match the serializer's camel-case
 * names.
 */
using System.Globalization;
using System.Text.Json;

namespace Delve.Engine.Storage;

/// <summary>
/// The settings file. A missing one gives the defaults; each member is checked on its own, so a
/// wrong one costs one warning and its default while the good ones stay; a file that is not JSON
/// at all (or not a file at all) gives the defaults and one warning. Writing keeps the members it
/// does not know, replaces the file in one step and goes through a link to its target.
/// </summary>
public static class SettingsFile
{
    /// <summary>
    /// In bytes. A longer file makes SafeFile.ReadAll throw, so Load falls back to the defaults,
    /// and Save carries no members over but asks for a backup.
    /// </summary>
    private const int MaxLength = 64 * 1024;

    /// <summary>
    /// A new setting needs an entry here as well as its property in GameSettings. Without the
    /// entry, Load would warn and ignore the member, and Save would take the file's copy for an
    /// unknown one and write the name twice. Names are compared with case, so "Volume" is not
    /// "volume". The order shows only in the warning that lists the names.
    /// </summary>
    private static readonly Member[] Members =
    [
        new("volume", s => Format(s.Volume), (s, v) => ReadVolume(v, f => s.Volume = f)),
        new("musicVolume", s => Format(s.MusicVolume), (s, v) => ReadVolume(v, f => s.MusicVolume = f)),
        new("effectsVolume", s => Format(s.EffectsVolume), (s, v) => ReadVolume(v, f => s.EffectsVolume = f)),
        new("mute", s => Format(s.Mute), (s, v) => ReadFlag(v, b => s.Mute = b)),
        new("windowWidth", s => Format(s.WindowWidth), (s, v) => ReadSide(v, GameSettings.WidthProblem, w => s.WindowWidth = w)),
        new("windowHeight", s => Format(s.WindowHeight), (s, v) => ReadSide(v, GameSettings.HeightProblem, h => s.WindowHeight = h)),
        new("windowX", s => Format(s.WindowX), (s, v) => ReadPlace(v, x => s.WindowX = x)),
        new("windowY", s => Format(s.WindowY), (s, v) => ReadPlace(v, y => s.WindowY = y)),
        new("fullscreen", s => Format(s.Fullscreen), (s, v) => ReadFlag(v, b => s.Fullscreen = b)),
        new("screenShake", s => Format(s.ScreenShake), (s, v) => ReadFlag(v, b => s.ScreenShake = b)),
        new("damageNumbers", s => Format(s.DamageNumbers), (s, v) => ReadFlag(v, b => s.DamageNumbers = b)),
        new("telemetry", s => Format(s.Telemetry), (s, v) => ReadFlag(v, b => s.Telemetry = b)),
        new("recordSessions", s => Format(s.RecordSessions), (s, v) => ReadCount(v, Replay.SessionRecordings.MaxKept, n => s.RecordSessions = n)),
        new("telemetryHost", s => s.TelemetryHost is null ? "none" : Quote(s.TelemetryHost), (s, v) => ReadHost(s, v)),
    ];

    public static GameSettings Load(string path, Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var kind = FileKinds.Of(path);
        if (kind == FileKind.Missing)
        {
            return new GameSettings();
        }

        var settings = new GameSettings();
        JsonDocument document;
        try
        {
            if (kind != FileKind.Regular)
            {
                return Unusable(path, $"it is {FileKinds.Describe(kind)}, not a file", log);
            }

            document = JsonDocument.Parse(SafeFile.ReadAll(path, MaxLength), new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is { } line ? $" at line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}" : string.Empty;
            return Unusable(path, $"it is not valid JSON{where}", log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Unusable(path, e.Message, log);
        }

        // The elements read their text from the document, so they must be used before it is
        // disposed.
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return Unusable(path, "it must hold one object, such as { \"volume\": 0.8 }", log);
            }

            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var property in document.RootElement.EnumerateObject())
            {
                // A name that makes no string comes back as null, matches no entry and so is
                // reported like an unknown member.
                var name = JsonText.NameOrNull(property);
                var member = Array.Find(Members, m => m.Name == name);
                if (member is null)
                {
                    log.Warning($"The settings file {path} has no member {JsonText.QuotedName(property)} (its members are {Names()}); it is ignored.");
                    continue;
                }

                // A name counts as seen before its value is checked, so a refused first value
                // still blocks a later one: { "volume": 2, "volume": 0.5 } gives two warnings and
                // leaves the volume at 1.
                if (!seen.Add(member.Name))
                {
                    log.Warning($"The settings file {path} gives \"{member.Name}\" twice; the first one, {member.Show(settings)}, is kept.");
                    continue;
                }

                // Read either sets the value and returns null, or leaves the settings alone and
                // returns what is wrong, worded to follow the member's name. A member is read at
                // most once, so after a refusal Show gives the default.
                var problem = member.Read(settings, property.Value);
                if (problem is not null)
                {
                    log.Warning($"In the settings file {path}, \"{member.Name}\" {problem}, not {Shown(property.Value)}; it stays {member.Show(settings)}.");
                }
            }
        }

        return settings;
    }

    /// <summary>
    /// Writes the settings over the file, keeping the members of the file this game does not know
    /// (another version's, the player's own), after its own. A file that held no settings object is
    /// kept beside as ".bak" first, so nothing the player wrote is lost. Returns what went wrong,
    /// in one sentence, or null: a folder, a pipe or a device in the file's place is left alone.
    /// </summary>
    public static string? Save(string path, GameSettings settings)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(settings);
        var kind = FileKinds.Of(path);
        if (kind is not (FileKind.Missing or FileKind.Regular))
        {
            return $"The settings file {path} is {FileKinds.Describe(kind)}, not a file, so the settings are not written there.";
        }

        // The old members have to be collected before the file is replaced. A missing file counts
        // as readable, as there is nothing to back up; an existing one that could not be read gets
        // a backup, because nothing of it is carried over.
        var (unknown, readable) = kind == FileKind.Regular ? Unknown(path) : ([], true);
        try
        {
            // Only file errors become a sentence for the caller; another exception from the
            // callback goes on up, with the old file still in place.
            SafeFile.Write(path, stream => Write(stream, settings, unknown), keepBackup: !readable);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"The settings could not be written to {path} ({e.Message}); they hold for this run only.";
        }
    }

    private static void Write(Stream stream, GameSettings settings, List<(string Name, string Raw)> unknown)
    {
        // Going through a document lets the settings and the carried members share one object,
        // which the serializer alone would close after its own members.
        using var own = JsonSerializer.SerializeToDocument(settings, SettingsJsonContext.Default.GameSettings);
        // Disposing the writer at the end of the method pushes its buffer into the stream, which
        // stays open for SafeFile to flush to disk.
        using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        writer.WriteStartObject();
        foreach (var property in own.RootElement.EnumerateObject())
        {
            property.WriteTo(writer);
        }

        foreach (var (name, raw) in unknown)
        {
            // Written as they stood in the file, escapes and all.
            writer.WritePropertyName(name);
            // The text comes from a document that already parsed, but it may hold comments or
            // trailing commas inside a nested value. The writer's own check would refuse those,
            // while Load and Unknown both accept them.
            writer.WriteRawValue(raw, skipInputValidation: true);
        }

        writer.WriteEndObject();
    }

    /// <summary>The members of the file this game does not know, as written; false when the file holds no settings object.</summary>
    private static (List<(string Name, string Raw)> Unknown, bool Readable) Unknown(string path)
    {
        var unknown = new List<(string, string)>();
        try
        {
            using var document = JsonDocument.Parse(SafeFile.ReadAll(path, MaxLength), new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return (unknown, false);
            }

            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var property in document.RootElement.EnumerateObject())
            {
                // A name .NET cannot hold as a string (a lone surrogate escape) cannot be kept.
                if (JsonText.NameOrNull(property) is not { } name)
                {
                    continue;
                }

                // Known names are dropped because Write puts out their current values. Of an
                // unknown name given twice, the first stays.
                if (!Array.Exists(Members, m => m.Name == name) && seen.Add(name))
                {
                    // GetRawText makes a string of its own, so the text outlives the document,
                    // which is disposed on return.
                    unknown.Add((name, property.Value.GetRawText()));
                }
            }

            return (unknown, true);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            return (unknown, false);
        }
    }

    private static GameSettings Unusable(string path, string why, Log log)
    {
        log.Warning($"The settings file {path} is not usable ({why}); the defaults are used.");
        return new GameSettings();
    }

    private static string? ReadVolume(JsonElement value, Action<float> set)
    {
        // The range is checked on the double, before narrowing: 1.00000001 is refused, though as a
        // float it would round to 1.
        if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var v) && v is >= 0 and <= 1)
        {
            set((float)v);
            return null;
        }

        return "must be a number from 0 to 1";
    }

    private static string? ReadPlace(JsonElement value, Action<int?> set)
    {
        // Null is a proper value here, the one Save writes when the corner's place is not known.
        if (value.ValueKind == JsonValueKind.Null)
        {
            set(null);
            return null;
        }

        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out var place) && GameSettings.PlaceProblem(place) is null)
        {
            set((int)place);
            return null;
        }

        // Reached by a wrong type, a fraction or a number out of range. long.MinValue lies below
        // the allowed range, so this call gives the message whatever the value was.
        return GameSettings.PlaceProblem(long.MinValue);
    }

    private static string? ReadFlag(JsonElement value, Action<bool> set)
    {
        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False)
        {
            set(value.GetBoolean());
            return null;
        }

        return "must be true or false";
    }

    private static string? ReadSide(JsonElement value, Func<long, string?> check, Action<int> set)
    {
        // Read as a long so the check comes before the cast: 4294967836 cast first would wrap to
        // 540 and pass as a usable width.
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out var side))
        {
            var problem = check(side);
            if (problem is null)
            {
                set((int)side);
            }

            return problem;
        }

        // For a string, or a fraction such as 540.5, there is no number to check; a side that must
        // fail fetches the message with the right limits.
        return check(long.MinValue);
    }

    private static string? ReadCount(JsonElement value, int max, Action<int> set)
    {
        // The maximum itself is allowed. A number too big for an int fails TryGetInt32 and gets
        // the same message.
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var n) && n >= 0 && n <= max)
        {
            set(n);
            return null;
        }

        return $"must be a whole number from 0 to {max}";
    }

    private static string? ReadHost(GameSettings s, JsonElement value)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.Null:
                s.TelemetryHost = null;
                return null;
            // The order of the cases matters: a string that can be decoded is taken here as it
            // stands, and one with a broken escape falls through to the next case.
            case JsonValueKind.String when JsonText.TryGetString(value, out var host):
                s.TelemetryHost = host;
                return null;
            case JsonValueKind.String:
                return "must be a host name";
            default:
                return "must be a host name in quotes (or null for none)";
        }
    }

    /// <summary>
    /// Built from the table, so a new entry shows up in the warning without a change here.
    /// </summary>
    private static string Names() =>
        string.Join(", ", Members[..^1].Select(m => m.Name)) + " and " + Members[^1].Name;

    private static string Shown(JsonElement value) => JsonText.Raw(value);

    /// <summary>
    /// Invariant, so a warning shows 0.8 as JSON writes it, not 0,8 as some system languages would.
    /// </summary>
    private static string Format(float v) => v.ToString(CultureInfo.InvariantCulture);

    private static string Format(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The unwrapped n is a plain int, so this calls the overload above and not itself.
    /// </summary>
    private static string Format(int? v) => v is { } n ? Format(n) : "none";

    /// <summary>
    /// bool.ToString would give "True" and "False", which are not the words JSON uses.
    /// </summary>
    private static string Format(bool v) => v ? "true" : "false";

    private static string Quote(string v) => "\"" + v + "\"";

    /// <summary>One member of the file: its name, how its current value reads, and how it is taken from JSON.</summary>
    private sealed record Member(string Name, Func<GameSettings, string> Show, Func<GameSettings, JsonElement, string?> Read);
}
