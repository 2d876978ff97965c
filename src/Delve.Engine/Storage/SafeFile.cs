namespace Delve.Engine.Storage;

/// <summary>
/// Writes a file so that a crash or a failure halfway never loses the one it replaces: the new
/// content goes to a temporary file in the same folder (a rename across file systems is a copy),
/// is flushed to disk, and only then takes the old one's place, which stays as the backup.
/// </summary>
public static class SafeFile
{
    public static string BackupPathOf(string path) => path + ".bak";

    public static string TempPathOf(string path) => path + ".tmp";

    /// <summary>Writes through the callback; on any failure the old file is untouched and the exception goes on.</summary>
    public static void Write(string path, Action<Stream> write, bool keepBackup = true)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(write);
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        var temp = TempPathOf(path);
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }

            if (File.Exists(path))
            {
                // Keeps the old file as the backup without a moment in which neither exists.
                File.Replace(temp, path, keepBackup ? BackupPathOf(path) : null, ignoreMetadataErrors: true);
            }
            else
            {
                File.Move(temp, path);
            }
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Reads a whole file unless it is longer than the cap.</summary>
    public static byte[] ReadAll(string path, int maxLength)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length > maxLength)
        {
            throw new IOException($"{path} is {stream.Length} bytes long, more than the {maxLength} allowed.");
        }

        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
