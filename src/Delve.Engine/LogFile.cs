using System.Globalization;
using Delve.Engine.Storage;

namespace Delve.Engine;

/// <summary>
/// The log kept in the data folder for a player who started the game from an icon and has no
/// console: delve.log holds this run's warnings and errors, each with its time, and delve.log.1
/// the previous run's. Lines are rare, so each goes to the disk at once and a crash loses none.
/// A file that cannot be written is given up on quietly: the log never stops the game.
/// </summary>
public sealed class LogFile : ILogSink, IDisposable
{
    public const string FileName = "delve.log";

    public const string PreviousFileName = "delve.log.1";

    private readonly Lock gate = new();
    private StreamWriter? writer;

    private LogFile(string path, StreamWriter writer)
    {
        Path = path;
        this.writer = writer;
    }

    public string Path { get; }

    /// <summary>
    /// Keeps the previous run's log and starts a new one in the folder, headed by a line with the time;
    /// null with the reason when it cannot (a read-only folder, a folder or a pipe in the way).
    /// </summary>
    public static LogFile? Open(string folder, string heading, out string? problem)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentNullException.ThrowIfNull(heading);
        var path = System.IO.Path.Combine(folder, FileName);
        var previous = System.IO.Path.Combine(folder, PreviousFileName);
        try
        {
            var kind = FileKinds.Of(path);
            if (kind is not (FileKind.Missing or FileKind.Regular))
            {
                problem = $"{path} is {FileKinds.Describe(kind)}, not a file, so this run keeps no log file.";
                return null;
            }

            var previousKind = FileKinds.Of(previous);
            if (kind == FileKind.Regular && previousKind is FileKind.Missing or FileKind.Regular)
            {
                File.Move(path, previous, overwrite: true);
            }

            Directory.CreateDirectory(folder);
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
            var file = new LogFile(path, new StreamWriter(stream) { AutoFlush = true });
            file.WriteLine($"{Now()} {heading}");
            problem = null;
            return file;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"the log file {path} cannot be written ({e.Message}), so this run keeps none.";
            return null;
        }
    }

    /// <summary>Warnings and errors, with the time; the game's notes stay on the console.</summary>
    public void Write(in LogEntry entry)
    {
        if (entry.Level == LogLevel.Info)
        {
            return;
        }

        WriteLine($"{Now()} {(entry.Level == LogLevel.Error ? "error" : "warning")}: {entry.Message}");
    }

    public void Dispose()
    {
        lock (gate)
        {
            Drop();
        }
    }

    private void WriteLine(string line)
    {
        lock (gate)
        {
            if (writer is null)
            {
                return;
            }

            try
            {
                writer.WriteLine(line);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                // A full disk or a folder gone: the console still has every line.
                Drop();
            }
        }
    }

    private static string Now() => DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss'Z'", CultureInfo.InvariantCulture);

    private void Drop()
    {
        try
        {
            writer?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // What could not be flushed is lost with the file.
        }

        writer = null;
    }
}
