using System.CommandLine;
using System.CommandLine.Parsing;
using System.Reflection;
using Delve.Desktop.Host;

namespace Delve.Desktop.Cli;

/// <summary>The `delve` command line: the game by default, and the tool verbs beside it.</summary>
public static class DelveCommandLine
{
    /// <summary>
    /// Parses and runs. The game reads its folders from the environment function (the process's
    /// own by default), and the save verbs use streams for "-" (standard input and output by default).
    /// A probe, when given, times the game's start; content, when given, is the game's, already being read.
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter error, GameStart? start = null, Func<string, string?>? environment = null, StandardStreams? streams = null, StartupProbe? probe = null, ContentStart? content = null)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(error);
        if (args.Length == 0)
        {
            // The player's start, from the desktop icon: the game with every default. Building
            // the parser first would hold the window back by some milliseconds.
            probe?.Mark("parsed");
            return (start ?? GameLauncher.Start)(
                new StartSettings(null, null) { Environment = environment ?? System.Environment.GetEnvironmentVariable, Probe = probe, Content = content },
                new WindowSettings { Frames = WindowOptions.DefaultFrames },
                output,
                error);
        }

        var root = Build(start, environment, streams, probe, content);
        var parse = root.Parse(args);
        if (parse.Errors.Count > 0)
        {
            var command = CommandPath(parse.CommandResult);
            // An option given to a verb it does not belong to would otherwise be read as a file name.
            var misplaced = args.FirstOrDefault(a => a.StartsWith("--", StringComparison.Ordinal) && a.Length > 2 && !Takes(parse.CommandResult, a.Split('=')[0]));
            if (misplaced is not null)
            {
                var name = misplaced.Split('=')[0];
                var game = root.Options.Any(o => o.Name == name) ? $" (it is an option of the game itself: delve {name} ...)" : string.Empty;
                error.WriteLine(parse.CommandResult.Parent is null ? $"delve: there is no option {name}." : $"delve: '{command}' takes no option {name}{game}.");
            }
            else
            {
                foreach (var e in parse.Errors)
                {
                    error.WriteLine($"delve: {e.Message}");
                }
            }

            if (parse.CommandResult.Command is { } verb && SimulateCommand.Is(verb))
            {
                error.WriteLine(SimulateCommand.Usage);
                return SimulateCommand.BadOptions;
            }

            error.WriteLine($"Run '{command} --help' to see what it takes.");
            return 1;
        }

        return parse.Invoke(new InvocationConfiguration { Output = output, Error = error });
    }

    /// <summary>The command line; the root command opens the game through start (the real window by default).</summary>
    public static RootCommand Build(GameStart? start = null, Func<string, string?>? environment = null, StandardStreams? streams = null, StartupProbe? probe = null, ContentStart? content = null)
    {
        start ??= GameLauncher.Start;
        environment ??= Environment.GetEnvironmentVariable;
        var common = new CommonOptions();
        var window = new WindowOptions(GameLauncher.SceneNames());
        var root = new RootCommand("Delve: a dungeon-crawling action role-playing game.");
        common.AddTo(root);
        window.AddTo(root);
        root.Subcommands.Add(SaveCommand.Create(streams));
        root.Subcommands.Add(ContentCheckCommand.Create());
        root.Subcommands.Add(ItemsCommand.Create());
        root.Subcommands.Add(SimulateCommand.Create(environment));
        root.Subcommands.Add(ReplayCommand.Create(environment));
        root.SetAction(parse =>
        {
            var error = parse.InvocationConfiguration.Error;
            probe?.Mark("parsed");
            if (window.FramesWithoutScreenshot(parse))
            {
                error.WriteLine("delve: --frames counts only with --screenshot; without it the game runs until you close it.");
            }

            return start(common.Read(parse, environment) with { Probe = probe, Content = content }, window.Read(parse), parse.InvocationConfiguration.Output, error);
        });
        return root;
    }

    public static string Version =>
        typeof(DelveCommandLine).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? "0.0.0";

    /// <summary>Whether the command (or one above it, for options that reach down) has an option of that name.</summary>
    private static bool Takes(CommandResult command, string option)
    {
        for (SymbolResult? c = command; c is CommandResult r; c = c.Parent)
        {
            if (r.Command.Options.Any(o => (o.Name == option || o.Aliases.Contains(option)) && (c == command || o.Recursive)))
            {
                return true;
            }
        }

        return false;
    }

    private static string CommandPath(CommandResult? command)
    {
        var names = new List<string>();
        for (var c = command; c is not null; c = c.Parent as CommandResult)
        {
            names.Add(c.Parent is null ? "delve" : c.Command.Name);
        }

        names.Reverse();
        return names.Count == 0 ? "delve" : string.Join(' ', names);
    }
}

