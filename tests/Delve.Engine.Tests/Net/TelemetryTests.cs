/*
 * Covers turning a host setting into an endpoint, and posting bodies to that endpoint without
 * blocking or failing the caller. The parsing tests need no network. The posting tests pair a
 * TelemetryClient with a loopback server: most start a receive, call Post, await the request, and
 * then use Flush to wait for the client to finish.
 */
using Delve.Engine.Net;
using Delve.Testing;

namespace Delve.Engine.Tests.Net;

public class TelemetryTests
{
    /// <summary>
    /// A null expectation means the host is refused. Surrounding blanks are trimmed, and a bare ::1
    /// gains brackets, since its colons would otherwise read as a port separator. Ports 0 and 70000
    /// fall outside 1 to 65535.
    /// </summary>
    [Theory]
    [InlineData("collector.example", "http://collector.example:5000/")]
    [InlineData(" collector.example:8080 ", "http://collector.example:8080/")]
    [InlineData("127.0.0.1", "http://127.0.0.1:5000/")]
    [InlineData("[::1]", "http://[::1]:5000/")]
    [InlineData("[::1]:7000", "http://[::1]:7000/")]
    [InlineData("::1", "http://[::1]:5000/")]
    [InlineData("http://collector.example", null)]
    [InlineData("collector.example/path", null)]
    [InlineData("user@collector.example", null)]
    [InlineData("collector.example:0", null)]
    [InlineData("collector.example:70000", null)]
    [InlineData("collector.example:port", null)]
    [InlineData("bad host", null)]
    [InlineData("", null)]
    public void HostsParseToTheRootPathOnPort5000UnlessTheyNameAPort(string host, string? expected) =>
        Assert.Equal(expected, TelemetryEndpoint.Parse(host)?.ToString());

    /// <summary>
    /// A blank environment value counts as unset, so it falls through to the settings. DO_NOT_TRACK
    /// at 1 beats even a command-line host, while 0 leaves telemetry on. Neither opting out nor
    /// having no host is reported as a problem.
    /// </summary>
    [Theory]
    [InlineData("cli.example", "env.example", "settings.example", null, "http://cli.example:5000/")]
    [InlineData(null, "env.example", "settings.example", null, "http://env.example:5000/")]
    [InlineData(null, null, "settings.example", null, "http://settings.example:5000/")]
    [InlineData(null, "  ", "settings.example", "0", "http://settings.example:5000/")]
    [InlineData("cli.example", "env.example", "settings.example", "1", null)]
    [InlineData(null, null, null, null, null)]
    public void TheHostComesFromTheCommandLineThenTheEnvironmentThenTheSettings(string? cli, string? env, string? settings, string? doNotTrack, string? expected)
    {
        string? Environment(string name) => name switch
        {
            "DELVE_TELEMETRY_HOST" => env,
            "DO_NOT_TRACK" => doNotTrack,
            _ => null,
        };

        var endpoint = TelemetryEndpoint.Resolve(cli, Environment, settings, out var problem);

        Assert.Equal(expected, endpoint?.ToString());
        Assert.Null(problem);
    }

    [Fact]
    public void ABadHostTurnsTelemetryOffAndSaysWhy()
    {
        Assert.Null(TelemetryEndpoint.Resolve("http://x/y", _ => null, null, out var problem));
        Assert.Contains("http://x/y", problem, StringComparison.Ordinal);
    }

    [Fact]
    public async Task APostArrivesWithExactlyItsBodyAndContentType()
    {
        using var server = new LoopbackHttpServer();
        using var client = new TelemetryClient(server.Endpoint);
        var body = "%7b%22a%22%3a1%7d"u8.ToArray();

        var received = server.ReceiveAsync();
        client.Post(body, "application/x-www-form-urlencoded");
        var request = await received;

        Assert.Equal("POST / HTTP/1.1", request.RequestLine);
        Assert.Equal(body, request.Body);
        Assert.Equal("application/x-www-form-urlencoded", request.Header("Content-Type"));
        // The whole sorted list is compared, so an extra header such as User-Agent fails the test.
        Assert.Equal(["Content-Length", "Content-Type", "Host"], request.Headers.Select(h => h.Name).Order(StringComparer.OrdinalIgnoreCase));
        Assert.True(client.Flush(TimeSpan.FromSeconds(10)));
        Assert.Equal(0, client.Pending);
    }

    [Fact]
    public async Task ABodyMadeOnDemandIsMadeOffTheCallersThreadAndABodyThatFailsIsSwallowed()
    {
        using var server = new LoopbackHttpServer();
        using var client = new TelemetryClient(server.Endpoint);
        var caller = Environment.CurrentManagedThreadId;
        // Starts as the caller's id, so the last assertion also fails if the delegate never runs.
        var madeOn = caller;

        var received = server.ReceiveAsync();
        // Posted first, so receiving 7 and 8 as the next request shows that the failed body sent
        // nothing and did not stop the post after it.
        client.Post(() => throw new InvalidOperationException("a body that cannot be made"), "text/plain");
        client.Post(
            () =>
            {
                madeOn = Environment.CurrentManagedThreadId;
                return [7, 8];
            },
            "text/plain");

        Assert.Equal([7, 8], (await received).Body);
        Assert.True(client.Flush(TimeSpan.FromSeconds(10)));
        Assert.NotEqual(caller, madeOn);
    }

    [Fact]
    public async Task AServerThatNeverAnswersHoldsUpNothingButTheClosingGrace()
    {
        using var server = new LoopbackHttpServer();
        // Five minutes keeps the request's own timeout out of the test, so the request is still
        // pending when Dispose is called.
        var client = new TelemetryClient(server.Endpoint, requestTimeout: TimeSpan.FromMinutes(5));

        var received = server.ReceiveAsync(answer: false);
        client.Post([1, 2, 3], "application/x-www-form-urlencoded");

        // Post has returned although the request has not even been read yet.
        Assert.Equal(1, client.Pending);
        Assert.Equal([1, 2, 3], (await received).Body);
        Assert.Equal(1, client.Pending);
        Assert.False(client.Flush(TimeSpan.FromMilliseconds(50)));

        // Disposing gives up the unanswered request, so Flush succeeds long before the five
        // minutes are over. A later Post is dropped without throwing, which leaves Pending at 0.
        client.Dispose();
        Assert.True(client.Flush(TimeSpan.FromSeconds(10)));
        client.Post([4], "text/plain");
        Assert.Equal(0, client.Pending);
    }

    [Fact]
    public void APostToNowhereIsSwallowed()
    {
        int port;
        // Borrows a port and disposes its server before the client posts, leaving a well-formed
        // address whose server is gone.
        using (var probe = new LoopbackHttpServer())
        {
            port = probe.Port;
        }

        using var client = new TelemetryClient(new Uri($"http://127.0.0.1:{port}/"));
        client.Post([1], "text/plain");

        Assert.True(client.Flush(TimeSpan.FromSeconds(10)));
    }
}
