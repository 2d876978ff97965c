using System.Data.Common;
using System.Globalization;
using System.Text.RegularExpressions;
using Npgsql;

namespace Delve.Collector.Storage;

/// <summary>PostgreSQL by connection string: each batch is two round trips in one transaction.</summary>
public sealed partial class PostgresStore : PostStore
{
    // Any fixed number: servers starting together on one database take turns at the migrations.
    private const long MigrationLock = 0x64656c7665;

    private readonly NpgsqlDataSource source;

    public PostgresStore(string connectionString)
    {
        ArgumentException.ThrowIfNullOrEmpty(connectionString);
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        Describe = $"PostgreSQL database {builder.Database ?? builder.Username ?? "(default)"} on {builder.Host ?? "localhost"}:{builder.Port}";
        source = NpgsqlDataSource.Create(builder.ConnectionString);
    }

    public override string Describe { get; }

    protected override string Dialect => "postgres";

    public override async Task<bool[]> WriteAsync(IReadOnlyList<Arrival> batch, IReadOnlyDictionary<string, long> counters, CancellationToken cancel)
    {
        ArgumentNullException.ThrowIfNull(batch);
        ArgumentNullException.ThrowIfNull(counters);
        await using var connection = await source.OpenConnectionAsync(cancel).ConfigureAwait(false);
        await using var transaction = await connection.BeginTransactionAsync(cancel).ConfigureAwait(false);

        // First the posts, to learn which bodies are new; then the devices and counters that depend on it.
        var stored = new bool[batch.Count];
        await using (var posts = new NpgsqlBatch(connection, transaction))
        {
            foreach (var arrival in batch)
            {
                posts.BatchCommands.Add(Statement(InsertPost, arrival, null));
            }

            await posts.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
            for (var i = 0; i < batch.Count; i++)
            {
                stored[i] = posts.BatchCommands[i].RecordsAffected == 1;
            }
        }

        await using (var devices = new NpgsqlBatch(connection, transaction))
        {
            for (var i = 0; i < batch.Count; i++)
            {
                devices.BatchCommands.Add(Statement(UpsertDevice, batch[i], stored[i]));
            }

            foreach (var (name, value) in counters)
            {
                var command = new NpgsqlCommand(AddToCounter);
                BindCounter(command, name, value);
                devices.BatchCommands.Add(ToBatch(command));
            }

            if (devices.BatchCommands.Count > 0)
            {
                await devices.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
            }
        }

        await transaction.CommitAsync(cancel).ConfigureAwait(false);
        return stored;
    }

    public override ValueTask DisposeAsync() => source.DisposeAsync();

    protected override async Task<DbConnection> OpenAsync(CancellationToken cancel) =>
        await source.OpenConnectionAsync(cancel).ConfigureAwait(false);

    protected override async Task LockForMigrationAsync(DbConnection connection, DbTransaction transaction, CancellationToken cancel)
    {
        await using var command = Command(connection, transaction, "SELECT pg_advisory_xact_lock(@key)");
        Add(command, "key", MigrationLock);
        await command.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
    }

    private static NpgsqlBatchCommand Statement(string sql, Arrival arrival, bool? stored)
    {
        using var command = new NpgsqlCommand(sql);
        BindPost(command, arrival, stored);
        return ToBatch(command);
    }

    // Batch statements take positional parameters: each @name becomes $n, in the order names first appear.
    private static NpgsqlBatchCommand ToBatch(NpgsqlCommand command)
    {
        var names = new List<string>();
        var sql = Placeholder().Replace(command.CommandText, m =>
        {
            var at = names.IndexOf(m.Groups[1].Value);
            if (at < 0)
            {
                names.Add(m.Groups[1].Value);
                at = names.Count - 1;
            }

            return "$" + (at + 1).ToString(CultureInfo.InvariantCulture);
        });
        var statement = new NpgsqlBatchCommand(sql);
        foreach (var name in names)
        {
            statement.Parameters.Add(new NpgsqlParameter { Value = command.Parameters[name].Value });
        }

        return statement;
    }

    [GeneratedRegex("@([a-z]+)")]
    private static partial Regex Placeholder();
}
