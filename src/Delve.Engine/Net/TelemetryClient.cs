using System.Net.Http.Headers;

namespace Delve.Engine.Net;

/// <summary>
/// Fire-and-forget posts to the collection server over one shared HTTP client with short
/// time-outs. Nothing waits for a post, reads its reply or retries it, and every failure is
/// swallowed; only closing the program gives pending posts a moment to leave (Flush).
/// </summary>
public sealed class TelemetryClient : IDisposable
{
    public static readonly TimeSpan ClosingGrace = TimeSpan.FromSeconds(1.5);

    private readonly HttpClient client;
    private readonly CancellationTokenSource closing = new();
    private readonly HashSet<Task> pending = [];
    private readonly Lock gate = new();
    private bool disposed;

    public TelemetryClient(Uri endpoint, TimeSpan? connectTimeout = null, TimeSpan? requestTimeout = null)
    {
        ArgumentNullException.ThrowIfNull(endpoint);
        Endpoint = endpoint;
        var handler = new SocketsHttpHandler
        {
            ConnectTimeout = connectTimeout ?? TimeSpan.FromSeconds(2),
            AllowAutoRedirect = false,
            UseCookies = false,

            // No trace headers: the post carries the body and its content type, nothing else.
            ActivityHeadersPropagator = null,
        };
        client = new HttpClient(handler) { Timeout = requestTimeout ?? TimeSpan.FromSeconds(5) };
    }

    public Uri Endpoint { get; }

    /// <summary>Posts still on their way.</summary>
    public int Pending
    {
        get
        {
            // A finished post may still sit in the set until its clean-up runs; it is no longer on its way.
            lock (gate)
            {
                return pending.Count(static t => !t.IsCompleted);
            }
        }
    }

    /// <summary>Starts a POST of the body with this content type and returns at once.</summary>
    public void Post(byte[] body, string contentType)
    {
        ArgumentNullException.ThrowIfNull(body);
        Post(() => body, contentType);
    }

    /// <summary>
    /// Starts a POST whose body is made on the thread pool, and returns at once: the caller's frame
    /// pays for handing the work over, not for building the body.
    /// </summary>
    public void Post(Func<byte[]> body, string contentType)
    {
        ArgumentNullException.ThrowIfNull(body);
        ArgumentException.ThrowIfNullOrEmpty(contentType);
        lock (gate)
        {
            if (disposed)
            {
                return;
            }

            // On the thread pool, so even name resolution never holds up the caller's frame.
            var task = Task.Run(() => SendAsync(body, contentType));
            pending.Add(task);
            task.ContinueWith(Forget, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }
    }

    /// <summary>Waits at most the limit for pending posts; true when none is left.</summary>
    public bool Flush(TimeSpan limit)
    {
        Task[] waiting;
        lock (gate)
        {
            waiting = [.. pending];
        }

        return waiting.Length == 0 || Task.WaitAll(waiting, limit);
    }

    /// <summary>Gives pending posts the closing grace to leave, then drops whatever is left.</summary>
    public void Close()
    {
        Flush(ClosingGrace);
        Dispose();
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed)
            {
                return;
            }

            disposed = true;
        }

        closing.Cancel();
        client.Dispose();
        closing.Dispose();
    }

    private async Task SendAsync(Func<byte[]> body, string contentType)
    {
        try
        {
            using var content = new ByteArrayContent(body());
            content.Headers.ContentType = new MediaTypeHeaderValue(contentType);
            using var request = new HttpRequestMessage(HttpMethod.Post, Endpoint) { Content = content };
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, closing.Token).ConfigureAwait(false);
        }
#pragma warning disable CA1031 // A body that cannot be made is lost like any other failed post.
        catch (Exception)
#pragma warning restore CA1031
        {
            // Telemetry never matters enough to trouble the player.
        }
    }

    private void Forget(Task task)
    {
        lock (gate)
        {
            pending.Remove(task);
        }
    }
}
