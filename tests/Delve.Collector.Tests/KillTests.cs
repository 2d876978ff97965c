/*
 * Loads a live collector with 32 concurrent posters, kills it after at least 3000 posts were
 * answered with 200, and looks up the hash of each of those in the store. The posters share a
 * counter, a bag of acknowledged hashes and a stop token of 60 seconds, and they end when the kill
 * makes their requests fail. Last, the server is started again on the same data.
 */
using System.Collections.Concurrent;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using Delve.Collector.Storage;
using Delve.Testing;

namespace Delve.Collector.Tests;

/// <summary>The real server killed outright (SIGKILL) while posts pour in: every post it acknowledged is stored.</summary>
[Collection(nameof(PostgresFixture))]
public sealed class KillTests(PostgresFixture postgres)
{
    public static TheoryData<string> Databases() => ServerTests.Databases();

    [Theory]
    [MemberData(nameof(Databases))]
    public async Task NothingAcknowledgedIsLostWhenTheServerIsKilledUnderLoad(string database)
    {
        using var data = new TempFolder();
        // The same arguments serve both starts, and the second element is also the connection
        // string for opening the PostgreSQL store.
        string[] where = database == "postgres" ? ["--postgres", postgres.NewDatabase()] : ["--data", data.Path];
        var acknowledged = new ConcurrentBag<string>();
        using (var server = CollectorProcess.Start(where))
        {
            using var http = new HttpClient { BaseAddress = server.Endpoint, Timeout = TimeSpan.FromSeconds(10) };
            using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            // Starts at -1 because Interlocked.Increment returns the new value, which makes the
            // first post number 0.
            var next = -1;
            async Task Poster()
            {
                while (!stop.IsCancellationRequested)
                {
                    var n = Interlocked.Increment(ref next);
                    // Spreads the posts over 500 devices, each moving on one step per round: post
                    // 1234 is step 2 of device 234.
                    var body = PlayerSaves.Post(PlayerSaves.Device(n % 500), PlayerSaves.At(n % 500, n / 500));
                    using var content = new ByteArrayContent(body);
                    content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
                    try
                    {
                        using var response = await http.PostAsync(new Uri("/", UriKind.Relative), content, stop.Token);
                        if ((int)response.StatusCode == 200)
                        {
                            // Recorded only after the 200 has arrived, and as lowercase hex, the
                            // form in which the store's hashes are compared below.
                            acknowledged.Add(Convert.ToHexStringLower(SHA256.HashData(body)));
                        }
                    }
                    catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException)
                    {
                        // The server is gone: the posts in flight were never acknowledged.
                        return;
                    }
                }
            }

            // ToList starts the posters now; without it the lazy query would start none until
            // WhenAll.
            var posters = Enumerable.Range(0, 32).Select(_ => Task.Run(Poster)).ToList();
            while (acknowledged.Count < 3000 && !stop.IsCancellationRequested)
            {
                await Task.Delay(5);
            }

            server.Kill();
            // Once the posters have ended, nothing adds to the bag any more and it can be counted.
            await Task.WhenAll(posters);
        }

        Assert.True(acknowledged.Count >= 3000, $"only {acknowledged.Count} posts were acknowledged before the kill");
        await using PostStore store = database == "postgres" ? new PostgresStore(where[1]) : new SqliteStore(data.Path);
        var stored = await store.HashesAsync(default);
        // Checked in one direction only: the store may also hold posts whose answer was cut off by
        // the kill.
        var lost = acknowledged.Where(h => !stored.Contains(h)).ToList();
        Assert.True(lost.Count == 0, $"{lost.Count} of {acknowledged.Count} acknowledged posts are not stored");

        // And it starts again on what the kill left.
        using var again = CollectorProcess.Start(where);
    }
}
