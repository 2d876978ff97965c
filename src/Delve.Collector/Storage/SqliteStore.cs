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
    private readonly CancellationTokenSource stopping = new();
    private SqliteConnection? writer;
    private Task? checkpoints;

    public SqliteStore(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Directory.CreateDirectory(folder);
        Path = System.IO.Path.Combine(System.IO.Path.GetFullPath(folder), FileName);
        connectionString = new SqliteConnectionStringBuilder { DataSource = Path, Pooling = true, DefaultTimeout = 30 }.ToString();
    }

    public string Path { get; }

    public override string Describe => $"SQLite at {Path}";

    protected override string Identity => "INTEGER PRIMARY KEY";

    // SQLite finds each parameter of a statement by a search through all its names.
    protected override int RowsPerStatement => 4;

    protected override Task<DbConnection> WriterAsync(CancellationToken cancel)
    {
        lock (gate)
        {
            if (writer is null)
            {
                writer = new SqliteConnection(connectionString);
                writer.Open();
                Setup(writer);

                // The write-ahead log is folded into the file beside the writer, not inside its commits.
                using (var command = writer.CreateCommand())
                {
                    command.CommandText = "PRAGMA wal_autocheckpoint = 0;";
                    command.ExecuteNonQuery();
                }

                checkpoints = Task.Run(() => CheckpointEveryAsync(stopping.Token));
                KeepStatements();
            }

            return Task.FromResult<DbConnection>(writer);
        }
    }

    // Kept open: the batch writer is its only user.
    protected override ValueTask ReleaseWriterAsync(DbConnection connection) => ValueTask.CompletedTask;

    public override async ValueTask DisposeAsync()
    {
        if (!stopping.IsCancellationRequested)
        {
            await stopping.CancelAsync().ConfigureAwait(false);
        }

        if (checkpoints is not null)
        {
            await checkpoints.ConfigureAwait(false);
            checkpoints = null;
        }

        lock (gate)
        {
            DropKeptStatements();
            if (writer is not null)
            {
                // Closed for real, not kept in the pool, so the last connection folds the log into the file.
                SqliteConnection.ClearPool(writer);
                writer.Dispose();
                writer = null;
            }
        }
    }

    protected override async Task<DbConnection> OpenAsync(CancellationToken cancel)
    {
        var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync(cancel).ConfigureAwait(false);
        Setup(connection);
        return connection;
    }

    /// <summary>
    /// Folds the log into the database file a few times a second, as far as readers allow, so it stays
    /// short; a passive checkpoint never holds the writer up.
    /// </summary>
    private async Task CheckpointEveryAsync(CancellationToken cancel)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromMilliseconds(250));
        try
        {
            await using var connection = new SqliteConnection(connectionString);
            await connection.OpenAsync(cancel).ConfigureAwait(false);
            Setup(connection);
            while (await timer.WaitForNextTickAsync(cancel).ConfigureAwait(false))
            {
                try
                {
                    await using var command = connection.CreateCommand();
                    command.CommandText = "PRAGMA wal_checkpoint(PASSIVE);";
                    await command.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
                }
                catch (SqliteException)
                {
                    // Tried again at the next tick.
                }
            }
        }
        catch (OperationCanceledException)
        {
            // Stopping; the last checkpoint happens as the writer's connection closes.
        }
    }

    // A commit is on disk before the post it holds is acknowledged, a kill or a power cut included.
    private static void Setup(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA journal_mode = WAL; PRAGMA synchronous = FULL; PRAGMA busy_timeout = 30000; PRAGMA cache_size = -65536;";
        command.ExecuteNonQuery();
    }
}
