/*
 * Turns the collector's raw settings into one checked, init-only object, or stops with an
 * OptionsException whose message names the bad option or value. CheckArguments looks only at the
 * shape of the command line and returns nothing; Read then looks up the values through two
 * delegates, so it touches neither the arguments nor the process environment directly. Blank
 * values count as unset throughout Read, and numbers pass through Number, which enforces their
 * ranges. CheckArguments has to run before Read, because Read does not notice unknown or misspelt
 * names.
 */
using System.Globalization;
using Delve.Engine.Storage;

namespace Delve.Collector;

/// <summary>A setting that cannot be used; the server does not start, and says why.</summary>
public sealed class OptionsException(string message) : Exception(message);

/// <summary>
/// The server's settings: each from the command line (--name VALUE), else its DELVE_COLLECT_
/// variable, else the configuration files, else its default. The report token is never taken from
/// the command line, where every user of the machine could read it.
/// </summary>
public sealed class CollectorOptions
{
    public const string Usage =
        "usage: delve-collect [--urls URLS] [--data DIR] [--postgres CONNECTION] [--retention-days N] [--max-body-bytes N] [--content DIR] [--batch-size N]\n"
        + "  --urls             where to listen (default http://*:5000)\n"
        + "  --data             the folder of the SQLite database (default: the Delve data folder + /collect)\n"
        + "  --postgres         store in PostgreSQL instead, by Npgsql connection string (or DELVE_COLLECT_POSTGRES)\n"
        + "  --retention-days   delete posts older than this, and devices not heard from for as long (default 365; 0 keeps all)\n"
        + "  --max-body-bytes   the largest post taken (default 1048576)\n"
        + "  --content          the game content that names dungeons and item rarities (default: the shipped content)\n"
        + "  --batch-size       the most posts one commit carries (default 1024)\n"
        + "The report at /report and /report.json is on when DELVE_COLLECT_REPORT_TOKEN (or ReportToken in appsettings.json) is set.";

    public const string DefaultUrls = "http://*:5000";

    /// <summary>
    /// Names CheckArguments accepts, without the dashes and in any letter case. A new switch needs
    /// an entry here as well as a lookup in Read; "urls" is accepted here, but Read does not look
    /// it up.
    /// </summary>
    private static readonly string[] Switches = ["urls", "data", "postgres", "retention-days", "max-body-bytes", "content", "batch-size"];

    public string DataFolder { get; init; } = string.Empty;

    public string? PostgresConnection { get; init; }

    public string? ReportToken { get; init; }

    /// <summary>
    /// Read passes its own fallback of 365 to Number, so this initializer counts only for objects
    /// built without Read; change both together, and the usage text. The same holds for
    /// MaxBodyBytes and BatchSize.
    /// </summary>
    public int RetentionDays { get; init; } = 365;

    public int MaxBodyBytes { get; init; } = 1 << 20;

    public string ContentFolder { get; init; } = Delve.Game.Content.ContentFolder.Default;

    public int BatchSize { get; init; } = 1024;

    /// <summary>
    /// Read does not set this, so no switch or variable changes it; only code that builds the
    /// object can.
    /// </summary>
    public int QueueLimit { get; init; } = 16_384;

    /// <summary>How often the retention is applied while the server runs (also once at start).</summary>
    public TimeSpan SweepInterval { get; init; } = TimeSpan.FromHours(1);

    /// <summary>Checks the command line's shape: known switches, each with a value.</summary>
    public static void CheckArguments(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal))
            {
                throw new OptionsException($"'{arg}' is not an option.");
            }

            var name = arg[2..];
            // "--data=x" carries its value in the same argument, so the next one is left alone.
            // "--data=" passes too, and Read then treats the blank value as unset.
            var eq = name.IndexOf('=', StringComparison.Ordinal);
            if (eq >= 0)
            {
                name = name[..eq];
            }
            else if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                throw new OptionsException($"--{name} needs a value.");
            }
            else
            {
                // Steps over the value, which would otherwise be refused as "not an option" on the
                // next turn.
                i++;
            }

            // Tested before the general list so that the user learns where the token belongs
            // instead of only that the switch is unknown.
            if (name == "report-token")
            {
                throw new OptionsException("The report token is not taken from the command line, where other users can read it; set DELVE_COLLECT_REPORT_TOKEN.");
            }

            if (!Switches.Contains(name, StringComparer.OrdinalIgnoreCase))
            {
                throw new OptionsException($"--{name} is not an option of delve-collect.");
            }
        }
    }

    /// <summary>The settings from the configuration (command line and files) and the environment.</summary>
    public static CollectorOptions Read(Func<string, string?> config, Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(environment);
        // The last lookup drops the dashes, so "retention-days" is also found under
        // "retentiondays", a form that matches a RetentionDays key when the configuration ignores
        // case.
        string? Setting(string key, string variable) =>
            NonEmpty(config(key)) ?? NonEmpty(environment(variable)) ?? NonEmpty(config(key.Replace("-", string.Empty, StringComparison.Ordinal)));

        var data = Setting("data", "DELVE_COLLECT_DATA");
        return new CollectorOptions
        {
            DataFolder = data is null ? Path.Combine(DataFolders.DefaultData(environment), "collect") : Path.GetFullPath(data),
            PostgresConnection = Setting("postgres", "DELVE_COLLECT_POSTGRES"),
            ReportToken = NonEmpty(environment("DELVE_COLLECT_REPORT_TOKEN")) ?? NonEmpty(config("ReportToken")),
            RetentionDays = Number(Setting("retention-days", "DELVE_COLLECT_RETENTION_DAYS"), "--retention-days", 365, 0, 100_000),
            MaxBodyBytes = Number(Setting("max-body-bytes", "DELVE_COLLECT_MAX_BODY_BYTES"), "--max-body-bytes", 1 << 20, 256, 64 << 20),
            ContentFolder = Setting("content", "DELVE_COLLECT_CONTENT") is { } content ? Path.GetFullPath(content) : Delve.Game.Content.ContentFolder.Default,
            BatchSize = Number(Setting("batch-size", "DELVE_COLLECT_BATCH_SIZE"), "--batch-size", 1024, 1, 2000),
        };
    }

    private static int Number(string? text, string name, int fallback, int min, int max)
    {
        if (text is null)
        {
            return fallback;
        }

        // NumberStyles.None takes digits only, so "-1", "+5" and "1,000" fail, as does a number
        // too large for an int. Both bounds are allowed: a batch size of 2000 passes and 2001
        // throws.
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value >= min && value <= max
            ? value
            : throw new OptionsException($"{name} takes a whole number from {min} to {max}, not '{text}'.");
    }

    private static string? NonEmpty(string? value) => string.IsNullOrWhiteSpace(value) ? null : value.Trim();
}
