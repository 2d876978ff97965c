using System.Text.Json;

namespace Delve.Engine.Storage;

/// <summary>
/// Reading names and strings of a JSON document that may hold escapes .NET cannot turn into a
/// string (a lone half of a surrogate pair, "\ud800"): such text is shown as it stands in the file.
/// </summary>
public static class JsonText
{
    /// <summary>The longest name or value a message shows; longer ones end in "...".</summary>
    public const int MaxShown = 40;

    /// <summary>The property's name in quotes, as written in the file (escapes kept), shortened.</summary>
    public static string QuotedName(JsonProperty property)
    {
        // The raw text of a property starts with its name as a JSON string token.
        var raw = property.ToString();
        var end = 1;
        while (end < raw.Length && raw[end] != '"')
        {
            end += raw[end] == '\\' ? 2 : 1;
        }

        return Shorten(raw[..Math.Min(end + 1, raw.Length)]);
    }

    /// <summary>The name as a string, or null when it holds an escape that makes no string.</summary>
    public static string? NameOrNull(JsonProperty property)
    {
        try
        {
            return property.Name;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>A string element's text, or false when it holds an escape that makes no string.</summary>
    public static bool TryGetString(JsonElement element, out string? text)
    {
        try
        {
            text = element.GetString();
            return true;
        }
        catch (InvalidOperationException)
        {
            text = null;
            return false;
        }
    }

    /// <summary>The element as written in the file, shortened.</summary>
    public static string Raw(JsonElement element) => Shorten(element.GetRawText());

    private static string Shorten(string text) => text.Length <= MaxShown ? text : text[..(MaxShown - 3)] + "...";
}
