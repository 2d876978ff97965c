namespace Delve.Collector.Storage;

/// <summary>
/// The schema's steps, kept with the program as SQL files (Migrations/NNNN_name.sql) and applied in
/// the order of their names. Every database runs the same files; the one thing they say differently,
/// a column numbered as rows come, is written {identity} and filled in for each.
/// </summary>
public static class Migrations
{
    public const string Identity = "{identity}";

    public static IReadOnlyList<(string Version, string Sql)> For(string identity)
    {
        ArgumentException.ThrowIfNullOrEmpty(identity);
        var assembly = typeof(Migrations).Assembly;
        var steps = new List<(string, string)>();
        foreach (var name in assembly.GetManifestResourceNames().Order(StringComparer.Ordinal))
        {
            if (!name.StartsWith("Migrations/", StringComparison.Ordinal) || !name.EndsWith(".sql", StringComparison.Ordinal))
            {
                continue;
            }

            using var stream = assembly.GetManifestResourceStream(name)!;
            using var reader = new StreamReader(stream);
            steps.Add((Path.GetFileNameWithoutExtension(name), reader.ReadToEnd().Replace(Identity, identity, StringComparison.Ordinal)));
        }

        return steps;
    }
}
