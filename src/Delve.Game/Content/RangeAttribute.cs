using System.Globalization;
using System.Text.Json.Serialization.Metadata;

namespace Delve.Game.Content;

/// <summary>
/// The range a number of content must lie in, put on the field of a data type; on a list of numbers
/// it holds for each of them. Every number a content file can hold carries one (a test walks every
/// kind to make sure), and the checker reports any value outside it at its place in the file:
/// <code>[Range(0, 60, AboveMin = true)] public float duration { get; set; }</code>
/// Pick bounds from what the number is (seconds, a share, a count of objects made per frame), wide
/// enough for any sane authoring and narrow enough that no value inside can hang or overflow the game.
/// </summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class RangeAttribute(double min, double max) : Attribute
{
    public double Min { get; } = min;

    public double Max { get; } = max;

    /// <summary>The minimum itself is left out: the value must be above it ("above 0").</summary>
    public bool AboveMin { get; init; }

    /// <summary>The range declared on a field of a content type, if it has one.</summary>
    public static RangeAttribute? Of(JsonPropertyInfo property)
    {
        ArgumentNullException.ThrowIfNull(property);
        return property.AttributeProvider?.GetCustomAttributes(typeof(RangeAttribute), inherit: false) is [RangeAttribute found, ..] ? found : null;
    }

    public bool Contains(double value) => (AboveMin ? value > Min : value >= Min) && value <= Max;

    /// <summary>What a value must do, to follow "must": "lie between 0 and 60", or "be above 0 and at most 60".</summary>
    public override string ToString() => AboveMin
        ? $"be above {Text(Min)} and at most {Text(Max)}"
        : $"lie between {Text(Min)} and {Text(Max)}";

    private static string Text(double value) => value.ToString("0.#######", CultureInfo.InvariantCulture);
}

/// <summary>How many entries a list of content may hold; for lists whose every entry costs something in play.</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class CountAttribute(int min, int max) : Attribute
{
    public int Min { get; } = min;

    public int Max { get; } = max;
}
