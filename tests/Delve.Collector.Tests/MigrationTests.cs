/*
 * Migrates a new SQLite store and a new PostgreSQL database, then reads both catalogues and
 * compares them as sorted lists of table.column names. Column types are not part of the
 * comparison.
 */
using System.Data.Common;
using Delve.Collector.Storage;
using Delve.Testing;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Delve.Collector.Tests;

/// <summary>The schema: the same tables and columns on both databases, and a second start changes nothing.</summary>
[Collection(nameof(PostgresFixture))]
public sealed class MigrationTests(PostgresFixture postgres)
{
    [PostgresFact]
    public async Task BothDatabasesGetTheSameTablesAndColumnsAndASecondStartAppliesNothing()
    {
        using var folder = new TempFolder();
        var connection = postgres.NewDatabase();
        await using var sqlite = new SqliteStore(folder.Path);
        await using var pg = new PostgresStore(connection);
        // Only the version numbers are used here; they are the list that a first migration must
        // report, in the same order.
        var steps = Migrations.For("x").Select(static m => m.Version).ToList();
        Assert.NotEmpty(steps);
        Assert.Equal(steps, await sqlite.MigrateAsync(default));
        Assert.Equal(steps, await pg.MigrateAsync(default));
        // With all steps applied, a repeated call must report none.
        Assert.Empty(await sqlite.MigrateAsync(default));
        Assert.Empty(await pg.MigrateAsync(default));

        var fromSqlite = await ColumnsAsync(
            new SqliteConnection($"Data Source={sqlite.Path}"),
            "SELECT m.name, p.name FROM sqlite_master m JOIN pragma_table_info(m.name) p WHERE m.type = 'table' ORDER BY 1, 2");
        var fromPostgres = await ColumnsAsync(
            new NpgsqlConnection(connection),
            "SELECT table_name, column_name FROM information_schema.columns WHERE table_schema = 'public' ORDER BY 1, 2");
        Assert.Equal(fromSqlite, fromPostgres);
        // Two empty lists would also be equal, so one known column proves that the queries found
        // something.
        Assert.Contains("devices.save_json", fromSqlite);
    }

    private static async Task<List<string>> ColumnsAsync(DbConnection connection, string sql)
    {
        // Takes over the connection and disposes it, so callers can pass a new one inline.
        await using (connection)
        {
            await connection.OpenAsync();
            await using var command = connection.CreateCommand();
            command.CommandText = sql;
            await using var reader = await command.ExecuteReaderAsync();
            var columns = new List<string>();
            while (await reader.ReadAsync())
            {
                columns.Add(reader.GetString(0) + "." + reader.GetString(1));
            }

            // Sorted again by ordinal value, because the two databases may order text by different
            // collations.
            return [.. columns.Order(StringComparer.Ordinal)];
        }
    }
}
