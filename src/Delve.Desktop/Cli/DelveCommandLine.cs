using System.CommandLine;
using System.Reflection;
using Delve.Desktop.Host;
using Delve.Game.Content;

namespace Delve.Desktop.Cli;

/// <summary>The `delve` command line: the game by default, and the tool verbs beside it.</summary>
public static class DelveCommandLine
{
    public static int Run(string[] args, TextWriter output, TextWriter error, GameStart? start = null)
    {
        var root = Build(start);
        var config = new InvocationConfiguration { Output = output, Error = error };
        return root.Parse(args).Invoke(config);
    }

    /// <summary>The command line; the root command opens the game through start (the real window by default).</summary>
    public static RootCommand Build(GameStart? start = null)
    {
        start ??= GameLauncher.Start;
        var common = new CommonOptions();
        var window = new WindowOptions();
        var root = new RootCommand("Delve: a dungeon-crawling action role-playing game.");
        common.AddTo(root);
        window.AddTo(root);
        root.Subcommands.Add(SaveCommand.Create());
        root.Subcommands.Add(ContentCheckCommand.Create());
        root.Subcommands.Add(ItemsCommand.Create());
        root.SetAction(parse =>
        {
            var error = parse.InvocationConfiguration.Error;
            if (!ContentCheckCommand.CheckAtStartup(ContentFolder.Default, error))
            {
                return 1;
            }

            return start(common.Read(parse), window.Read(parse), parse.InvocationConfiguration.Output, error);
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

/// <summary>What the root command runs: opens the game with these settings and returns the exit code.</summary>
public delegate int GameStart(StartSettings start, WindowSettings window, TextWriter output, TextWriter error);
