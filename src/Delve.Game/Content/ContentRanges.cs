/*
 * Recurses through an object graph in step with its JsonTypeInfo, building the path that messages
 * name. Check starts at the root with an empty path and no limits; Value reads a field's
 * attributes at each object member and hands them down until a list or scalar tests them. A
 * violation goes to the ContentCheck passed in and the walk goes on, so one pass can report
 * several.
 */
using System.Collections;
using System.Text.Json.Serialization.Metadata;
using static Delve.Game.Content.Rules.RuleText;

namespace Delve.Game.Content;

/// <summary>
/// Walks the data of a file by its serializer metadata and holds every number to the
/// <see cref="RangeAttribute"/> of its field and every list to its <see cref="CountAttribute"/>.
/// It runs for every kind before the kind's own rules, for files and for content made in code.
/// </summary>
internal static class ContentRanges
{
    public static void Check(ContentFile file, object data, JsonTypeInfo info, ContentCheck check) =>
        Value(file, data, info, string.Empty, null, null, check);

    /// <summary>The range of a field, if it has one.</summary>
    public static RangeAttribute? RangeOf(JsonPropertyInfo property) => Attribute<RangeAttribute>(property);

    public static CountAttribute? CountOf(JsonPropertyInfo property) => Attribute<CountAttribute>(property);

    /// <summary>A number of content as a double, or false for anything else (typed ids included).</summary>
    public static bool TryNumber(object value, out double number)
    {
        (var ok, number) = value switch
        {
            float f => (true, (double)f),
            double d => (true, d),
            int i => (true, (double)i),
            long l => (true, (double)l),
            _ => (false, 0d),
        };
        return ok;
    }

    /// <summary>
    /// The range and count come from the field the value was reached through, not from its type.
    /// The value must not be null; callers filter nulls out first.
    /// </summary>
    private static void Value(ContentFile file, object value, JsonTypeInfo info, string path, RangeAttribute? range, CountAttribute? count, ContentCheck check)
    {
        switch (info.Kind)
        {
            case JsonTypeInfoKind.Object:
                foreach (var property in info.Properties)
                {
                    // Null members are skipped, so an optional number left out breaks no range.
                    if (property.Get?.Invoke(value) is { } member)
                    {
                        var memberInfo = info.Options.GetTypeInfo(property.PropertyType);
                        Value(file, member, memberInfo, JsonPaths.Member(path, property.Name), RangeOf(property), CountOf(property), check);
                    }
                }

                break;
            case JsonTypeInfoKind.Enumerable:
                var element = info.Options.GetTypeInfo(info.ElementType!);
                var index = 0;
                foreach (var entry in (IEnumerable)value)
                {
                    if (entry is not null)
                    {
                        // The range passes on to the entries, the count does not: with a range of
                        // 0 to 1, [0.5, 2] is reported at index 1, and an inner list is not held
                        // to the outer list's count.
                        Value(file, entry, element, JsonPaths.Element(path, index), range, null, check);
                    }

                    // Null entries advance the index too, so paths match positions in the list and
                    // [1, null, 3] counts as three.
                    index++;
                }

                // Both bounds are allowed: with 1 to 3, only an empty list or one of four or more
                // is reported.
                if (count is not null && (index < count.Min || index > count.Max))
                {
                    check.Report(file, path, $"'{path}' must hold between {Number(count.Min)} and {Number(count.Max)} entries, but holds {Number(index)}.");
                }

                break;
            case JsonTypeInfoKind.Dictionary:
                var entryInfo = info.Options.GetTypeInfo(info.ElementType!);
                foreach (DictionaryEntry entry in (IDictionary)value)
                {
                    if (entry.Value is not null)
                    {
                        Value(file, entry.Value, entryInfo, JsonPaths.Member(path, entry.Key.ToString() ?? string.Empty), range, null, check);
                    }
                }

                break;
            default:
                // TryNumber turns down strings, booleans and typed ids, so a range has no effect
                // on them.
                if (range is not null && TryNumber(value, out var number) && !range.Contains(number))
                {
                    check.ReportOutOfRange(file, path, $"'{path}' must {range}, but is {Shown(value)}.");
                }

                break;
        }
    }

    /// <summary>
    /// Other types are formatted with the invariant culture, so a double's decimal separator does
    /// not follow the machine's settings.
    /// </summary>
    private static string Shown(object value) => value switch
    {
        float f => Number(f),
        int i => Number(i),
        _ => Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? string.Empty,
    };

    private static T? Attribute<T>(JsonPropertyInfo property)
        where T : Attribute =>
        property.AttributeProvider?.GetCustomAttributes(typeof(T), inherit: false) is [T found, ..] ? found : null;
}
