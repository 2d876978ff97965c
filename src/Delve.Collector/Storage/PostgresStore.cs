/*
 * Supplies the base store with PostgreSQL connections, a dialect name and a migration lock.
 * WriterAsync and OpenAsync both borrow from one data source, built in the constructor and closed
 * by DisposeAsync.
 */
using System.Data.Common;
using Npgsql;

namespace Delve.Collector.Storage;

/// <summary>PostgreSQL by connection string, through a pool of connections.</summary>
public sealed class PostgresStore : PostStore
{
    // Any fixed number: servers starting together on one database take turns at the migrations.
    private const long MigrationLock = 0x64656c7665;

    private readonly NpgsqlDataSource source;

    public PostgresStore(string connectionString)
    {
        ArgumentException.ThrowIfNullOrEmpty(connectionString);
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        // Built from database, host and port only, since PostWriter logs it and the connection
        // string may hold a password: "Host=db;Database=delve" gives "PostgreSQL database delve on
        // db:5432".
        Describe = $"PostgreSQL database {builder.Database ?? builder.Username ?? "(default)"} on {builder.Host ?? "localhost"}:{builder.Port}";
        source = NpgsqlDataSource.Create(builder.ConnectionString);
    }

    public override string Describe { get; }

    protected override string Dialect => "postgres";

    protected override async Task<DbConnection> WriterAsync(CancellationToken cancel) =>
        await source.OpenConnectionAsync(cancel).ConfigureAwait(false);

    /// <summary>
    /// Disposing hands the connection back to the pool; without it, each write would hold one until
    /// the pool ran dry.
    /// </summary>
    protected override ValueTask ReleaseWriterAsync(DbConnection connection)
    {
        ArgumentNullException.ThrowIfNull(connection);
        return connection.DisposeAsync();
    }

    public override ValueTask DisposeAsync() => source.DisposeAsync();

    protected override async Task<DbConnection> OpenAsync(CancellationToken cancel) =>
        await source.OpenConnectionAsync(cancel).ConfigureAwait(false);

    protected override async Task LockForMigrationAsync(DbConnection connection, DbTransaction transaction, CancellationToken cancel)
    {
        // Waits while another session holds the key. The lock belongs to the transaction, so
        // commit or rollback frees it and no unlock is needed.
        await using var command = Command(connection, transaction, "SELECT pg_advisory_xact_lock(@key)");
        Add(command, "key", MigrationLock);
        await command.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
    }
}
