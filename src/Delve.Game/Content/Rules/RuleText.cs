using System.Globalization;

namespace Delve.Game.Content.Rules;

/// <summary>Small pieces of wording the rules share.</summary>
internal static class RuleText
{
    public static string Number(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    public static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>An entry names itself, with a name no earlier entry of its kind has (tests and benches pick them by name).</summary>
    public static void OwnName(ContentFile file, string name, string kind, Dictionary<string, ContentFile> names, ContentCheck check)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            check.Report(file, "name", $"'name' must name the {kind}.");
        }
        else if (!names.TryAdd(name, file))
        {
            check.Report(file, "name", $"The {kind} name '{name}' is already used at {Place(names[name], "name")}; every {kind} needs a name of its own.");
        }
    }

    /// <summary>Where a value stands, for messages that point at a second place: items/head.json(4,13).</summary>
    public static string Place(ContentFile file, string path)
    {
        var (line, column) = file.Locate(path);
        return line > 0 ? $"{file.RelativePath}({Number(line)},{Number(column)})" : file.RelativePath;
    }
}
