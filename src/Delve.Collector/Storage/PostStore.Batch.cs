using System.Data.Common;
using System.Globalization;
using System.Text;

namespace Delve.Collector.Storage;

/// <summary>
/// Writing a batch: a few statements of many rows each for its posts and its devices, so a commit
/// costs little more for a thousand posts than for one.
/// </summary>
public abstract partial class PostStore
{
    private static readonly string[] PostColumns =
        ["body_hash", "device_id", "received_ms", "active_dungeon", "total_played_time", "coin", "gem", "hero_level", "hero_xp", "crafted_items", "finished_dungeons", "save_json"];

    private static readonly string[] DeviceColumns =
        ["device_id", "first_ms", "last_ms", "posts", "duplicates", "latest_hash", "active_dungeon", "total_played_time", "coin", "gem", "hero_level", "hero_xp", "crafted_items", "finished_dungeons", "save_json"];

    /// <summary>How many rows one statement carries; a database that looks parameters up one by one wants fewer.</summary>
    protected virtual int RowsPerStatement => 1000;

    /// <summary>
    /// Stores a batch in one transaction: each post once (a body seen before is not stored again), each
    /// device's latest save, and the counters. True for each post stored, false for a repeated body.
    /// Returns only once the transaction is committed.
    /// </summary>
    public async Task<bool[]> WriteAsync(IReadOnlyList<Arrival> batch, IReadOnlyDictionary<string, long> counters, CancellationToken cancel)
    {
        ArgumentNullException.ThrowIfNull(batch);
        ArgumentNullException.ThrowIfNull(counters);

        // A body twice in one batch is sent once; the later ones are repeats like any other.
        var first = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < batch.Count; i++)
        {
            first.TryAdd(batch[i].Post.Hash, i);
        }

