using System.Globalization;

namespace Delve.Engine.Replay;

/// <summary>
/// The recordings the game keeps of its last sessions, in the data folder's recordings folder: a
/// new one is named by its start (UTC), and starting one lets go of the oldest beyond the number kept.
/// </summary>
public static class SessionRecordings
{
    public const string FolderName = "recordings";

    public const string Extension = ".replay";

    /// <summary>The most sessions the setting may keep.</summary>
    public const int MaxKept = 100;

    public static string Folder(string dataFolder) => Path.Combine(dataFolder, FolderName);

    /// <summary>
    /// Makes room for one more (deleting the oldest so that keep remain with it) and returns the new
    /// recording's path. A file that cannot be deleted is left, with a warning.
    /// </summary>
    public static string Next(string dataFolder, int keep, DateTimeOffset now, Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var folder = Folder(dataFolder);
        Directory.CreateDirectory(folder);
        var old = Directory.GetFiles(folder, "session-*" + Extension).Order(StringComparer.Ordinal).ToList();
        for (var i = 0; i < old.Count - Math.Max(0, keep - 1); i++)
        {
            try
            {
                File.Delete(old[i]);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warning($"The old recording {old[i]} could not be deleted: {e.Message}");
            }
        }

        var name = "session-" + now.UtcDateTime.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, name + Extension);
        for (var n = 2; File.Exists(path); n++)
        {
            path = Path.Combine(folder, $"{name}-{n}{Extension}");
        }

        return path;
    }
}
