using System.CommandLine.Parsing;
using System.Globalization;
using Delve.Desktop.Host;
using Delve.Engine.Net;
using Delve.Engine.Storage;

namespace Delve.Desktop.Cli;

/// <summary>Reads option values with messages for people, not type names.</summary>
internal static class OptionValues
{
    /// <summary>A whole number within bounds; otherwise an error naming the option and what it takes.</summary>
    public static int? WholeNumber(ArgumentResult result, int min, int max, string takes)
    {
        var option = OptionName(result);
        var token = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
        if (long.TryParse(token, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) && value >= min && value <= max)
        {
            return (int)value;
        }

        result.AddError($"{option} must be {takes}, not '{token}'.");
        return null;
    }

    /// <summary>An argument that names a path must not be empty; what says what it names ("a folder").</summary>
    public static Action<ArgumentResult> NonEmptyPath(string what) => result =>
    {
        if (result.Tokens.Count > 0 && string.IsNullOrWhiteSpace(result.Tokens[0].Value))
        {
            result.AddError($"{result.Argument.Name} must name {what}, not '{result.Tokens[0].Value}'.");
        }
    };

    /// <summary>A folder for the save: empty, or anything at the path that no folder can be made of, is an error.</summary>
    public static DirectoryInfo? DataFolder(ArgumentResult result)
    {
        var option = OptionName(result);
        var token = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
        if (string.IsNullOrWhiteSpace(token))
        {
            result.AddError($"{option} must name a folder, not '{token}'.");
            return null;
        }

        var problem = FolderProblem(token);
        if (problem is not null)
        {
            result.AddError($"{option} {token} {problem}, not a folder the game can keep its save in.");
            return null;
        }

        return new DirectoryInfo(token);
    }

    /// <summary>A screenshot's path: not empty (the rest is checked when the game starts).</summary>
    public static FileInfo? ScreenshotFile(ArgumentResult result)
    {
        var option = OptionName(result);
        var token = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
        if (string.IsNullOrWhiteSpace(token) || token.Contains('\0', StringComparison.Ordinal))
        {
            result.AddError($"{option} must name a .png file, not '{token}'.");
            return null;
        }

        return new FileInfo(token);
    }

    /// <summary>A file's path (a recording, a table): not empty; what says what it names ("a file to record into").</summary>
    public static Func<ArgumentResult, FileInfo?> FilePath(string what) => result =>
    {
        var token = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
        if (string.IsNullOrWhiteSpace(token) || token.Contains('\0', StringComparison.Ordinal))
        {
            result.AddError($"{OptionName(result)} must name {what}, not '{token}'.");
            return null;
        }

        return new FileInfo(token);
    };

    /// <summary>Folders given one an option each (--content): none empty; each as a full path.</summary>
    public static string[] Folders(ArgumentResult result)
    {
        var folders = new List<string>();
        foreach (var token in result.Tokens)
        {
            if (string.IsNullOrWhiteSpace(token.Value) || token.Value.Contains('\0', StringComparison.Ordinal))
            {
                result.AddError($"{OptionName(result)} must name a folder, not '{token.Value}'.");
                continue;
            }

            folders.Add(Path.GetFullPath(token.Value));
        }

        return [.. folders];
    }

    /// <summary>A collection host given on the command line must be one; a bad one is a bad command line, not a warning.</summary>
    public static string? TelemetryHost(ArgumentResult result)
    {
        var token = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
        if (!string.IsNullOrWhiteSpace(token) && TelemetryEndpoint.Parse(token) is null)
        {
            result.AddError($"{OptionName(result)} must be a host name or address with an optional :port, not '{token}'.");
            return null;
        }

        return token;
    }

    /// <summary>Why no folder can be at or made at the path, or null when one is or can be.</summary>
    private static string? FolderProblem(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (ArgumentException)
        {
            return "is not a path";
        }

        if (new FileInfo(full).LinkTarget is not null)
        {
            try
            {
                if (File.ResolveLinkTarget(full, returnFinalTarget: true) is not { Exists: true })
                {
                    return "is a link that leads nowhere";
                }
            }
            catch (IOException)
            {
                return "is a link that leads nowhere";
            }
        }

        var kind = FileKinds.Of(full);
        if (kind == FileKind.Directory)
        {
            return null;
        }

        if (kind != FileKind.Missing)
        {
            return "is " + FileKinds.Describe(kind);
        }

        // It is made at start: whatever stands first on the way up must be a folder.
        for (var up = Path.GetDirectoryName(full); !string.IsNullOrEmpty(up); up = Path.GetDirectoryName(up))
        {
            var above = FileKinds.Of(up);
            if (above == FileKind.Directory)
            {
                return null;
            }

            if (above != FileKind.Missing)
            {
                return $"cannot be made: {up} is {FileKinds.Describe(above)}";
            }
        }

        return null;
    }

    private static string OptionName(ArgumentResult result) => result.Parent is OptionResult o ? o.Option.Name : result.Argument.Name;

    /// <summary>Key presses of a screenshot run, each FRAME:KEY (a frame from 1, a key such as P, Escape or 1) or FRAME:pad-BUTTON.</summary>
    public static KeyPress[] KeyPresses(ArgumentResult result)
    {
        var option = OptionName(result);
        var presses = new List<KeyPress>();
        foreach (var token in result.Tokens)
        {
            if (KeyPress.TryParse(token.Value, out var press))
            {
                presses.Add(press);
            }
            else
            {
                result.AddError($"{option} takes FRAME:KEY, a frame from 1 and a key such as P, Escape, Enter, Left or 1 (or pad-A, pad-Start, pad-DPadDown for a gamepad), not '{token.Value}'.");
            }
        }

        return [.. presses];
    }
}