/// <summary>Options of the game itself (not of the tool verbs): data folder, seed and telemetry.</summary>
public sealed class CommonOptions
{
    public Option<DirectoryInfo?> DataDir { get; } = new("--data-dir")
    {
        Description = "Folder for the save file and the device identifier (default: the per-user data folder, or DELVE_DATA_DIR).",
        CustomParser = OptionValues.DataFolder,
    };

    public Option<int?> Seed { get; } = new("--seed")
    {
        Description = "Seed of the random generator, to replay a run exactly.",
        CustomParser = r => OptionValues.WholeNumber(r, int.MinValue, int.MaxValue, "a whole number"),
    };

    public Option<string?> TelemetryHost { get; } = new("--telemetry-host")
    {
        Description = "Collection server for the save telemetry, as host or host:port (default port 5000; default: none, or DELVE_TELEMETRY_HOST or the settings file). DO_NOT_TRACK=1 turns it off.",
        CustomParser = OptionValues.TelemetryHost,
    };

    public Option<string[]> Content { get; } = ContentOption();

    /// <summary>--content DIR, given as often as there are folders to lay over the shipped content.</summary>
    public static Option<string[]> ContentOption() => new("--content")
    {
        Description = "A content folder laid over the shipped content (and over the data folder's mods/), file by file: a file at the same place replaces the shipped one, a new file adds its entries. May be given again; the last is on top.",
        HelpName = "DIR",
        AllowMultipleArgumentsPerToken = false,
        CustomParser = OptionValues.Folders,
    };

    public void AddTo(Command command)
    {
        ArgumentNullException.ThrowIfNull(command);
        command.Options.Add(DataDir);
        command.Options.Add(Seed);
        command.Options.Add(TelemetryHost);
        command.Options.Add(Content);
    }

    public StartSettings Read(ParseResult parse, Func<string, string?> environment) =>
        new(parse.GetValue(DataDir)?.FullName, parse.GetValue(Seed))
        {
            TelemetryHost = parse.GetValue(TelemetryHost),
            Environment = environment,
            ContentFolders = parse.GetValue(Content) ?? [],
        };
}

public sealed record StartSettings(string? DataDir, int? Seed)
{
    public string? TelemetryHost { get; init; }

    /// <summary>Where the game reads its environment variables (folders, telemetry, display).</summary>
    public Func<string, string?> Environment { get; init; } = System.Environment.GetEnvironmentVariable;

    /// <summary>Times the start for the start-up bench; null for a player.</summary>
    public StartupProbe? Probe { get; init; }

    /// <summary>The game's content, already being read; null to have the start read it.</summary>
    public ContentStart? Content { get; init; }

    /// <summary>Content folders the command line lays over the shipped content, in order (full paths).</summary>
    public IReadOnlyList<string> ContentFolders { get; init; } = [];
}

/// <summary>What the root command runs: opens the game with these settings and returns the exit code.</summary>
public delegate int GameStart(StartSettings start, WindowSettings window, TextWriter output, TextWriter error);
