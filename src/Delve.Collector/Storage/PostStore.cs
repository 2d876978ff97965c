using System.Data.Common;
using System.Globalization;
using Delve.Collector.Posts;

namespace Delve.Collector.Storage;

/// <summary>One accepted post with the moment it arrived.</summary>
public sealed record Arrival(GamePost Post, long ReceivedMs);

/// <summary>A device's latest save as stored, with how many of its posts were kept and how many repeated one.</summary>
public sealed record DeviceRow(string DeviceId, long FirstMs, long LastMs, long Posts, long Duplicates, string SaveJson);

/// <summary>One stored post, as much of it as following a player's progress needs.</summary>
public sealed record HistoryRow(string DeviceId, int TotalPlayedTime, int ActiveDungeon, string FinishedDungeons);

/// <summary>
/// The database behind the server: the same tables on SQLite and on PostgreSQL, made by the
/// migrations kept with the program, and the same statements; only opening a connection differs.
/// </summary>
public abstract partial class PostStore : IAsyncDisposable
{
    private const int SweepChunk = 5000;

    /// <summary>Where the data is, for the start-up line; never a password.</summary>
    public abstract string Describe { get; }

    /// <summary>How this database writes a primary key numbered as rows come.</summary>
    protected abstract string Identity { get; }

    /// <summary>The connection batches are written on; a store that keeps one hands out the same each time.</summary>
    protected abstract Task<DbConnection> WriterAsync(CancellationToken cancel);

    /// <summary>Done with the writer's connection for this batch.</summary>
    protected abstract ValueTask ReleaseWriterAsync(DbConnection connection);

    public abstract ValueTask DisposeAsync();

    protected abstract Task<DbConnection> OpenAsync(CancellationToken cancel);

    /// <summary>Holds other servers off the migrations until this transaction ends, where the database can.</summary>
    protected virtual Task LockForMigrationAsync(DbConnection connection, DbTransaction transaction, CancellationToken cancel) => Task.CompletedTask;

    /// <summary>Applies, in order and each in its own transaction, the migrations this database has not had yet.</summary>
    public async Task<IReadOnlyList<string>> MigrateAsync(CancellationToken cancel)
    {
        var applied = new List<string>();
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        await ExecuteAsync(connection, null, "CREATE TABLE IF NOT EXISTS schema_migrations (version text PRIMARY KEY, applied_ms bigint NOT NULL)", cancel).ConfigureAwait(false);
        foreach (var (version, sql) in Migrations.For(Identity))
        {
            await using var transaction = await connection.BeginTransactionAsync(cancel).ConfigureAwait(false);
            await LockForMigrationAsync(connection, transaction, cancel).ConfigureAwait(false);
            await using (var seen = Command(connection, transaction, "SELECT count(*) FROM schema_migrations WHERE version = @version"))
            {
                Add(seen, "version", version);
                if (Convert.ToInt64(await seen.ExecuteScalarAsync(cancel).ConfigureAwait(false), CultureInfo.InvariantCulture) > 0)
                {
                    continue;
                }
            }

            await ExecuteAsync(connection, transaction, sql, cancel).ConfigureAwait(false);
            await using (var note = Command(connection, transaction, "INSERT INTO schema_migrations (version, applied_ms) VALUES (@version, @now)"))
            {
                Add(note, "version", version);
                Add(note, "now", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
                await note.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
            }

            await transaction.CommitAsync(cancel).ConfigureAwait(false);
            applied.Add(version);
        }

        return applied;
    }

    /// <summary>Deletes the posts received before the cut-off, and the devices not heard from since; how many rows went.</summary>
    public async Task<long> SweepAsync(long cutoffMs, CancellationToken cancel)
    {
        long removed = 0;
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        foreach (var sql in (string[])[
            "DELETE FROM posts WHERE id IN (SELECT id FROM posts WHERE received_ms < @cut LIMIT @chunk)",
            "DELETE FROM devices WHERE device_id IN (SELECT device_id FROM devices WHERE last_ms < @cut LIMIT @chunk)"])
        {
            // In chunks, so posts arriving meanwhile never wait for one long delete.
            int n;
            do
            {
                await using var command = Command(connection, null, sql);
                Add(command, "cut", cutoffMs);
                Add(command, "chunk", SweepChunk);
                n = await command.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
                removed += n;
            }
            while (n == SweepChunk);
        }

        return removed;
    }

    public Task<List<DeviceRow>> DevicesAsync(CancellationToken cancel) =>
        ReadAsync(
            "SELECT device_id, first_ms, last_ms, posts, duplicates, save_json FROM devices ORDER BY device_id",
            static r => new DeviceRow(r.GetString(0), r.GetInt64(1), r.GetInt64(2), r.GetInt64(3), r.GetInt64(4), r.GetString(5)),
            cancel);

    /// <summary>Every stored post, in the order they arrived.</summary>
    public Task<List<HistoryRow>> HistoryAsync(CancellationToken cancel) =>
        ReadAsync(
            "SELECT device_id, total_played_time, active_dungeon, finished_dungeons FROM posts ORDER BY id",
            static r => new HistoryRow(r.GetString(0), r.GetInt32(1), r.GetInt32(2), r.GetString(3)),
            cancel);

    public async Task<Dictionary<string, long>> CountersAsync(CancellationToken cancel) =>
        (await ReadAsync("SELECT name, value FROM counters", static r => (Name: r.GetString(0), Value: r.GetInt64(1)), cancel).ConfigureAwait(false))
            .ToDictionary(static c => c.Name, static c => c.Value, StringComparer.Ordinal);

    /// <summary>The body hashes of every stored post.</summary>
    public async Task<HashSet<string>> HashesAsync(CancellationToken cancel) =>
        [.. await ReadAsync("SELECT body_hash FROM posts", static r => r.GetString(0), cancel).ConfigureAwait(false)];

    protected static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql)
    {
        ArgumentNullException.ThrowIfNull(connection);
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        return command;
    }

    protected static void Add(DbCommand command, string name, object value)
    {
        ArgumentNullException.ThrowIfNull(command);
        var p = command.CreateParameter();
        p.ParameterName = name;
        p.Value = value;
        command.Parameters.Add(p);
    }

    private async Task<List<T>> ReadAsync<T>(string sql, Func<DbDataReader, T> row, CancellationToken cancel)
    {
        var rows = new List<T>();
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        await using var command = Command(connection, null, sql);
        await using var reader = await command.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        while (await reader.ReadAsync(cancel).ConfigureAwait(false))
        {
            rows.Add(row(reader));
        }

        return rows;
    }

    private static async Task ExecuteAsync(DbConnection connection, DbTransaction? transaction, string sql, CancellationToken cancel)
    {
        await using var command = Command(connection, transaction, sql);
        await command.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
    }
}
