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

    public static void NotNegative(ContentFile file, string path, float value, ContentCheck check)
    {
        if (value < 0f)
        {
            check.Report(file, path, $"'{path}' must not be negative, but is {Number(value)}.");
        }
    }

    public static void Share(ContentFile file, string path, float value, ContentCheck check)
    {
        if (value is < 0f or > 1f)
        {
            check.Report(file, path, $"'{path}' is a share and must lie between 0 and 1, but is {Number(value)}.");
        }
    }
}
