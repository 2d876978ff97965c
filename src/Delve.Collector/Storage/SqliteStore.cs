using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Delve.Collector.Storage;

/// <summary>
/// The embedded default: one SQLite file in the data folder, in write-ahead mode with every commit
/// synced to disk. One connection writes (the batch writer is the only writer); reports read beside it.
/// </summary>
public sealed class SqliteStore : PostStore
{
    public const string FileName = "collect.db";

    private readonly string connectionString;
    private readonly Lock gate = new();
    private SqliteConnection? writer;
    private SqliteCommand? insertPost;
    private SqliteCommand? upsertDevice;
    private SqliteCommand? addToCounter;

    public SqliteStore(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Directory.CreateDirectory(folder);
        Path = System.IO.Path.Combine(System.IO.Path.GetFullPath(folder), FileName);
        connectionString = new SqliteConnectionStringBuilder { DataSource = Path, Pooling = true, DefaultTimeout = 30 }.ToString();
    }

    public string Path { get; }

    public override string Describe => $"SQLite at {Path}";

    protected override string Dialect => "sqlite";

    public override Task<bool[]> WriteAsync(IReadOnlyList<Arrival> batch, IReadOnlyDictionary<string, long> counters, CancellationToken cancel)
    {
        ArgumentNullException.ThrowIfNull(batch);
        ArgumentNullException.ThrowIfNull(counters);
        lock (gate)
        {
            var connection = Writer();
            var stored = new bool[batch.Count];
            using var transaction = connection.BeginTransaction();
            insertPost!.Transaction = upsertDevice!.Transaction = addToCounter!.Transaction = transaction;
            for (var i = 0; i < batch.Count; i++)
            {
                BindPost(insertPost, batch[i]);
                stored[i] = insertPost.ExecuteNonQuery() == 1;
                BindPost(upsertDevice, batch[i], stored[i]);
                upsertDevice.ExecuteNonQuery();
            }

            foreach (var (name, value) in counters)
            {
                BindCounter(addToCounter, name, value);
                addToCounter.ExecuteNonQuery();
            }

            transaction.Commit();
            return Task.FromResult(stored);
        }
    }

    public override ValueTask DisposeAsync()
    {
        lock (gate)
        {
            insertPost?.Dispose();
            upsertDevice?.Dispose();
            addToCounter?.Dispose();
            writer?.Dispose();
            writer = null;
        }

        return ValueTask.CompletedTask;
    }

    protected override async Task<DbConnection> OpenAsync(CancellationToken cancel)
    {
        var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync(cancel).ConfigureAwait(false);
        Setup(connection);
        return connection;
    }

    private SqliteConnection Writer()
    {
        if (writer is not null)
        {
            return writer;
        }

        writer = new SqliteConnection(connectionString);
        writer.Open();
        Setup(writer);
        insertPost = (SqliteCommand)Command(writer, null, InsertPost);
        upsertDevice = (SqliteCommand)Command(writer, null, UpsertDevice);
        addToCounter = (SqliteCommand)Command(writer, null, AddToCounter);
        return writer;
    }

    // A commit is on disk before the post it holds is acknowledged, a kill or a power cut included.
    private static void Setup(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA journal_mode = WAL; PRAGMA synchronous = FULL; PRAGMA busy_timeout = 30000;";
        command.ExecuteNonQuery();
    }
}
