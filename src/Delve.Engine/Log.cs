namespace Delve.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>Where log lines go: the console in the game, a list in tests.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>The debug log of one world: every line to its sink, warnings and errors also to the log file once there is one.</summary>
public sealed class Log(ILogSink sink)
{
    private volatile bool fileOnly;

    public ILogSink Sink { get; } = sink;

    /// <summary>The data folder's log file, once the device is known; null before, or when none could be opened.</summary>
    public LogFile? File { get; private set; }

    public void Info(string message) => Write(new LogEntry(LogLevel.Info, message));

    public void Warning(string message) => Write(new LogEntry(LogLevel.Warning, message));

    public void Error(string message) => Write(new LogEntry(LogLevel.Error, message));

    /// <summary>From now on warnings and errors go to this file too; the one before is closed.</summary>
    public void WriteAlsoTo(LogFile? file)
    {
        var old = File;
        File = file;
        if (old is not null && old != file)
        {
            old.Dispose();
        }
    }

    /// <summary>
    /// After a crash the player is told once where the log is: from then on warnings and errors
    /// go to the log file only (to the console still when there is no file).
    /// </summary>
    public void KeepToFile() => fileOnly = true;

    private void Write(in LogEntry entry)
    {
        var file = File;
        if (!fileOnly || file is null || entry.Level == LogLevel.Info)
        {
            Sink.Write(entry);
        }

        file?.Write(entry);
    }
}

/// <summary>Info to standard output, warnings and errors to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogEntry entry)
    {
        switch (entry.Level)
        {
            case LogLevel.Info:
                Console.Out.WriteLine(entry.Message);
                break;
            case LogLevel.Warning:
                Console.Error.WriteLine("warning: " + entry.Message);
                break;
            default:
                Console.Error.WriteLine("error: " + entry.Message);
                break;
        }
    }
}

/// <summary>Keeps every line, for tests and tools that read the log back.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> entries = [];
    private readonly Lock gate = new();

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (gate)
            {
                return entries.ToArray();
            }
        }
    }

    public void Write(in LogEntry entry)
    {
        lock (gate)
        {
            entries.Add(entry);
        }
    }

    public void Clear()
    {
        lock (gate)
        {
            entries.Clear();
        }
    }
}
