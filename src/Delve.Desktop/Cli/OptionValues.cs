using System.CommandLine.Parsing;
using System.Globalization;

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
}
