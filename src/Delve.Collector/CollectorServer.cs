/*
 * Hosts the HTTP endpoints of the collector and owns the order in which its parts come up and go
 * down. Create reads the options, registers the shared singletons and maps the routes; StartAsync
 * readies the store and the writer before the first request can arrive, and DisposeAsync takes
 * them down in reverse. A post runs through a size-limited read, PostReader.Read and
 * PostWriter.StoreAsync, and its answer waits for that last step. The report routes bypass the
 * writer: they check the token, then build a Report straight from the store.
 */
using System.Data.Common;
using System.Text.Json;
using System.Text.Json.Serialization;
using Delve.Collector.Posts;
using Delve.Collector.Reports;
using Delve.Collector.Storage;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection.Extensions;

namespace Delve.Collector;

/// <summary>The figures of the report as JSON, camel-cased like the game's own keys.</summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, WriteIndented = true)]
[JsonSerializable(typeof(Report))]
internal sealed partial class ReportJson : JsonSerializerContext;

/// <summary>
/// delve-collect: takes the game's posts at the root path, stores them through the batch writer,
/// and shows the studio's report behind its token. Started, run and stopped as one piece, so the
/// writer outlives every request still waiting for its commit.
/// </summary>
public sealed class CollectorServer : IAsyncDisposable
{
    private readonly WebApplication app;
    /// <summary>
    /// Set only once the app has started and cleared before it is stopped, so disposing after a
    /// failed start, or a second time, skips StopAsync.
    /// </summary>
    private bool started;

    private CollectorServer(WebApplication app, CollectorOptions options, PostStore store, PostWriter writer)
    {
        this.app = app;
        Options = options;
        Store = store;
        Writer = writer;
    }

    public CollectorOptions Options { get; }

    public PostStore Store { get; }

    public PostWriter Writer { get; }

    /// <summary>The addresses it listens on, once started.</summary>
    public IReadOnlyList<string> Urls =>
        [.. app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses ?? []];

