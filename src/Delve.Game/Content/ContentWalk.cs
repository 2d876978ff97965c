using System.Collections;
using System.Text.Json.Serialization.Metadata;
using static Delve.Game.Content.Rules.RuleText;

namespace Delve.Game.Content;

/// <summary>
/// Walks the data of a file by its serializer metadata: holds every number to the
/// <see cref="RangeAttribute"/> of its field and every list to its <see cref="CountAttribute"/>, and
/// hands every typed id to the references, as a key where the field is marked <see cref="KeyAttribute"/>
/// and as a reference everywhere else. It runs for every kind before the kinds' own rules, for files
/// and for content made in code.
/// </summary>
internal static class ContentWalk
{
    public static void Check(ContentFile file, object data, JsonTypeInfo info, ContentReferences references, ContentCheck check) =>
        Value(new Place(file, references, check, []), data, info, string.Empty, Field.None);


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

    private static void Value(Place at, object value, JsonTypeInfo info, string path, Field field)
    {
        switch (info.Kind)
        {
            case JsonTypeInfoKind.Object:
                foreach (var property in info.Properties)
                {
                    if (property.Get?.Invoke(value) is { } member)
                    {
                        var memberInfo = info.Options.GetTypeInfo(property.PropertyType);
                        Value(at, member, memberInfo, JsonPaths.Member(path, property.Name), at.FieldOf(property));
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
                        Value(at, entry, element, JsonPaths.Element(path, index), field with { Count = null });
                    }

                    index++;
                }

                if (field.Count is { } count && (index < count.Min || index > count.Max))
                {
                    at.Check.Report(at.File, path, $"'{path}' must hold between {Number(count.Min)} and {Number(count.Max)} entries, but holds {Number(index)}.");
                }

                break;
            case JsonTypeInfoKind.Dictionary:
                var entryInfo = info.Options.GetTypeInfo(info.ElementType!);
                foreach (DictionaryEntry entry in (IDictionary)value)
                {
                    if (entry.Value is not null)
                    {
                        Value(at, entry.Value, entryInfo, JsonPaths.Member(path, entry.Key.ToString() ?? string.Empty), field with { Count = null });
                    }
                }

                break;
            default:
                if (value is IContentKey id)
                {
                    at.References.Add(at.File, path, id, field.IsKey);
                }
                else if (field.Range is { } range && TryNumber(value, out var number) && !range.Contains(number))
                {
                    at.Check.ReportOutOfRange(at.File, path, $"'{path}' must {range}, but is {Shown(value)}.");
                }

                break;
        }
    }

    private static string Shown(object value) => value switch
    {
        float f => Number(f),
        int i => Number(i),
        _ => Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? string.Empty,
    };

    private static T? Attribute<T>(JsonPropertyInfo property)
        where T : Attribute =>
        property.AttributeProvider?.GetCustomAttributes(typeof(T), inherit: false) is [T found, ..] ? found : null;

    private sealed record Place(ContentFile File, ContentReferences References, ContentCheck Check, Dictionary<JsonPropertyInfo, Field> Fields)
    {
        /// <summary>A field's attributes, read once a file: reading them is reflection, and a file repeats its fields.</summary>
        public Field FieldOf(JsonPropertyInfo property)
        {
            if (!Fields.TryGetValue(property, out var field))
            {
                Fields.Add(property, field = Field.Of(property));
            }

            return field;
        }
    }

    /// <summary>What the field a value stands in says of it.</summary>
    private readonly record struct Field(RangeAttribute? Range, CountAttribute? Count, bool IsKey)
    {
        public static Field None => default;

        public static Field Of(JsonPropertyInfo property) =>
            new(RangeAttribute.Of(property), Attribute<CountAttribute>(property), Attribute<KeyAttribute>(property) is not null);
    }
}
