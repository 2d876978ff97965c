using System.Text.Json;

namespace Delve.Engine.Storage;

/// <summary>The settings file: a missing one gives the defaults, a bad one the defaults and one warning.</summary>
public static class SettingsFile
{
    private const int MaxLength = 64 * 1024;

    public static GameSettings Load(string path, Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (!File.Exists(path))
        {
            return new GameSettings();
        }

        string? problem;
        try
        {
            var settings = JsonSerializer.Deserialize(SafeFile.ReadAll(path, MaxLength), SettingsJsonContext.Default.GameSettings);
            problem = settings is null ? "it holds null" : settings.Problem();
            if (problem is null)
            {
                return settings!;
            }
        }
        catch (JsonException e)
        {
            problem = e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }

        log.Warning($"The settings file {path} is not usable ({problem}); the defaults are used.");
        return new GameSettings();
    }

    public static void Save(string path, GameSettings settings) =>
        SafeFile.Write(path, s => JsonSerializer.Serialize(s, settings, SettingsJsonContext.Default.GameSettings), keepBackup: false);
}
