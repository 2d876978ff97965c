using System.Data.Common;
using System.Net.Http.Headers;
using System.Text.Json;
using Delve.Collector.Storage;
using Delve.Testing;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;

namespace Delve.Collector.Tests;

/// <summary>A clock a test moves by hand.</summary>
public sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    private DateTimeOffset now = start;

    public override DateTimeOffset GetUtcNow() => now;

    public void Advance(TimeSpan by) => now += by;
}

/// <summary>The PostgreSQL cluster the tests share, started when a test first needs it; each test takes a database of its own.</summary>
public sealed class PostgresFixture : IDisposable
{
    private readonly Lazy<TemporaryPostgres> cluster = new(TemporaryPostgres.Start);

    public string NewDatabase() => cluster.Value.NewDatabase();

    public void Dispose()
    {
        if (cluster.IsValueCreated)
        {
            cluster.Value.Dispose();
        }
    }
}

[CollectionDefinition(nameof(PostgresFixture))]
public sealed class PostgresCollection : ICollectionFixture<PostgresFixture>;

/// <summary>
/// delve-collect in the test's process on a free loopback port, on SQLite in a temporary folder
/// or on a fresh PostgreSQL database, with a client that posts as the game does.
/// </summary>
public sealed class TestCollector : IAsyncDisposable
{
    public const string Token = "studio-report-token";

    private readonly TempFolder data;

    private readonly string[] where;

    private TestCollector(CollectorServer server, HttpClient http, TempFolder data, string[] where)
    {
        Server = server;
        Http = http;
        this.data = data;
        this.where = where;
    }

    public CollectorServer Server { get; }

    public HttpClient Http { get; }

    public PostStore Store => Server.Store;

    public Uri Endpoint => Http.BaseAddress!;

    /// <summary>"sqlite" or "postgres" (a database of its own in the shared cluster).</summary>
    public static async Task<TestCollector> StartAsync(string database, PostgresFixture? postgres = null, string? token = Token, TimeProvider? clock = null, params string[] extra)
    {
        var data = new TempFolder();
        string[] where = database == "postgres"
            ? ["--postgres", (postgres ?? throw new ArgumentNullException(nameof(postgres))).NewDatabase()]
            : ["--data", data.Path];
        var server = CollectorServer.Create(
            ["--urls", "http://127.0.0.1:0", .. where, .. extra],
            name => name == "DELVE_COLLECT_REPORT_TOKEN" ? token : null,
            services =>
            {
                if (clock is not null)
                {
                    services.AddSingleton(clock);
                }
            });
        await server.StartAsync();
        var http = new HttpClient { BaseAddress = new Uri(server.Urls[0] + "/") };
        return new TestCollector(server, http, data, where);
    }

    /// <summary>Posts bytes as the game does: the body and its content type, nothing else.</summary>
    public async Task<(int Status, string Text)> PostAsync(byte[] body, string contentType = "application/x-www-form-urlencoded")
    {
        using var content = new ByteArrayContent(body);
        content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
        using var response = await Http.PostAsync(new Uri("/", UriKind.Relative), content);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    public async Task<JsonElement> ReportJsonAsync()
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "/report.json");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", Token);
        using var response = await Http.SendAsync(request);
        response.EnsureSuccessStatusCode();
        using var document = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        return document.RootElement.Clone();
    }

    /// <summary>Runs a statement on the server's database behind its back, on a connection of the test's own.</summary>
    public async Task ExecuteAsync(string sql)
    {
        await using DbConnection connection = where[0] == "--postgres"
            ? new NpgsqlConnection(where[1])
            : new SqliteConnection($"Data Source={Path.Combine(where[1], SqliteStore.FileName)}");
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        await command.ExecuteNonQueryAsync();
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Server.DisposeAsync();
        data.Dispose();
    }
}
