namespace Delve.Engine.Storage;

/// <summary>
/// Writes a file so that a crash or a failure halfway never loses the one it replaces: the new
/// content goes to a temporary file in the same folder (a rename across file systems is a copy),
/// is flushed to disk, and only then takes the old one's place, which stays as the backup.
/// A link is written through: its target is replaced and the link stays, so a save linked into
/// a synced folder keeps syncing.
/// </summary>
public static class SafeFile
{
    /// <summary>Where the previous content is kept: beside the file the path finally leads to.</summary>
    public static string BackupPathOf(string path) => Target(path) + ".bak";

    public static string TempPathOf(string path) => Target(path) + ".tmp";

    /// <summary>
    /// Writes through the callback; on any failure the old file is untouched and the exception
    /// goes on. Something other than a regular file in the way is refused with an IOException.
    /// Returns a note for the log when the write went through but something was off (the backup
    /// could not be kept), else null.
    /// </summary>
    public static string? Write(string path, Action<Stream> write, bool keepBackup = true)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(write);
        var target = Target(path);
        var kind = FileKinds.Of(target);
        if (kind is not (FileKind.Missing or FileKind.Regular))
        {
            throw new IOException($"{Shown(path, target)} is {FileKinds.Describe(kind)}, not a file, so it is left as it is.");
        }

        var folder = Path.GetDirectoryName(target);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        string? note = null;
        var backup = keepBackup ? BackupPathOf(target) : null;
        if (backup is not null && kind == FileKind.Regular && !ClearWay(backup))
        {
            note = $"{backup} is a folder with files in it, so this time the previous content is not kept as a backup";
            backup = null;
        }

        var temp = FreeTempPath(target);
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }

            if (kind == FileKind.Regular)
            {
                // Keeps the old file as the backup without a moment in which neither exists.
                File.Replace(temp, target, backup, ignoreMetadataErrors: true);
            }
            else
            {
                File.Move(temp, target);
            }
        }
        catch
        {
            TryDelete(temp);
            throw;
        }

        return note;
    }

    /// <summary>Reads a whole regular file unless it is longer than the cap; a folder, pipe or device is refused.</summary>
    public static byte[] ReadAll(string path, int maxLength)
    {
        var kind = FileKinds.Of(path);
        if (kind == FileKind.Missing)
        {
            throw new FileNotFoundException($"There is no file {path}.", path);
        }

        if (kind != FileKind.Regular)
        {
            throw new IOException($"{path} is {FileKinds.Describe(kind)}, not a file.");
        }

        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length > maxLength)
        {
            throw new IOException($"{path} is {stream.Length} bytes long, more than the {maxLength} allowed.");
        }

        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>
    /// Renames a file to the path followed by ".why-date" (a number added when that is taken), so no
    /// later write reaches it; the new path. A link is renamed itself, not what it points to.
    /// </summary>
    public static string KeepAside(string path, string why, DateTimeOffset when)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentException.ThrowIfNullOrEmpty(why);
        var stem = $"{path}.{why}-{when.UtcDateTime.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture)}";
        for (var n = 1; ; n++)
        {
            var aside = n == 1 ? stem : $"{stem}-{n}";
            if (File.Exists(aside) || Directory.Exists(aside) || new FileInfo(aside).LinkTarget is not null)
            {
                continue;
            }

            try
            {
                File.Move(path, aside, overwrite: false);
                return aside;
            }
            catch (IOException) when (File.Exists(aside) && File.Exists(path))
            {
                // Taken between the look and the move: the next number.
            }
        }
    }

    /// <summary>The file a path finally leads to through any links, as a full path.</summary>
    private static string Target(string path)
    {
        var full = Path.GetFullPath(path);
        return new FileInfo(full).LinkTarget is null ? full : File.ResolveLinkTarget(full, returnFinalTarget: true)?.FullName ?? full;
    }

    private static string Shown(string path, string target) =>
        target == Path.GetFullPath(path) ? path : $"{path} (a link to {target})";

    /// <summary>
    /// Makes room for the backup: a leftover empty folder goes; one with files in it is the
    /// player's and stays (false). Anything else there the replace removes itself.
    /// </summary>
    private static bool ClearWay(string backup)
    {
        if (!IsRealFolder(backup))
        {
            return true;
        }

        try
        {
            Directory.Delete(backup, recursive: false);
            return true;
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// The temporary file's name: the usual one, with any leftover of an earlier crash removed;
    /// when a folder sits there, a fresh name beside it, so no later write is blocked.
    /// </summary>
    private static string FreeTempPath(string target)
    {
        var temp = target + ".tmp";
        if (IsRealFolder(temp))
        {
            return $"{target}.{Guid.NewGuid():N}.tmp";
        }

        // A leftover file, a link or a pipe: unlinking touches nothing it might point at.
        return TryDelete(temp) ? temp : $"{target}.{Guid.NewGuid():N}.tmp";
    }

    private static bool IsRealFolder(string path) => Directory.Exists(path) && new DirectoryInfo(path).LinkTarget is null;

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }
}
