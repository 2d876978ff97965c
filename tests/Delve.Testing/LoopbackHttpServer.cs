/*
 * Plays the server side of an HTTP exchange over a raw TCP socket, so a test can inspect what a
 * client really sent. Construction starts the listener, so a test can point its client at Endpoint
 * straight away and await ReceiveAsync. Each call accepts one connection, reads the head and then
 * the body, and either replies and closes or parks the connection in a shared list that Dispose
 * empties of open sockets.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Delve.Testing;

/// <summary>One raw HTTP request as it arrived: the head (request line and headers) and the body bytes.</summary>
public sealed record RawRequest(string RequestLine, IReadOnlyList<(string Name, string Value)> Headers, byte[] Body)
{
    public string? Header(string name) =>
        Headers.Where(h => string.Equals(h.Name, name, StringComparison.OrdinalIgnoreCase)).Select(h => h.Value).FirstOrDefault();
}

/// <summary>
/// A listener on 127.0.0.1 on a free port that captures requests byte for byte; it answers each
/// one, or never answers when told so. Every wait is bounded so a broken test cannot hang.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(20);
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly List<TcpClient> held = [];

    public LoopbackHttpServer()
    {
        listener.Start();
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    public Uri Endpoint => new($"http://127.0.0.1:{Port}/");

    public async Task<RawRequest> ReceiveAsync(bool answer = true)
    {
        // One budget covers accepting, reading and answering together; running out cancels the
        // pending call with an exception.
        using var timeout = new CancellationTokenSource(Bound);
        var client = await listener.AcceptTcpClientAsync(timeout.Token);
        var stream = client.GetStream();
        var buffer = new List<byte>();
        var chunk = new byte[4096];
        int headEnd;
        // A read may end mid-head or run on into the body, so bytes pile up until the blank line
        // shows.
        while ((headEnd = IndexOfBlankLine(buffer)) < 0)
        {
            var n = await stream.ReadAsync(chunk, timeout.Token);
            if (n == 0)
            {
                throw new IOException("The client closed before sending a whole request head.");
            }

            buffer.AddRange(chunk.AsSpan(0, n));
        }

        var head = Encoding.ASCII.GetString([.. buffer.Take(headEnd)]).Split("\r\n");
        var headers = head.Skip(1).Select(line => line.Split(':', 2)).Select(p => (p[0], p[1].Trim())).ToList();
        // Single throws unless exactly one Content-Length header is present, so a request without
        // one fails here.
        var length = int.Parse(headers.Single(h => string.Equals(h.Item1, "Content-Length", StringComparison.OrdinalIgnoreCase)).Item2, System.Globalization.CultureInfo.InvariantCulture);
        // Skips the four bytes of the blank line: with headEnd 50, the body starts at 54.
        var body = buffer.Skip(headEnd + 4).ToList();
        while (body.Count < length)
        {
            var n = await stream.ReadAsync(chunk, timeout.Token);
            if (n == 0)
            {
                break;
            }

            body.AddRange(chunk.AsSpan(0, n));
        }

        if (answer)
        {
            await stream.WriteAsync("HTTP/1.1 204 No Content\r\nConnection: close\r\n\r\n"u8.ToArray(), timeout.Token);
            client.Dispose();
        }
        else
        {
            lock (held)
            {
                // Kept open so the client meets silence rather than a closed connection.
                held.Add(client);
            }
        }

        return new RawRequest(head[0], headers, [.. body]);
    }

    public void Dispose()
    {
        listener.Stop();
        lock (held)
        {
            foreach (var c in held)
            {
                c.Dispose();
            }
        }
    }

    private static int IndexOfBlankLine(List<byte> bytes)
    {
        // Fewer than four bytes skip the loop and give -1.
        for (var i = 0; i + 3 < bytes.Count; i++)
        {
            if (bytes[i] == '\r' && bytes[i + 1] == '\n' && bytes[i + 2] == '\r' && bytes[i + 3] == '\n')
            {
                return i;
            }
        }

        return -1;
    }
}