        var connection = await WriterAsync(cancel).ConfigureAwait(false);
        try
        {
            await using var transaction = await connection.BeginTransactionAsync(cancel).ConfigureAwait(false);
            var inserted = new HashSet<string>(StringComparer.Ordinal);
            foreach (var chunk in first.Values.Select(i => PostValues(batch[i])).Chunk(RowsPerStatement))
            {
                var posts = Rows(connection, transaction, "INSERT INTO posts", PostColumns, chunk, " ON CONFLICT (body_hash) DO NOTHING RETURNING body_hash");
                try
                {
                    await using var reader = await posts.ExecuteReaderAsync(cancel).ConfigureAwait(false);
                    while (await reader.ReadAsync(cancel).ConfigureAwait(false))
                    {
                        inserted.Add(reader.GetString(0));
                    }
                }
                finally
                {
                    await ReleaseAsync(posts).ConfigureAwait(false);
                }
            }

            var stored = new bool[batch.Count];
            for (var i = 0; i < batch.Count; i++)
            {
                stored[i] = first[batch[i].Post.Hash] == i && inserted.Contains(batch[i].Post.Hash);
            }

            foreach (var chunk in DeviceValues(batch, stored).Chunk(RowsPerStatement))
            {
                await ExecuteAsync(Rows(connection, transaction, "INSERT INTO devices", DeviceColumns, chunk, UpsertDevice), cancel).ConfigureAwait(false);
            }

            if (counters.Count > 0)
            {
                var add = Rows(
                    connection,
                    transaction,
                    "INSERT INTO counters",
                    ["name", "value"],
                    [.. counters.Select(static c => new object[] { c.Key, c.Value })],
                    " ON CONFLICT (name) DO UPDATE SET value = counters.value + excluded.value");
                await ExecuteAsync(add, cancel).ConfigureAwait(false);
            }

            await transaction.CommitAsync(cancel).ConfigureAwait(false);
            return stored;
        }
        finally
        {
            await ReleaseWriterAsync(connection).ConfigureAwait(false);
        }
    }

    // The latest save replaces the kept one; the counts add up.
    private static readonly string UpsertDevice =
        " ON CONFLICT (device_id) DO UPDATE SET last_ms = excluded.last_ms, posts = devices.posts + excluded.posts, duplicates = devices.duplicates + excluded.duplicates, "
        + string.Join(", ", DeviceColumns[5..].Select(static c => $"{c} = excluded.{c}"));

    private static object[] PostValues(Arrival arrival)
    {
        var post = arrival.Post;
        var save = post.Save;
        var hero = save.heroes[0];
        return
        [
            post.Hash, post.DeviceId, arrival.ReceivedMs, save.activeDungeonId, save.totalPlayedTime, save.currency.coin, save.currency.gem,
            hero.level, (double)hero.xp, hero.craftedItems.Length, string.Join(',', save.finishedDungeons.Select(static d => d.id.ToString(CultureInfo.InvariantCulture))), post.SaveJson,
        ];
    }

    /// <summary>One row a device: its latest post in the batch, and how many of its posts were stored or repeats.</summary>
    private static List<object[]> DeviceValues(IReadOnlyList<Arrival> batch, bool[] stored)
    {
        var rows = new Dictionary<string, (int Latest, long FirstMs, long Stored, long Repeated)>(StringComparer.Ordinal);
        for (var i = 0; i < batch.Count; i++)
        {
            var id = batch[i].Post.DeviceId;
            var (_, firstMs, s, r) = rows.TryGetValue(id, out var seen) ? seen : (i, batch[i].ReceivedMs, 0L, 0L);
            rows[id] = (i, firstMs, s + (stored[i] ? 1 : 0), r + (stored[i] ? 0 : 1));
        }

        return [.. rows.Values.Select(d =>
        {
            var p = PostValues(batch[d.Latest]);
            return new object[] { p[1], d.FirstMs, p[2], d.Stored, d.Repeated, p[0], p[3], p[4], p[5], p[6], p[7], p[8], p[9], p[10], p[11] };
        })];
    }

    /// <summary>
    /// INSERT INTO table (columns) VALUES (...), (...) with every value a parameter, and the tail
    /// after it. A store that keeps its writer's connection keeps the statement too, prepared, and
    /// only gives it new values the next time a chunk of that size comes.
    /// </summary>
    private DbCommand Rows(DbConnection connection, DbTransaction transaction, string into, string[] columns, IReadOnlyList<object[]> rows, string tail)
    {
        var key = (into, rows.Count);
        if (keptStatements?.TryGetValue(key, out var kept) == true)
        {
            kept.Transaction = transaction;
            var at = 0;
            foreach (var row in rows)
            {
                foreach (var value in row)
                {
                    kept.Parameters[at++].Value = value;
                }
            }

            return kept;
        }

        var sql = new StringBuilder(into).Append(" (").AppendJoin(", ", columns).Append(") VALUES ");
        var command = Command(connection, transaction, string.Empty);
        var n = 0;
        for (var r = 0; r < rows.Count; r++)
        {
            sql.Append(r == 0 ? "(" : ", (");
            for (var c = 0; c < columns.Length; c++)
            {
                var name = "@p" + n.ToString(CultureInfo.InvariantCulture);
                sql.Append(c == 0 ? string.Empty : ", ").Append(name);
                Add(command, name, rows[r][c]);
                n++;
            }

            sql.Append(')');
        }

        command.CommandText = sql.Append(tail).ToString();
        if (keptStatements is null)
        {
            return command;
        }

        keptStatements[key] = command;
        return command;
    }

    private async Task ExecuteAsync(DbCommand command, CancellationToken cancel)
    {
        try
        {
            await command.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        }
        finally
        {
            await ReleaseAsync(command).ConfigureAwait(false);
        }
    }

    // A kept statement stays for the next batch; any other goes now.
    private ValueTask ReleaseAsync(DbCommand command) => keptStatements is null ? command.DisposeAsync() : ValueTask.CompletedTask;

    /// <summary>Forgets the kept statements, with the connection they belong to.</summary>
    protected void DropKeptStatements()
    {
        if (keptStatements is null)
        {
            return;
        }

        foreach (var command in keptStatements.Values)
        {
            command.Dispose();
        }

        keptStatements.Clear();
    }

    /// <summary>Turns on keeping prepared statements, for a store whose writer's connection lives on.</summary>
    protected void KeepStatements() => keptStatements ??= [];

    private Dictionary<(string, int), DbCommand>? keptStatements;
}
