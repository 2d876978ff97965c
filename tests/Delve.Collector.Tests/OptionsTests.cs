/*
 * Checks the collector's settings at three depths: CollectorServer.Create refusing bad arguments,
 * CollectorOptions.Read merging its sources, and the built program's exit code and error text. The
 * first two take lookup functions in place of the real environment, so the variables of the
 * machine do not affect them.
 */
using Delve.Testing;

namespace Delve.Collector.Tests;

/// <summary>The server's settings: where each comes from, and a bad one stopping the start with its reason.</summary>
public sealed class OptionsTests
{
    [Theory]
    [InlineData("--retention-days=abc", "--retention-days takes a whole number")]
    [InlineData("--retention-days=-1", "--retention-days takes a whole number")]
    [InlineData("--max-body-bytes=10", "--max-body-bytes takes a whole number from 256")]
    [InlineData("--batch-size=0", "--batch-size takes a whole number")]
    [InlineData("--report-token=secret", "not taken from the command line")]
    [InlineData("--bogus=1", "--bogus is not an option")]
    [InlineData("--data", "--data needs a value")]
    [InlineData("stray", "'stray' is not an option")]
    public void ABadSettingStopsTheStartWithItsReason(string arg, string reason)
    {
        // Turns a row such as --batch-size=0 into the two arguments --batch-size and 0. Rows
        // without an equals sign, --data and stray, are passed as a single argument.
        var args = arg.Split('=');
        var e = Assert.Throws<OptionsException>(() => CollectorServer.Create(args.Length == 2 ? [args[0], args[1]] : args, static _ => null));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TheCommandLineWinsOverTheEnvironmentAndTheTokenComesOnlyFromTheEnvironmentOrFiles()
    {
        var environment = new Dictionary<string, string>
        {
            ["DELVE_COLLECT_DATA"] = "/srv/env-data",
            ["DELVE_COLLECT_RETENTION_DAYS"] = "30",
            ["DELVE_COLLECT_REPORT_TOKEN"] = "from-env",
            ["XDG_DATA_HOME"] = "/xdg",
        };
        var config = new Dictionary<string, string> { ["data"] = "/srv/cli-data", ["ReportToken"] = "from-file" };

        // The first lookup is the configuration and the second the environment. The data folder is
        // set in both and the configuration wins; the retention is only in the environment; the
        // token is in both and the environment wins.
        var options = CollectorOptions.Read(k => config.GetValueOrDefault(k), k => environment.GetValueOrDefault(k));
        Assert.Equal("/srv/cli-data", options.DataFolder);
        Assert.Equal(30, options.RetentionDays);
        Assert.Equal("from-env", options.ReportToken);
        // Neither source names a PostgreSQL connection, so it stays null.
        Assert.Null(options.PostgresConnection);

        // Only XDG_DATA_HOME has an answer here, so the folder is built from it and the other
        // values are the defaults.
        var defaults = CollectorOptions.Read(static _ => null, k => k == "XDG_DATA_HOME" ? "/xdg" : null);
        Assert.Equal("/xdg/Delve/collect", defaults.DataFolder);
        Assert.Equal(365, defaults.RetentionDays);
        Assert.Null(defaults.ReportToken);
    }

    [Fact]
    public void TheProgramSaysWhatIsWrongAndExits2()
    {
        var run = ProcessRun.Run("dotnet", [Path.Combine(AppContext.BaseDirectory, "delve-collect.dll"), "--retention-days", "soon"]);

        Assert.Equal(2, run.Code);
        // Pins the whole sentence, with its range and the offending value, so a change of wording
        // or limits must be made here too.
        Assert.Contains("delve-collect: --retention-days takes a whole number from 0 to 100000, not 'soon'.", run.Err, StringComparison.Ordinal);
        Assert.Contains("usage: delve-collect", run.Err, StringComparison.Ordinal);
    }
}
