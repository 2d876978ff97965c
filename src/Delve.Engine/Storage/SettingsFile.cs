using System.Globalization;
using System.Text.Json;

namespace Delve.Engine.Storage;

/// <summary>
/// The settings file. A missing one gives the defaults; each member is checked on its own, so a
/// wrong one costs one warning and its default while the good ones stay; a file that is not JSON
/// at all (or not a file at all) gives the defaults and one warning.
/// </summary>
public static class SettingsFile
{
    private const int MaxLength = 64 * 1024;

    private static readonly Member[] Members =
    [
        new("volume", s => Format(s.Volume), (s, v) => ReadVolume(s, v)),
        new("mute", s => Format(s.Mute), (s, v) => ReadFlag(v, b => s.Mute = b)),
        new("windowWidth", s => Format(s.WindowWidth), (s, v) => ReadSide(v, GameSettings.WidthProblem, w => s.WindowWidth = w)),
        new("windowHeight", s => Format(s.WindowHeight), (s, v) => ReadSide(v, GameSettings.HeightProblem, h => s.WindowHeight = h)),
        new("fullscreen", s => Format(s.Fullscreen), (s, v) => ReadFlag(v, b => s.Fullscreen = b)),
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

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return Unusable(path, "it must hold one object, such as { \"volume\": 0.8 }", log);
            }

            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var property in document.RootElement.EnumerateObject())
            {
                var name = JsonText.NameOrNull(property);
                var member = Array.Find(Members, m => m.Name == name);
                if (member is null)
                {
                    log.Warning($"The settings file {path} has no member {JsonText.QuotedName(property)} (its members are {Names()}); it is ignored.");
                    continue;
                }

                if (!seen.Add(member.Name))
                {
                    log.Warning($"The settings file {path} gives \"{member.Name}\" twice; the first one, {member.Show(settings)}, is kept.");
                    continue;
                }

                var problem = member.Read(settings, property.Value);
                if (problem is not null)
                {
                    log.Warning($"In the settings file {path}, \"{member.Name}\" {problem}, not {Shown(property.Value)}; it stays {member.Show(settings)}.");
                }
            }
        }

        return settings;
    }

    public static void Save(string path, GameSettings settings) =>
        SafeFile.Write(path, s => JsonSerializer.Serialize(s, settings, SettingsJsonContext.Default.GameSettings), keepBackup: false);

    private static GameSettings Unusable(string path, string why, Log log)
    {
        log.Warning($"The settings file {path} is not usable ({why}); the defaults are used.");
        return new GameSettings();
    }

    private static string? ReadVolume(GameSettings s, JsonElement value)
    {
        if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var v) && v is >= 0 and <= 1)
        {
            s.Volume = (float)v;
            return null;
        }

        return "must be a number from 0 to 1";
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
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out var side))
        {
            var problem = check(side);
            if (problem is null)
            {
                set((int)side);
            }

            return problem;
        }

        return check(long.MinValue);
    }

    private static string? ReadCount(JsonElement value, int max, Action<int> set)
    {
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
            case JsonValueKind.String when JsonText.TryGetString(value, out var host):
                s.TelemetryHost = host;
                return null;
            case JsonValueKind.String:
                return "must be a host name";
            default:
                return "must be a host name in quotes (or null for none)";
        }
    }

    private static string Names() =>
        string.Join(", ", Members[..^1].Select(m => m.Name)) + " and " + Members[^1].Name;

    private static string Shown(JsonElement value) => JsonText.Raw(value);

    private static string Format(float v) => v.ToString(CultureInfo.InvariantCulture);

    private static string Format(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static string Format(bool v) => v ? "true" : "false";

    private static string Quote(string v) => "\"" + v + "\"";

    /// <summary>One member of the file: its name, how its current value reads, and how it is taken from JSON.</summary>
    private sealed record Member(string Name, Func<GameSettings, string> Show, Func<GameSettings, JsonElement, string?> Read);
}
