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
    [Fact]
    public void EveryDatabaseHasTheSameStepsOfMigration()
    {
        Assert.Equal(["postgres", "sqlite"], Migrations.Dialects());
        Assert.Equal(Migrations.For("sqlite").Select(static m => m.Version), Migrations.For("postgres").Select(static m => m.Version));
        Assert.NotEmpty(Migrations.For("sqlite"));
    }

    [PostgresFact]
    public async Task BothDatabasesGetTheSameTablesAndColumnsAndASecondStartAppliesNothing()
    {
        using var folder = new TempFolder();
        var connection = postgres.NewDatabase();
        await using var sqlite = new SqliteStore(folder.Path);
        await using var pg = new PostgresStore(connection);
        Assert.Equal(Migrations.For("sqlite").Count, (await sqlite.MigrateAsync(default)).Count);
        Assert.Equal(Migrations.For("postgres").Count, (await pg.MigrateAsync(default)).Count);
        Assert.Empty(await sqlite.MigrateAsync(default));
        Assert.Empty(await pg.MigrateAsync(default));

        var fromSqlite = await ColumnsAsync(
            new SqliteConnection($"Data Source={sqlite.Path}"),
            "SELECT m.name, p.name FROM sqlite_master m JOIN pragma_table_info(m.name) p WHERE m.type = 'table' ORDER BY 1, 2");
        var fromPostgres = await ColumnsAsync(
            new NpgsqlConnection(connection),
            "SELECT table_name, column_name FROM information_schema.columns WHERE table_schema = 'public' ORDER BY 1, 2");
        Assert.Equal(fromSqlite, fromPostgres);
        Assert.Contains("devices.save_json", fromSqlite);
    }

    private static async Task<List<string>> ColumnsAsync(DbConnection connection, string sql)
    {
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

            return [.. columns.Order(StringComparer.Ordinal)];
        }
    }
}
