namespace Delve.Collector.Storage;

/// <summary>
/// The schema's steps, kept with the program as SQL files (Migrations/DIALECT/NNNN_name.sql), one
/// folder a database, the same names in each; applied in the order of their names.
/// </summary>
public static class Migrations
{
    public static IReadOnlyList<(string Version, string Sql)> For(string dialect)
    {
        var assembly = typeof(Migrations).Assembly;
        var prefix = "Migrations/" + dialect + "/";
        var steps = new List<(string, string)>();
        foreach (var name in assembly.GetManifestResourceNames().Order(StringComparer.Ordinal))
        {
            var path = name.Replace('\\', '/');
            if (!path.StartsWith(prefix, StringComparison.Ordinal) || !path.EndsWith(".sql", StringComparison.Ordinal))
            {
                continue;
            }

            using var stream = assembly.GetManifestResourceStream(name)!;
            using var reader = new StreamReader(stream);
            steps.Add((Path.GetFileNameWithoutExtension(path), reader.ReadToEnd()));
        }

        return steps;
    }

    /// <summary>The dialects the program carries migrations for.</summary>
    public static IReadOnlyList<string> Dialects() =>
        [.. typeof(Migrations).Assembly.GetManifestResourceNames()
            .Select(static n => n.Replace('\\', '/').Split('/'))
            .Where(static parts => parts.Length == 3 && parts[0] == "Migrations")
            .Select(static parts => parts[1])
            .Distinct(StringComparer.Ordinal)
            .Order(StringComparer.Ordinal)];
}
