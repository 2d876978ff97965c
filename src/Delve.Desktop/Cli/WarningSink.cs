using Delve.Engine;

namespace Delve.Desktop.Cli;

/// <summary>Warnings and errors to the error stream; the game's notes (a save written) stay out of the output.</summary>
internal sealed class WarningSink(TextWriter error) : ILogSink
{
    private readonly Lock gate = new();

    public void Write(in LogEntry entry)
    {
        if (entry.Level == LogLevel.Info)
        {
            return;
        }

        lock (gate)
        {
            error.WriteLine($"{(entry.Level == LogLevel.Error ? "error" : "warning")}: {entry.Message}");
        }
    }
}
