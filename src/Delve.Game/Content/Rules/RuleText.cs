using System.Globalization;

namespace Delve.Game.Content.Rules;

/// <summary>Small pieces of wording the rules share.</summary>
internal static class RuleText
{
    /// <summary>The longest text a message quotes from content; longer ones end in "...".</summary>
    public const int MaxQuoted = 60;

    /// <summary>Paths run longer than names before they say too much.</summary>
    public const int MaxQuotedPath = 200;

    public static string Number(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    public static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A text from the content as a message shows it: in single quotes, control characters and
    /// quotes escaped so it stays on its line, and cut after a few dozen characters.
    /// </summary>
    public static string Quote(string? text, int max = MaxQuoted) => "'" + Escape(text, max) + "'";

    /// <summary>As Quote, without the quotes: for names run into a sentence.</summary>
    public static string Escape(string? text, int max = MaxQuoted)
    {
        text ??= string.Empty;
        var shown = new System.Text.StringBuilder(Math.Min(text.Length, max) + 8);
        for (var i = 0; i < text.Length; i++)
        {
            if (i >= max)
            {
                shown.Append("...");
                break;
            }

            var c = text[i];
            switch (c)
            {
                case '\n':
                    shown.Append("\\n");
                    break;
                case '\r':
                    shown.Append("\\r");
                    break;
                case '\t':
                    shown.Append("\\t");
                    break;
                case '\'':
                    shown.Append("\\'");
                    break;
                case '\\':
                    shown.Append("\\\\");
                    break;
                default:
                    if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                    {
                        shown.Append(c).Append(text[++i]);
                    }
                    else if (char.IsControl(c) || char.IsSurrogate(c) || c is '\u2028' or '\u2029')
                    {
                        shown.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        shown.Append(c);
                    }

                    break;
            }
        }

        return shown.ToString();
    }

    /// <summary>An entry names itself, with a name no earlier entry of its kind has (tests and benches pick them by name).</summary>
    public static void OwnName(ContentFile file, string name, string kind, Dictionary<string, ContentFile> names, ContentCheck check)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            check.Report(file, "name", $"'name' must name the {kind}.");
        }
        else if (!names.TryAdd(name, file))
        {
            check.Report(file, "name", $"The {kind} name {Quote(name)} is already used at {Place(names[name], "name")}; every {kind} needs a name of its own.");
        }
    }

    /// <summary>Where a value stands, for messages that point at a second place: items/head.json(4,13).</summary>
    public static string Place(ContentFile file, string path)
    {
        var (line, column) = file.Locate(path);
        return line > 0 ? $"{file.RelativePath}({Number(line)},{Number(column)})" : file.RelativePath;
    }
}
