using System.Globalization;
using Delve.Game.Content;

namespace Delve.Bench;

/// <summary>
/// What every bench mode reads the same way: its options (a value after the option's name) and the
/// shipped content. A value that is not a number stops the mode with a message instead of being
/// passed over, so a typo never measures the defaults unnoticed.
/// </summary>
internal static class BenchOptions
{
    /// <summary>The text after the option, or null when it is not given.</summary>
    public static string? Text(string[] args, string name)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
    }

    public static bool Has(string[] args, string name) => Array.IndexOf(args, name) >= 0;

    /// <summary>The whole number after the option, or the fallback when it is not given.</summary>
    public static int Int(string[] args, string name, int fallback) =>
        Text(args, name) is { } text ? Parse(name, text) : fallback;

    /// <summary>The sizes asked for with a comma list after the option, else 100, 300 and 1000.</summary>
    public static int[] Counts(string[] args, string name) =>
        Text(args, name) is { } text ? [.. text.Split(',').Select(s => Parse(name, s))] : [100, 300, 1000];

    /// <summary>The shipped content, or null with its problems printed.</summary>
    public static ContentSet? Content()
    {
        var loaded = ContentLoader.Load(ContentFolder.Default);
        if (loaded.Ok)
        {
            return loaded.Content;
        }

        Console.Error.WriteLine(new ContentException(loaded.Problems).Message);
        return null;
    }

    private static int Parse(string name, string text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new BadOptionException($"{name} takes a whole number, not '{text}'.");
}

/// <summary>A bench option given a value it cannot take; the mode stops with the message.</summary>
internal sealed class BadOptionException(string message) : Exception(message);
