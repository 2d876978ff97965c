using System.Diagnostics;
using Delve.Game.Progress;
using Delve.Testing;

namespace Delve.Desktop.Tests.Cli;

/// <summary>`delve simulate` as its own process: killed outright, and talking to a server that never answers.</summary>
// Whole games at full speed: one class at a time, so the window tests beside them keep their pace.
[Collection(nameof(SimulateCommandTests))]
public sealed class SimulateProcessTests : IDisposable
{
    private readonly TempFolder home = new();

    public void Dispose() => home.Dispose();

    private string Data => home.File("data");

    /// <summary>Starts the real program on the data folder; every line it prints goes to the callback as it comes.</summary>
    private Process Start(Action<string> onLine, params string[] args) => Start(onLine, [], args);

    /// <summary>As above, with NAME=VALUE variables set for the program.</summary>
    private Process Start(Action<string> onLine, string[] variables, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "delve.dll"));
        foreach (var a in (string[])["simulate", "--data-dir", Data, .. args])
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["XDG_CONFIG_HOME"] = home.File("config");
        start.Environment.Remove("DELVE_TELEMETRY_HOST");
        start.Environment.Remove("DELVE_TELEMETRY_TIMEOUT");
        foreach (var variable in variables)
        {
            var at = variable.IndexOf('=', StringComparison.Ordinal);
            start.Environment[variable[..at]] = variable[(at + 1)..];
        }

        var process = Process.Start(start)!;
        process.StandardInput.Close();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                onLine(e.Data);
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                onLine("stderr: " + e.Data);
            }
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private SaveData? Saved()
    {
        var file = Path.Combine(Data, "saveData.dat");
        return File.Exists(file) ? SaveFile.Read(File.ReadAllBytes(file)).Data : null;
    }

    [Fact]
    public void KillingARunningSimulationAtAnyMomentLeavesAWholeSaveWithEveryRunItReported()
    {
        // Killed a moment after a run's line: at home, where the run's save was just written and the
        // next is about to be, or a little later, in the middle of the next run.
        var moments = new (int Line, int DelayMs)[] { (1, 0), (1, 3), (2, 1), (1, 40), (3, 0), (2, 150) };
        var finished = new HashSet<int>();
        foreach (var (line, delay) in moments)
        {
            var lines = new List<string>();
            using var reached = new ManualResetEventSlim();
            using var process = Start(l =>
            {
                lock (lines)
                {
                    lines.Add(l);
                    if (lines.Count(static x => x.StartsWith("run ", StringComparison.Ordinal)) >= line)
                    {
                        reached.Set();
                    }
                }
            }, "--runs", "100", "--seed", (line * 100 + delay).ToString(System.Globalization.CultureInfo.InvariantCulture));
            Assert.True(reached.Wait(TimeSpan.FromSeconds(60)), string.Join('\n', lines));
            Thread.Sleep(delay);
            process.Kill();
            Assert.True(process.WaitForExit(10_000));

            string[] printed;
            lock (lines)
            {
                printed = [.. lines];
            }

            Assert.DoesNotContain(printed, static l => l.StartsWith("stderr:", StringComparison.Ordinal));
            finished.UnionWith(printed.Where(static l => l.Contains(" result=finished ", StringComparison.Ordinal))
                .Select(static l => int.Parse(l.Split(' ')[2]["dungeon=".Length..], System.Globalization.CultureInfo.InvariantCulture)));
            var save = Saved();
            Assert.NotNull(save);
            Assert.Superset(finished, save.finishedDungeons.Select(static d => d.id).ToHashSet());
        }

        // The next start plays on from the save, without a word about a damaged file.
        var next = new List<string>();
        using var again = Start(next.Add, "--runs", "1");
        Assert.True(again.WaitForExit(60_000));
        again.WaitForExit();
        Assert.Equal(0, again.ExitCode);
        Assert.DoesNotContain(next, static l => l.StartsWith("stderr:", StringComparison.Ordinal));
        Assert.StartsWith("run 1 dungeon=", next[0], StringComparison.Ordinal);
    }

    [Fact]
    public async Task AServerThatAcceptsAndNeverAnswersHoldsTheExitOnlyForTheClosingGrace()
    {
        using var server = new LoopbackHttpServer();
        using var listening = new CancellationTokenSource();
        var accepted = 0;
        var collector = Task.Run(async () =>
        {
            while (!listening.IsCancellationRequested)
            {
                try
                {
                    await server.ReceiveAsync(answer: false);
                    Interlocked.Increment(ref accepted);
                }
                catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or System.Net.Sockets.SocketException or IOException)
                {
                    return;
                }
            }
        });
        var lines = new List<string>();

        // Posts may take ten minutes here, so only the closing grace can end the wait at exit: a
        // game that waited for an answer would not be done within the minute this test gives it.
        using var process = Start(l =>
        {
            lock (lines)
            {
                lines.Add(l);
            }
        }, ["DELVE_TELEMETRY_TIMEOUT=600"], "--runs", "2", "--telemetry-host", "127.0.0.1:" + server.Port);

        Assert.True(process.WaitForExit(60_000));
        process.WaitForExit();
        await listening.CancelAsync();
        server.Dispose();
        await collector;

        Assert.Equal(0, process.ExitCode);
        // A post per change of the save: the closing home, unchanged since its arrival, sends none.
        Assert.Equal(4, accepted);
        Assert.Equal(3, lines.Count);
        Assert.NotNull(Saved());
    }
}