    /// <summary>Builds the server from the command line and the environment; adjust may replace services (a clock, in tests).</summary>
    public static CollectorServer Create(string[] args, Func<string, string?> environment, Action<IServiceCollection>? adjust = null)
    {
        CollectorOptions.CheckArguments(args);
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = args });
        var options = CollectorOptions.Read(key => builder.Configuration[key], environment);
        // UseUrls would override a configured address, so the default applies only when none is
        // given.
        if (string.IsNullOrWhiteSpace(builder.Configuration["urls"]))
        {
            builder.WebHost.UseUrls(CollectorOptions.DefaultUrls);
        }

        // The body is read and bounded by the post's own handler, which answers an oversized one.
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = null);
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);

        // A folder that does not load is no reason to stop: the report falls back to names like
        // "Dungeon 3". The problem is kept until the app is built, as there is no logger before
        // that.
        var (catalogue, problem) = GameCatalogue.Load(options.ContentFolder);
        // Created here and registered as an instance, which the container does not dispose;
        // DisposeAsync has to do it.
        PostStore store = options.PostgresConnection is { } connection ? new PostgresStore(connection) : new SqliteStore(options.DataFolder);
        builder.Services.TryAddSingleton(TimeProvider.System);
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(catalogue);
        builder.Services.AddSingleton(store);
        builder.Services.AddSingleton(new ReportAccess(options.ReportToken));
        // A factory, because the clock and the logger come from the container and are resolved
        // only after adjust has run.
        builder.Services.AddSingleton(s => new PostWriter(store, s.GetRequiredService<TimeProvider>(), options, s.GetRequiredService<ILoggerFactory>().CreateLogger<PostWriter>()));
        // Runs after the registrations above, since the container resolves the latest one of a
        // type: a clock added here wins over the system's.
        adjust?.Invoke(builder.Services);

        var app = builder.Build();
        if (problem is not null)
        {
            app.Logger.LogWarning("The report names dungeons and rarities by number: {Problem}", problem);
        }

        Map(app);
        // Resolving the writer here creates the one instance that the handlers share and that
        // StartAsync and DisposeAsync control.
        return new CollectorServer(app, options, store, app.Services.GetRequiredService<PostWriter>());
    }

    /// <summary>Brings the database up to date, starts the writer, then listens.</summary>
    public async Task StartAsync(CancellationToken cancel = default)
    {
        // Comes first so that a failed migration throws before any post is accepted.
        var applied = await Store.MigrateAsync(cancel).ConfigureAwait(false);
        foreach (var version in applied)
        {
            app.Logger.LogInformation("Applied the migration {Version} to {Store}", version, Store.Describe);
        }

        // Must precede listening: each post waits for the writer to store it.
        Writer.Start();
        await app.StartAsync(cancel).ConfigureAwait(false);
        started = true;
        var report = app.Services.GetRequiredService<ReportAccess>().IsOn ? "on at /report and /report.json" : "off (no report token set)";
        // The addresses are read after the start because a port given as 0 gets its real number
        // only on binding.
        Console.WriteLine($"delve-collect: listening on {string.Join(", ", Urls)}, storing in {Store.Describe}; the report is {report}");
    }

    /// <summary>Runs until the process is told to stop (Ctrl+C, SIGTERM), then stops in order.</summary>
    public async Task RunAsync()
    {
        // A start that throws leaves disposal to the caller, as Program does for the failures it
        // catches.
        await StartAsync().ConfigureAwait(false);
        await app.WaitForShutdownAsync().ConfigureAwait(false);
        await DisposeAsync().ConfigureAwait(false);
    }

    /// <summary>Stops listening (requests in flight get their answers), then writes what is queued.</summary>
    public async ValueTask DisposeAsync()
    {
        if (started)
        {
            started = false;
            await app.StopAsync().ConfigureAwait(false);
        }

        // The writer goes before the store it still writes to, and the app last, because its
        // container holds the logger and clock the writer was given.
        await Writer.DisposeAsync().ConfigureAwait(false);
        await Store.DisposeAsync().ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
    }

    /// <summary>
    /// Handler parameters are filled from the container by type, so a service added to a handler
    /// must also be registered in Create.
    /// </summary>
    private static void Map(WebApplication app)
    {
        app.MapPost("/", ReceiveAsync);
        app.MapGet("/report", async (HttpContext context, ReportAccess access, PostStore store, GameCatalogue catalogue, CollectorOptions options, TimeProvider time) =>
        {
            if (!access.Allows(context.Request))
            {
                return access.Refuse(context.Response);
            }

            return await ReportOr503Async(context, async () =>
            {
                var report = await Report.BuildAsync(store, catalogue, options.RetentionDays, time.GetUtcNow(), context.RequestAborted).ConfigureAwait(false);
                // Set only once the figures are built, so the plain-text 503 goes out without it.
                context.Response.Headers.ContentSecurityPolicy = ReportPage.ContentSecurityPolicy;
                return Results.Content(ReportPage.Render(report), "text/html; charset=utf-8");
            }).ConfigureAwait(false);
        });
        app.MapGet("/report.json", async (HttpContext context, ReportAccess access, PostStore store, GameCatalogue catalogue, CollectorOptions options, TimeProvider time) =>
        {
            if (!access.Allows(context.Request))
            {
                return access.Refuse(context.Response);
            }

            return await ReportOr503Async(context, async () =>
            {
                var report = await Report.BuildAsync(store, catalogue, options.RetentionDays, time.GetUtcNow(), context.RequestAborted).ConfigureAwait(false);
                return Results.Text(JsonSerializer.Serialize(report, ReportJson.Default.Report), "application/json; charset=utf-8");
            }).ConfigureAwait(false);
        });
    }

    private static async Task<IResult> ReportOr503Async(HttpContext context, Func<Task<IResult>> make)
    {
        // Set before make runs, so the report and the 503 both carry it. The result is written
        // after this method returns, which leaves the status free to change when a database read
        // fails.
        context.Response.Headers.CacheControl = "no-store";
        try
        {
            return await make().ConfigureAwait(false);
        }
        catch (DbException e)
        {
            context.RequestServices.GetRequiredService<ILogger<CollectorServer>>().LogError(e, "Could not read the report's figures");
            return Results.Text("The report's figures cannot be read from the database just now.\n", "text/plain", statusCode: StatusCodes.Status503ServiceUnavailable);
        }
    }

    /// <summary>One post: 200 once it is committed, 400 with one sentence when it is not the game's.</summary>
    private static async Task<IResult> ReceiveAsync(HttpContext context, PostWriter writer, CollectorOptions options)
    {
        var request = context.Request;
        byte[]? body;
        try
        {
            // A declared length over the limit is refused unread. Without a declared length the
            // comparison is false, and ReadBodyAsync enforces the limit while reading.
            body = request.ContentLength > options.MaxBodyBytes ? null : await ReadBodyAsync(request, options.MaxBodyBytes, context.RequestAborted).ConfigureAwait(false);
        }
        catch (BadHttpRequestException)
        {
            return Refuse(writer, new Rejection("unreadable", "The post's body could not be read."));
        }

        // Null means too large and nothing else; an empty body arrives as an empty array and
        // PostReader refuses it.
        if (body is null)
        {
            return Refuse(writer, new Rejection("too-large", $"The post is larger than the {options.MaxBodyBytes} bytes a save may take."));
        }

        var (post, rejection) = PostReader.Read(request.ContentType, body);
        if (post is null)
        {
            return Refuse(writer, rejection!);
        }

        try
        {
            // False marks a post that is already stored; it still gets a 200, so repeating a post
            // counts as success for the sender.
            var isNew = await writer.StoreAsync(post, context.RequestAborted).ConfigureAwait(false);
            return Results.Text(isNew ? "Stored.\n" : "Already stored.\n", "text/plain");
        }
        catch (StoreUnavailableException)
        {
            return Results.Text("The post could not be stored just now and was not kept.\n", "text/plain", statusCode: StatusCodes.Status503ServiceUnavailable);
        }
    }

    private static IResult Refuse(PostWriter writer, Rejection rejection)
    {
        // The 400 answers of ReceiveAsync all pass through here to be counted; a 503 does not, as
        // the post itself was not at fault.
        writer.CountRejection(rejection.Reason);
        return Results.Text(rejection.Sentence + "\n", "text/plain", statusCode: StatusCodes.Status400BadRequest);
    }

    /// <summary>The whole body, or null once it passes the limit.</summary>
    private static async Task<byte[]?> ReadBodyAsync(HttpRequest request, int limit, CancellationToken cancel)
    {
        // The cast fits because the caller has already refused lengths over the int limit. The
        // extra byte in limit + 1 lets an oversized body show itself.
        var buffer = new byte[request.ContentLength is { } length ? (int)length : Math.Min(limit + 1, 16 * 1024)];
        var filled = 0;
        while (true)
        {
            // A full buffer must grow before the next read, since reading into no space returns 0
            // and would look like the end. With a limit of 100,000 and no declared length, the
            // sizes run 16,384, 32,768, 65,536, 100,001; filling the last one means the body is
            // too large.
            if (filled == buffer.Length)
            {
                if (filled > limit)
                {
                    return null;
                }

                Array.Resize(ref buffer, Math.Min(buffer.Length * 2, limit + 1));
            }

            var n = await request.Body.ReadAsync(buffer.AsMemory(filled), cancel).ConfigureAwait(false);
            if (n == 0)
            {
                break;
            }

            filled += n;
        }

        // Cut to the bytes received, because PostReader compares and hashes the whole array and
        // spare room would count as part of the post.
        return filled > limit ? null : filled == buffer.Length ? buffer : buffer[..filled];
    }
}
