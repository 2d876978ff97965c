using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Delve.Engine;
using Delve.Engine.Net;
using Delve.Engine.Storage;
using Delve.Game.Content;
using Delve.Game.Progress;

namespace Delve.Bench;

/// <summary>
/// What the home scene's closing costs the frame thread: the telemetry post (body built and handed
/// over) and the file write of one save, call after call in a fresh process, against a collection
/// server on the loopback address. Each call is a separate frame; the first pays for everything
/// the process has not done yet.
/// --known-device reads the device identifier before the first call, as every start but the very
/// first finds it kept; without it the first post also makes the identifier's file.
/// Before the first call it does what the home scene does when it starts (loads the save and
/// warms the writer on the thread pool) and waits --home-ms (500) as a player would; --cold
/// leaves the start's part out, for comparison.
/// Run: dotnet run -c Release --project bench/Delve.Bench -- save-post [--items 2200] [--calls 8] [--off] [--known-device] [--home-ms 500] [--cold]
/// </summary>
public static class SavePostBench
{
    public static int Run(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var items = BenchOptions.Int(args, "--items", 2200);
        var calls = BenchOptions.Int(args, "--calls", 8);
        var off = BenchOptions.Has(args, "--off");
        var cold = BenchOptions.Has(args, "--cold");
        var homeMs = BenchOptions.Int(args, "--home-ms", 500);
        var folder = Directory.CreateTempSubdirectory("delve-bench-").FullName;
        using var server = new TcpListener(IPAddress.Loopback, 0);
        server.Start();
        var received = 0;
        var serving = Task.Run(() => Serve(server, () => Interlocked.Increment(ref received)));
        try
        {
            using var world = new World(new WorldOptions { Seed = 1, LogSink = new MemoryLogSink() });
            using var scope = world.Enter();
            ProgramRun.Of(world);
            world.Storage = new GameStorage(folder, world.Log);
            if (BenchOptions.Has(args, "--known-device"))
            {
                _ = world.Storage.DeviceId;
            }
            var port = ((IPEndPoint)server.LocalEndpoint).Port;
            world.Telemetry = off ? null : new TelemetryClient(new Uri($"http://127.0.0.1:{port}/"));
            var data = Sample(items);
            if (!cold)
            {
                var t = Stopwatch.GetTimestamp();
                _ = SaveManager.Load();
                var loaded = Stopwatch.GetTimestamp();
                var warm = SaveManager.WarmUp();
                var handed = Stopwatch.GetTimestamp();
                var ready = warm.Wait(homeMs);
                Console.WriteLine(string.Create(
                    CultureInfo.InvariantCulture,
                    $"save-post start load_ms={Ms(t, loaded):0.000} warm_handoff_ms={Ms(loaded, handed):0.000} warm_done={ready} warm_ms={Ms(handed, Stopwatch.GetTimestamp()):0.0}"));
                Thread.Sleep(Math.Max(0, homeMs - (int)Ms(handed, Stopwatch.GetTimestamp())));
            }

            for (var call = 1; call <= calls; call++)
            {
                var t0 = Stopwatch.GetTimestamp();
                LogManager.SendSaveData(data);
                var t1 = Stopwatch.GetTimestamp();
                SaveManager.Save(data);
                var t2 = Stopwatch.GetTimestamp();
                Console.WriteLine(string.Create(
                    CultureInfo.InvariantCulture,
                    $"save-post items={items} telemetry={(off ? "off" : "on")} call={call} post_ms={Ms(t0, t1):0.000} save_ms={Ms(t1, t2):0.000} frame_ms={Ms(t0, t2):0.000}"));

                // The next home scene closes some frames later.
                Thread.Sleep(100);
            }

            var flushed = world.Telemetry?.Flush(TimeSpan.FromSeconds(5)) ?? true;
            world.Telemetry?.Dispose();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"save-post posts_received={Volatile.Read(ref received)} flushed={flushed}"));
            return 0;
        }
        finally
        {
            server.Stop();
            serving.Wait(TimeSpan.FromSeconds(2));
            Directory.Delete(folder, recursive: true);
        }
    }

    private static Delve.Game.Progress.SaveData Sample(int items) => new()
    {
        activeDungeonId = 3,
        totalPlayedTime = 7200,
        currency = new SCurrency(123456, 12),
        heroes = [new SHero(0, 40, 512.25f, [.. Enumerable.Range(0, items).Select(i => new SItem(100 + i, i % 30, i % 8 == 0))])],
        finishedDungeons = [.. Enumerable.Range(0, 12).Select(i => new SDungeon(i))],
    };

    /// <summary>Answers every post with 200 and an empty body, until the listener stops.</summary>
    private static void Serve(TcpListener server, Action onPost)
    {
        var buffer = new byte[64 * 1024];
        while (true)
        {
            TcpClient client;
            try
            {
                client = server.AcceptTcpClient();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            using (client)
            {
                var stream = client.GetStream();
                stream.ReadTimeout = 2000;
                var text = new System.Text.StringBuilder();
                try
                {
                    // Headers, then as many body bytes as they announce.
                    int read;
                    while ((read = stream.Read(buffer)) > 0)
                    {
                        text.Append(System.Text.Encoding.ASCII.GetString(buffer, 0, read));
                        var s = text.ToString();
                        var end = s.IndexOf("\r\n\r\n", StringComparison.Ordinal);
                        if (end >= 0 && s.Length - end - 4 >= ContentLength(s))
                        {
                            break;
                        }
                    }

                    stream.Write("HTTP/1.1 200 OK\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"u8);
                    onPost();
                }
                catch (IOException)
                {
                }
            }
        }
    }

    private static int ContentLength(string head)
    {
        const string Key = "Content-Length:";
        var at = head.IndexOf(Key, StringComparison.OrdinalIgnoreCase);
        if (at < 0)
        {
            return 0;
        }

        var line = head[(at + Key.Length)..head.IndexOf('\r', at)];
        return int.Parse(line.Trim(), CultureInfo.InvariantCulture);
    }

    private static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;
}
