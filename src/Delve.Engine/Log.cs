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

/// <summary>The debug log of one world.</summary>
public sealed class Log(ILogSink sink)
{
    public ILogSink Sink { get; } = sink;

    public void Info(string message) => Sink.Write(new LogEntry(LogLevel.Info, message));

    public void Warning(string message) => Sink.Write(new LogEntry(LogLevel.Warning, message));

    public void Error(string message) => Sink.Write(new LogEntry(LogLevel.Error, message));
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
