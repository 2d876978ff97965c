using System.Globalization;

namespace Delve.Game.Content.Rules;

/// <summary>Small pieces of wording the rules share.</summary>
internal static class RuleText
{
    public static string Number(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    public static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Where a value stands, for messages that point at a second place: items/head.json(4,13).</summary>
    public static string Place(ContentFile file, string path)
    {
        var (line, column) = file.Locate(path);
        return line > 0 ? $"{file.RelativePath}({Number(line)},{Number(column)})" : file.RelativePath;
    }
}
