using System.CommandLine;
using System.Reflection;
using Delve.Game.Content;

namespace Delve.Desktop.Cli;

/// <summary>The `delve` command line: the game by default, and the tool verbs beside it.</summary>
public static class DelveCommandLine
{
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var root = Build();
        var config = new InvocationConfiguration { Output = output, Error = error };
        return root.Parse(args).Invoke(config);
    }

    public static RootCommand Build()
    {
        var common = new CommonOptions();
        var root = new RootCommand("Delve: a dungeon-crawling action role-playing game.");
        common.AddTo(root);
        root.Subcommands.Add(SaveCommand.Create());
        root.Subcommands.Add(ContentCheckCommand.Create());
        root.SetAction(parse =>
        {
            var settings = common.Read(parse);
            if (!ContentCheckCommand.CheckAtStartup(ContentFolder.Default, parse.InvocationConfiguration.Error))
            {
                return 1;
            }

            parse.InvocationConfiguration.Output.WriteLine(
                $"Delve {Version}: the game window is not built yet (seed {settings.Seed?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "random"}).");
            return 0;
        });
        return root;
    }

    public static string Version =>
        typeof(DelveCommandLine).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? "0.0.0";
}

/// <summary>Options every way of starting the game shares.</summary>
public sealed class CommonOptions
{
    public Option<DirectoryInfo?> DataDir { get; } = new("--data-dir")
    {
        Description = "Folder for the save file and the device identifier (default: the per-user data folder, or DELVE_DATA_DIR).",
        Recursive = true,
    };

    public Option<int?> Seed { get; } = new("--seed")
    {
        Description = "Seed of the random generator, to replay a run exactly.",
        Recursive = true,
    };

    public Option<string?> TelemetryHost { get; } = new("--telemetry-host")
    {
        Description = "Collection server for the save telemetry, as host or host:port (default port 5000; default: none, or DELVE_TELEMETRY_HOST or the settings file). DO_NOT_TRACK=1 turns it off.",
        Recursive = true,
    };

    public void AddTo(Command command)
    {
        command.Options.Add(DataDir);
        command.Options.Add(Seed);
        command.Options.Add(TelemetryHost);
    }

    public StartSettings Read(ParseResult parse) =>
        new(parse.GetValue(DataDir)?.FullName, parse.GetValue(Seed)) { TelemetryHost = parse.GetValue(TelemetryHost) };
}

public sealed record StartSettings(string? DataDir, int? Seed)
{
    public string? TelemetryHost { get; init; }
}
