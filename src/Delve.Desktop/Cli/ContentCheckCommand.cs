using System.CommandLine;
using System.Globalization;
using Delve.Engine.Storage;
using Delve.Game.Content;

namespace Delve.Desktop.Cli;

/// <summary>`delve content check [DIR]`: reads a content folder and lists every problem in it.</summary>
public static class ContentCheckCommand
{
    public static Command Create()
    {
        var dir = new Argument<string?>("DIR")
        {
            Description = "The content folder to check (default: the content shipped with the game).",
            Arity = ArgumentArity.ZeroOrOne,
        };
        dir.Validators.Add(OptionValues.NonEmptyPath("a folder"));
        var overlays = CommonOptions.ContentOption();
        overlays.Description = "A content folder laid over the one checked, as a mod is laid over the shipped content; may be given again, the last on top.";
        var check = new Command("check", "Check a content folder (with the folders laid over it) and print every problem as file(line,col): message.");
        check.Arguments.Add(dir);
        check.Options.Add(overlays);
        check.SetAction(parse =>
        {
            var given = parse.GetValue(dir);
            var kind = given is null ? FileKind.Directory : FileKinds.Of(given);
            if (kind != FileKind.Directory)
            {
                parse.InvocationConfiguration.Error.WriteLine(kind == FileKind.Missing
                    ? $"delve content check: there is no folder {given}."
                    : $"delve content check: {given} is {FileKinds.Describe(kind)}; give the folder that holds the content files (hero.json, items/, ...).");
                return 1;
            }

            return Run(given is null ? ContentFolder.Default : Path.GetFullPath(given), parse.GetValue(overlays) ?? [], parse.InvocationConfiguration.Output);
        });
        var content = new Command("content", "Tools for the game's authored data.");
        content.Subcommands.Add(check);
        content.Subcommands.Add(SchemaCommand());
        return content;
    }

    private static Command SchemaCommand()
    {
        var dir = new Argument<string>("DIR") { Description = "The folder to write the schemas into (made when missing)." };
        dir.Validators.Add(OptionValues.NonEmptyPath("a folder"));
        var schema = new Command("schema", "Write a JSON Schema (2020-12) of every kind of content into a folder, for editors: completion and range errors while typing.");
        schema.Arguments.Add(dir);
        schema.SetAction(parse => WriteSchemas(parse.GetValue(dir)!, parse.InvocationConfiguration.Output, parse.InvocationConfiguration.Error));
        return schema;
    }

    /// <summary>Writes one schema a kind into the folder and says how a file names its own; 1 when the folder cannot take them.</summary>
    public static int WriteSchemas(string folder, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        if (string.IsNullOrWhiteSpace(folder))
        {
            error.WriteLine("delve content schema: name the folder to write the schemas into.");
            return 1;
        }

        var full = Path.GetFullPath(folder);
        var schemas = ContentSchema.All();
        try
        {
            Directory.CreateDirectory(full);
            foreach (var (_, file, json) in schemas)
            {
                File.WriteAllText(Path.Combine(full, file), ContentSchema.Text(json));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"delve content schema: the schemas cannot be written to {full}: {e.Message}");
            return 1;
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Wrote {schemas.Count} schemas to {Shown(full)}: {string.Join(", ", schemas.Select(static s => s.File))}."));
        output.WriteLine($"An editor checks a content file against its kind's schema once the file names it at its top: \"{ContentSchema.SchemaMember}\": \"{Path.Combine(Shown(full), schemas[0].File).Replace('\\', '/')}\" (a path from the file, or an address).");
        return 0;
    }

    /// <summary>Checks a folder: the problems and a closing count on failure (1), a one-line summary on success (0).</summary>
    public static int Run(string folder, TextWriter output) => Run(folder, [], output);

    /// <summary>Checks a folder with content folders laid over it; problems of their files are named by their places in them.</summary>
    public static int Run(string folder, IReadOnlyList<string> overlays, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(overlays);
        ArgumentNullException.ThrowIfNull(output);
        var result = ContentLoader.Load(folder, overlays);
        var shown = Shown(folder);
        var named = shown + (overlays.Count == 0 ? string.Empty : $" with {string.Join(", ", overlays.Select(Shown))} laid over it");
        if (!result.Ok)
        {
            Print(result.Problems, shown, output);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{result.Problems.Count} content problem{(result.Problems.Count == 1 ? string.Empty : "s")} in {named}."));
            return 1;
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Content is fine: {result.Content.FileCount} files in {named}, no problems."));
        return 0;
    }

    /// <summary>
    /// The start-up check: on bad content prints the same list to the error stream and answers false,
    /// so the game exits 1 instead of starting.
    /// </summary>
    public static bool CheckAtStartup(string folder, TextWriter error) => AcceptAtStartup(ContentLoader.Load(folder), folder, error);

    /// <summary>The start-up check of content already read from folder.</summary>
    public static bool AcceptAtStartup(ContentLoadResult result, string folder, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(result);
        ArgumentNullException.ThrowIfNull(error);
        if (result.Ok)
        {
            return true;
        }

        var shown = Shown(folder);
        error.WriteLine($"The game cannot start: its content in {shown} has problems.");
        Print(result.Problems, shown, error);
        return false;
    }

    private static void Print(IReadOnlyList<ContentProblem> problems, string shown, TextWriter writer)
    {
        foreach (var p in problems)
        {
            // Paths as the user can open them: the folder as given, then the file inside it.
            // A file of an overlay comes named by its full path: shown from here too.
            writer.WriteLine((p with { File = Path.IsPathRooted(p.File) ? Shown(p.File) : Path.Combine(shown, p.File) }).ToString());
        }
    }

    private static string Shown(string folder)
    {
        var full = Path.GetFullPath(folder);
        var relative = Path.GetRelativePath(Environment.CurrentDirectory, full);
        return relative.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(relative) ? full : relative;
    }
}
