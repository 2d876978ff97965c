using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;

namespace Delve.Testing;

/// <summary>
/// The real delve-collect in its own process, on a free port of the loopback address (it prints the
/// address it took); Kill ends it at once, as SIGKILL does, with no chance to finish anything.
/// </summary>
public sealed partial class CollectorProcess : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder output = new();

    private CollectorProcess(Process process) => this.process = process;

    public Uri Endpoint { get; private set; } = new("http://127.0.0.1/");

    /// <summary>What it printed so far.</summary>
    public string Output
    {
        get
        {
            lock (output)
            {
                return output.ToString();
            }
        }
    }

    /// <summary>Starts it with these options (say --data or --postgres) and variables; waits until it listens.</summary>
    public static CollectorProcess Start(IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null)
    {
        ArgumentNullException.ThrowIfNull(args);
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var a in (string[])[Path.Combine(AppContext.BaseDirectory, "delve-collect.dll"), "--urls", "http://127.0.0.1:0", .. args])
        {
            start.ArgumentList.Add(a);
        }

        start.Environment.Remove("DELVE_COLLECT_REPORT_TOKEN");
        start.Environment.Remove("DELVE_COLLECT_POSTGRES");
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }

        var collector = new CollectorProcess(Process.Start(start) ?? throw new InvalidOperationException("delve-collect did not start"));
        var process = collector.process;
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        void Take(string? line)
        {
            collector.Note(line);
            if (line is not null && Listening().Match(line) is { Success: true } m)
            {
                listening.TrySetResult(new Uri(m.Groups[1].Value + "/"));
            }
        }

        process.OutputDataReceived += (_, e) => Take(e.Data);
        process.ErrorDataReceived += (_, e) => Take(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        process.StandardInput.Close();
        if (!listening.Task.Wait(TimeSpan.FromSeconds(60)))
        {
            collector.Dispose();
            throw new InvalidOperationException("delve-collect did not start listening: " + collector.Output);
        }

        collector.Endpoint = listening.Task.Result;
        return collector;
    }

    /// <summary>Ends the process at once (SIGKILL) and waits until it is gone.</summary>
    public void Kill()
    {
        if (!process.HasExited)
        {
            process.Kill();
        }

        process.WaitForExit();
    }

    public void Dispose()
    {
        Kill();
        process.Dispose();
    }

    private void Note(string? text)
    {
        if (text is not null)
        {
            lock (output)
            {
                output.AppendLine(text);
            }
        }
    }

    [GeneratedRegex(@"^delve-collect: listening on (http://[^ ,]+)")]
    private static partial Regex Listening();
}
