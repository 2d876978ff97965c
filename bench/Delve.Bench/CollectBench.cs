/*
 * Builds the post bodies up front, then gives each chosen database two runs, each with a server
 * process and a store of its own. The first run is warmed up and measured; in the second the
 * server is killed part way. Drive sends the load and returns a Load with the hashes of the
 * acknowledged bodies, and Stored looks those hashes up in the database once the server's using
 * block has ended. That order matters, because the claim under test is what the store holds
 * without the server. The exit code is 1 when a count does not match or a measured post is
 * refused.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using Delve.Collector.Storage;
using Delve.Testing;

namespace Delve.Bench;

/// <summary>
/// delve-collect under load, as its own process: the game's own bodies (its encoder, saves of players
/// who progress) from many devices at once, against SQLite and against a PostgreSQL cluster started
/// for the bench. Reports posts a second, the latency of each post until its 200, and that every
/// acknowledged post is stored; then kills the server (SIGKILL) under the same load and counts again.
/// Run: dotnet run -c Release --project bench/Delve.Bench -- collect [--devices 10000] [--posts 100000] [--concurrency 64] [--db sqlite,postgres]
/// </summary>
public static class CollectBench
{
    /// <summary>
    /// Posts sent before the measured load: 3000 over 500 devices, so each warm-up device sends 6
    /// saves.
    /// </summary>
    private const int WarmUp = 3000;

    public static int Run(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var devices = BenchOptions.Int(args, "--devices", 10_000);
        var posts = BenchOptions.Int(args, "--posts", 100_000);
        var concurrency = BenchOptions.Int(args, "--concurrency", 64);
        var databases = (BenchOptions.Text(args, "--db") ?? "sqlite,postgres").Split(',', StringSplitOptions.RemoveEmptyEntries);
        // Checked before any body is built or server started. Names are not trimmed, so "sqlite,
        // postgres" is refused for its space.
        if (devices < 1 || posts < 1 || concurrency < 1 || databases.Any(static d => d is not ("sqlite" or "postgres")))
        {
            throw new BadOptionException("--devices, --posts and --concurrency take numbers above 0, and --db a list of sqlite and postgres.");
        }

        // Device d's k-th save is post k * devices + d: every device moves on step by step.
        var bodies = Enumerable.Range(0, posts).Select(i => PlayerSaves.Post(PlayerSaves.Device(i % devices), PlayerSaves.At(i % devices, i / devices))).ToArray();
        var warm = Enumerable.Range(0, WarmUp).Select(static i => PlayerSaves.Post("warm-" + (i % 500).ToString(CultureInfo.InvariantCulture), PlayerSaves.At(i % 500, i / 500))).ToArray();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"collect bodies={posts} devices={devices} mean_body_bytes={bodies.Average(static b => b.Length):0} concurrency={concurrency}"));

        // One cluster serves both PostgreSQL runs, each in a new database. It is null only when
        // postgres was not asked for, which is why the branches below may use it with "!".
        using var postgres = databases.Contains("postgres") ? TemporaryPostgres.Start() : null;
        var results = new Dictionary<string, Load>();
        var failed = false;
        foreach (var database in databases)
        {
            using var folder = new TempFolder();
            string[] where = database == "postgres" ? ["--postgres", postgres!.NewDatabase()] : ["--data", folder.Path];
            Load load;
            // The block ends the server before Stored opens the same database; the folder,
            // declared outside it, lasts until the end of the loop pass.
            using (var server = CollectorProcess.Start(where))
            {
                // The warm-up's result is dropped. Its posts stay in the database but do not
                // disturb the count, as Stored looks only for the hashes it is given.
                Drive(server.Endpoint, warm, concurrency, killAfter: null);
                load = Drive(server.Endpoint, bodies, concurrency, killAfter: null);
            }

            var stored = Stored(where, load.Acknowledged);
            // A refusal fails the bench here, as nothing disturbs this server. Posts that got no
            // answer are only printed.
            failed |= stored != load.Acknowledged.Count || load.Refused > 0;
            results[database] = load;
            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"collect db={database} posts={bodies.Length} acknowledged={load.Acknowledged.Count} refused={load.Refused} failed={load.Failed} posts_per_s={load.PerSecond:0} p50_ms={load.P50:0.00} p99_ms={load.P99:0.00} max_ms={load.Max:0.0} stored={stored} stored_equals_acknowledged={stored == load.Acknowledged.Count}"));

            // Killed at once while the same load runs on a fresh database, a third of the way in.
            using var killFolder = new TempFolder();
            string[] killWhere = database == "postgres" ? ["--postgres", postgres!.NewDatabase()] : ["--data", killFolder.Path];
            Load killed;
            using (var server = CollectorProcess.Start(killWhere))
            {
                // With the default 100000 posts the kill comes at acknowledgement 33333. This run
                // has no warm-up.
                killed = Drive(server.Endpoint, bodies, concurrency, killAfter: (bodies.Length / 3, server.Kill));
            }

            var storedAfterKill = Stored(killWhere, killed.Acknowledged);
            // Only a lost acknowledged post counts against this run: unanswered posts are expected
            // after a kill, and one that was stored without its answer is not counted.
            failed |= storedAfterKill != killed.Acknowledged.Count;
            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"collect-kill db={database} acknowledged_before_kill={killed.Acknowledged.Count} unanswered={killed.Failed} acknowledged_and_stored={storedAfterKill} lost={killed.Acknowledged.Count - storedAfterKill}"));
        }

        // Needs both databases in one run. Above 1 means PostgreSQL took more posts a second, but
        // for p99 and p50 it means PostgreSQL was slower.
        if (results.TryGetValue("sqlite", out var lite) && results.TryGetValue("postgres", out var pg))
        {
            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"collect ratio postgres/sqlite posts_per_s={pg.PerSecond / lite.PerSecond:0.00} p99={pg.P99 / lite.P99:0.00} p50={pg.P50 / lite.P50:0.00}"));
        }

        return failed ? 1 : 0;
    }

    /// <summary>Posts every body once, so many at a time; killAfter ends the server once that many are acknowledged.</summary>
    private static Load Drive(Uri endpoint, byte[][] bodies, int concurrency, (int Count, Action Kill)? killAfter)
    {
        // One connection for each worker, kept for the whole run, so that posts neither queue for
        // a connection nor pay for a recycled one.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = concurrency, PooledConnectionLifetime = Timeout.InfiniteTimeSpan })
        {
            BaseAddress = endpoint,
            Timeout = TimeSpan.FromSeconds(30),
        };
        // Both arrays are indexed by body. A slot is written only by the worker that claimed its
        // index, so they need no lock, and they are read after all workers have ended.
        var latencies = new double[bodies.Length];
        var acknowledged = new bool[bodies.Length];
        // Starts at -1 because Increment returns the new value, which makes the first claimed
        // index 0.
        int next = -1, acks = 0, refused = 0, failed = 0, killed = 0;
        var started = Stopwatch.GetTimestamp();
        async Task Worker()
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < bodies.Length)
            {
                using var content = new ByteArrayContent(bodies[i]);
                content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
                var t0 = Stopwatch.GetTimestamp();
                try
                {
                    using var response = await http.PostAsync(new Uri("/", UriKind.Relative), content).ConfigureAwait(false);
                    latencies[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                    if ((int)response.StatusCode == 200)
                    {
                        acknowledged[i] = true;
                        // Increment hands out each count once, so one worker reaches the kill
                        // count; without killAfter the comparison with null is false. The flag is
                        // set before Kill runs, so workers whose posts then break already see it.
                        if (Interlocked.Increment(ref acks) == killAfter?.Count && Interlocked.Exchange(ref killed, 1) == 0)
                        {
                            killAfter.Value.Kill();
                        }
                    }
                    else
                    {
                        Interlocked.Increment(ref refused);
                    }
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
                {
                    Interlocked.Increment(ref failed);
                    // After the kill a worker leaves at its first failure instead of trying all
                    // remaining bodies. Before it, the worker goes on to the next body and the
                    // failed one is not sent again.
                    if (Volatile.Read(ref killed) == 1)
                    {
                        return;
                    }
                }
            }
        }

        Task.WaitAll([.. Enumerable.Range(0, concurrency).Select(_ => Task.Run(Worker))]);
        var seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        // Refused and failed posts are left out of the latencies. The ascending order makes the
        // last entry the maximum.
        var answered = latencies.Where((_, i) => acknowledged[i]).Order().ToArray();
        // Bodies are known by the lower-case hex SHA-256 of their bytes, which must match the text
        // form of the hashes the store returns. The rate counts acknowledged posts only.
        return new Load(
            [.. bodies.Where((_, i) => acknowledged[i]).Select(static b => Convert.ToHexStringLower(SHA256.HashData(b)))],
            refused,
            failed,
            answered.Length / seconds,
            FrameSample.Percentile(answered, 0.5),
            FrameSample.Percentile(answered, 0.99),
            answered.Length == 0 ? 0 : answered[^1]);
    }

    /// <summary>How many of the acknowledged posts the database holds, read after the server is gone.</summary>
    private static int Stored(string[] where, IReadOnlyList<string> acknowledged)
    {
        // Reads the same two arguments the server was started with: the option's name, then the
        // connection text or the folder.
        PostStore store = where[0] == "--postgres" ? new PostgresStore(where[1]) : new SqliteStore(where[1]);
        try
        {
            var hashes = store.HashesAsync(default).GetAwaiter().GetResult();
            return acknowledged.Count(hashes.Contains);
        }
        finally
        {
            store.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    /// <summary>
    /// Refused counts answers other than 200, Failed counts posts with no answer. P50, P99 and Max
    /// are milliseconds.
    /// </summary>
    private sealed record Load(IReadOnlyList<string> Acknowledged, int Refused, int Failed, double PerSecond, double P50, double P99, double Max);
}
