namespace Delve.Collector.Tests;

/// <summary>
/// What some tests need from the machine. Missing on a developer's machine, they are skipped and
/// reported so; under CI (CI=true), which installs them, they run and fail, so a missing install
/// step can never pass unseen.
/// </summary>
internal static class Needs
{
    public static bool InCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    public static string? Skip(bool missing, string reason) => missing && !InCi ? reason : null;

    /// <summary>Chromium: DELVE_CHROMIUM, else chromium on the PATH.</summary>
    public static string? Chromium { get; } = FindChromium();

    private static string? FindChromium()
    {
        var set = Environment.GetEnvironmentVariable("DELVE_CHROMIUM");
        if (!string.IsNullOrWhiteSpace(set))
        {
            return File.Exists(set) ? set : null;
        }

        return (Environment.GetEnvironmentVariable("PATH") ?? string.Empty)
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .SelectMany(static d => new[] { Path.Combine(d, "chromium"), Path.Combine(d, "chromium-browser") })
            .FirstOrDefault(File.Exists);
    }
}

/// <summary>A test against a PostgreSQL cluster of its own.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute() => Skip = Needs.Skip(Delve.Testing.TemporaryPostgres.Programs is null, "PostgreSQL is not installed (apt-get install postgresql)");
}

/// <summary>A test in a real browser.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class ChromiumFactAttribute : FactAttribute
{
    public ChromiumFactAttribute() => Skip = Needs.Skip(Needs.Chromium is null, "Chromium is not installed (apt-get install chromium), or set DELVE_CHROMIUM");
}
