using System.Diagnostics;

namespace Delve.Desktop.Tests;

/// <summary>
/// A real sound server for a test: PulseAudio with one null sink, in a runtime folder of its own,
/// so the game started with <see cref="Environment"/> plays into it (ALSA's default goes there too)
/// and <see cref="Record"/> hears what it plays through the sink's monitor.
/// </summary>
public sealed class SoundServer : IDisposable
{
    public const int Rate = 44100;

    private readonly string runtime;

    private SoundServer(string runtime) => this.runtime = runtime;

    /// <summary>What a program needs in its environment to play into this server.</summary>
    public IReadOnlyDictionary<string, string?> Environment => new Dictionary<string, string?> { ["XDG_RUNTIME_DIR"] = runtime, ["PULSE_SERVER"] = null };

    /// <summary>Starts the server and waits until it answers.</summary>
    public static SoundServer Start()
    {
        var server = new SoundServer(Directory.CreateTempSubdirectory("delve-sound-").FullName);
        if (server.Tool("pulseaudio", "-D", "--exit-idle-time=-1", "-n", "-L", "module-null-sink sink_name=rec", "-L", "module-native-protocol-unix") != 0)
        {
            throw new Xunit.Sdk.XunitException("The sound server (pulseaudio) did not start.");
        }

        var until = DateTime.UtcNow + GameSession.Patience;
        while (server.Tool("pactl", "info") != 0)
        {
            if (DateTime.UtcNow > until)
            {
                throw new Xunit.Sdk.XunitException("The sound server never answered pactl info.");
            }

            Thread.Sleep(100);
        }

        return server;
    }

    /// <summary>Starts recording the sink; the recording ends when it is disposed or read.</summary>
    public Recording Record() => new(Process.Start(Info("parec", "-d", "rec.monitor", "--format=s16le", "--rate=44100", "--channels=2", "--latency-msec=20"))!);

    public void Dispose()
    {
        Tool("pactl", "exit");
        try
        {
            Directory.Delete(runtime, recursive: true);
        }
        catch (IOException)
        {
            // The server's socket may still be going away; the folder is a temporary one.
        }
    }

    /// <summary>Runs one of the server's tools to its end; its exit code.</summary>
    private int Tool(string tool, params string[] args)
    {
        using var p = Process.Start(Info(tool, args))!;
        _ = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(GameSession.Patience))
        {
            p.Kill();
            return -1;
        }

        return p.ExitCode;
    }

    private ProcessStartInfo Info(string tool, params string[] args)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.Environment["XDG_RUNTIME_DIR"] = runtime;
        start.Environment.Remove("PULSE_SERVER");
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        return start;
    }

    /// <summary>What the sink played while it was recorded: 16-bit stereo samples.</summary>
    public sealed class Recording : IDisposable
    {
        private readonly Process parec;
        private readonly MemoryStream bytes = new();
        private readonly Task copying;
        private bool stopped;

        public Recording(Process parec)
        {
            this.parec = parec;
            copying = parec.StandardOutput.BaseStream.CopyToAsync(bytes);
            _ = parec.StandardError.ReadToEndAsync();
        }

        /// <summary>Ends the recording and measures it from its first sound on (silence before the game starts playing is left out).</summary>
        public Loudness Stop()
        {
            Dispose();
            copying.Wait(GameSession.Patience);
            var data = bytes.ToArray();
            var samples = new short[data.Length / 2];
            Buffer.BlockCopy(data, 0, samples, 0, samples.Length * 2);
            var first = Array.FindIndex(samples, static s => s != 0);
            var heard = first < 0 ? [] : samples[first..];
            double sum = 0;
            var peak = 0;
            var clipped = 0;
            foreach (var s in heard)
            {
                sum += (double)s * s;
                peak = Math.Max(peak, Math.Abs((int)s));
                clipped += s is short.MaxValue or short.MinValue ? 1 : 0;
            }

            var rms = heard.Length == 0 ? 0 : Math.Sqrt(sum / heard.Length);
            return new Loudness(samples.Length / 2.0 / Rate, rms, peak, clipped);
        }

        public void Dispose()
        {
            if (stopped)
            {
                return;
            }

            stopped = true;
            if (!parec.HasExited)
            {
                parec.Kill();
                parec.WaitForExit();
            }

            parec.Dispose();
        }
    }

    /// <summary>A recording's length in seconds, its RMS and peak (of 32,767) and how many samples sat at full scale.</summary>
    public readonly record struct Loudness(double Seconds, double Rms, int Peak, int Clipped);
}
