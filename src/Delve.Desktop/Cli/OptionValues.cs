using System.CommandLine.Parsing;
using System.Globalization;
using Delve.Desktop.Host;

namespace Delve.Desktop.Cli;

/// <summary>Reads option values with messages for people, not type names.</summary>
internal static class OptionValues
{
    /// <summary>A whole number within bounds; otherwise an error naming the option and what it takes.</summary>
    public static int? WholeNumber(ArgumentResult result, int min, int max, string takes)
    {
        var option = result.Parent is OptionResult o ? o.Option.Name : result.Argument.Name;
        var token = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
        if (long.TryParse(token, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) && value >= min && value <= max)
        {
            return (int)value;
        }

        result.AddError($"{option} must be {takes}, not '{token}'.");
        return null;
    }

    /// <summary>Key presses of a screenshot run, each FRAME:KEY (a frame from 1, a key such as P, Escape or 1).</summary>
    public static KeyPress[] KeyPresses(ArgumentResult result)
    {
        var option = result.Parent is OptionResult o ? o.Option.Name : result.Argument.Name;
        var presses = new List<KeyPress>();
        foreach (var token in result.Tokens)
        {
            if (KeyPress.TryParse(token.Value, out var press))
            {
                presses.Add(press);
            }
            else
            {
                result.AddError($"{option} takes FRAME:KEY, a frame from 1 and a key such as P, Escape, Enter, Left or 1, not '{token.Value}'.");
            }
        }

        return [.. presses];
    }
}
