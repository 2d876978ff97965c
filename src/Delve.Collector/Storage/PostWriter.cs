using System.Collections.Concurrent;
using System.Threading.Channels;
using Delve.Collector.Posts;

namespace Delve.Collector.Storage;

/// <summary>The database could not take a post; nothing was acknowledged.</summary>
public sealed class StoreUnavailableException(string message, Exception inner) : Exception(message, inner);

/// <summary>
/// The one writer: posts queue up while a batch commits, and the next batch takes all that waited,
/// so one commit carries many posts. A post's request is answered only after the batch holding it
/// has committed. Between batches it counts refused posts and sweeps what the retention lets go.
/// </summary>
public sealed class PostWriter : IAsyncDisposable
{
    private readonly PostStore store;
    private readonly TimeProvider time;
    private readonly CollectorOptions options;
    private readonly ILogger log;
    private readonly Channel<Work> queue;
    private readonly ConcurrentDictionary<string, long> rejected = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource stopping = new();
    private Task? loop;
    private Task? sweeper;
    private int disposed;

    public PostWriter(PostStore store, TimeProvider time, CollectorOptions options, ILogger log)
    {
        this.store = store;
        this.time = time;
        this.options = options;
        this.log = log;

        // Bounded, so a flood waits at the door instead of filling memory.
        queue = Channel.CreateBounded<Work>(new BoundedChannelOptions(options.QueueLimit) { SingleReader = true, FullMode = BoundedChannelFullMode.Wait });
    }

    public void Start()
    {
        loop = Task.Factory.StartNew(RunAsync, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default).Unwrap();
        if (options.RetentionDays > 0)
        {
            sweeper = SweepEveryAsync(stopping.Token);
        }
    }

    /// <summary>Stores the post; true when its body was new, false when it repeats one already stored.</summary>
    public async Task<bool> StoreAsync(GamePost post, CancellationToken cancel)
    {
        var work = new PostWork(new Arrival(post, time.GetUtcNow().ToUnixTimeMilliseconds()));
        await queue.Writer.WriteAsync(work, cancel).ConfigureAwait(false);

        // Not cancelled with the request: once queued the post is written, whether anyone still waits.
        return await work.Done.Task.ConfigureAwait(false);
    }

    /// <summary>Counts a refused post; the count is written with the next batch.</summary>
    public void CountRejection(string reason)
    {
        rejected.AddOrUpdate("rejected." + reason, 1, static (_, n) => n + 1);
        queue.Writer.TryWrite(Nudge.Instance);
    }

    /// <summary>Deletes what is older than the retention now; how many rows went.</summary>
    public async Task<long> SweepNowAsync(CancellationToken cancel)
    {
        var work = new SweepWork();
        await queue.Writer.WriteAsync(work, cancel).ConfigureAwait(false);
        return await work.Done.Task.ConfigureAwait(false);
    }

    /// <summary>Takes nothing new, writes everything queued, then stops.</summary>
    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref disposed, 1) == 1)
        {
            return;
        }

        await stopping.CancelAsync().ConfigureAwait(false);
        queue.Writer.TryComplete();
        if (sweeper is not null)
        {
            await sweeper.ConfigureAwait(false);
        }

        if (loop is not null)
        {
            await loop.ConfigureAwait(false);
        }

        stopping.Dispose();
    }

    private async Task RunAsync()
    {
        var batch = new List<PostWork>(options.BatchSize);
        var reader = queue.Reader;
        while (await reader.WaitToReadAsync().ConfigureAwait(false))
        {
            batch.Clear();
            SweepWork? sweep = null;
            while (batch.Count < options.BatchSize && reader.TryRead(out var work))
            {
                if (work is PostWork post)
                {
                    batch.Add(post);
                }
                else if (work is SweepWork s)
                {
                    sweep = s;
                    break;
                }
            }

            await WriteAsync(batch).ConfigureAwait(false);
            if (sweep is not null)
            {
                await SweepAsync(sweep).ConfigureAwait(false);
            }
        }
    }

    private async Task WriteAsync(List<PostWork> batch)
    {
        var counters = TakeCounters();
        if (batch.Count == 0 && counters.Count == 0)
        {
            return;
        }

        try
        {
            var stored = await store.WriteAsync([.. batch.Select(static w => w.Arrival)], counters, CancellationToken.None).ConfigureAwait(false);
            for (var i = 0; i < batch.Count; i++)
            {
                batch[i].Done.TrySetResult(stored[i]);
            }
        }
#pragma warning disable CA1031 // Whatever the database says, the waiting posts are answered, not left hanging.
        catch (Exception e)
#pragma warning restore CA1031
        {
            log.LogError(e, "Could not store a batch of {Count} posts in {Store}", batch.Count, store.Describe);
            var failure = new StoreUnavailableException("The database could not store the post.", e);
            foreach (var work in batch)
            {
                work.Done.TrySetException(failure);
            }

            // The counts go back, to be written with a later batch.
            foreach (var (name, value) in counters)
            {
                rejected.AddOrUpdate(name, value, (_, n) => n + value);
            }
        }
    }

    private async Task SweepAsync(SweepWork sweep)
    {
        try
        {
            var cutoff = time.GetUtcNow().AddDays(-options.RetentionDays).ToUnixTimeMilliseconds();
            var removed = options.RetentionDays > 0 ? await store.SweepAsync(cutoff, CancellationToken.None).ConfigureAwait(false) : 0;
            if (removed > 0)
            {
                log.LogInformation("Deleted {Count} posts and devices older than {Days} days", removed, options.RetentionDays);
            }

            sweep.Done.TrySetResult(removed);
        }
#pragma warning disable CA1031 // A failed sweep is tried again at the next one.
        catch (Exception e)
#pragma warning restore CA1031
        {
            log.LogError(e, "Could not delete old posts in {Store}", store.Describe);
            sweep.Done.TrySetException(e);
        }
    }

    private async Task SweepEveryAsync(CancellationToken cancel)
    {
        using var timer = new PeriodicTimer(options.SweepInterval, time);
        try
        {
            do
            {
                var work = new SweepWork();
                await queue.Writer.WriteAsync(work, cancel).ConfigureAwait(false);
                try
                {
                    await work.Done.Task.WaitAsync(cancel).ConfigureAwait(false);
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    // Logged by the writer; tried again at the next tick.
                }
            }
            while (await timer.WaitForNextTickAsync(cancel).ConfigureAwait(false));
        }
        catch (Exception e) when (e is OperationCanceledException or ChannelClosedException)
        {
            // Stopping.
        }
    }

    private Dictionary<string, long> TakeCounters()
    {
        var taken = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach (var name in rejected.Keys)
        {
            if (rejected.TryRemove(name, out var value) && value > 0)
            {
                taken[name] = value;
            }
        }

        return taken;
    }

    private abstract class Work;

    private sealed class PostWork(Arrival arrival) : Work
    {
        public Arrival Arrival { get; } = arrival;

        public TaskCompletionSource<bool> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    private sealed class SweepWork : Work
    {
        public TaskCompletionSource<long> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    // Wakes the writer so a refused post is counted even when no good one follows.
    private sealed class Nudge : Work
    {
        public static readonly Nudge Instance = new();
    }
}
