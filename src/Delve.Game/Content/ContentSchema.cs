using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization.Metadata;

namespace Delve.Game.Content;

/// <summary>
/// JSON Schemas (draft 2020-12) of the content kinds, made from what the checker reads: the
/// serializer's shape of each type (fields, required ones, no others, enums by name, nulls only
/// where a field allows them) and the attributes on its fields (<see cref="RangeAttribute"/>,
/// <see cref="CountAttribute"/>, <see cref="KeyAttribute"/>). An editor given one completes the
/// fields and marks a wrong type or a number out of range as it is typed. What the kinds' own rules
/// check (references, rank tables, sums) needs the whole content and stays with the checker.
/// </summary>
public static class ContentSchema
{
    public const string Draft = "https://json-schema.org/draft/2020-12/schema";

    /// <summary>The member a content file may name its schema with; the loader passes over it.</summary>
    public const string SchemaMember = "$schema";

    /// <summary>The file a kind's schema is written to: "items.schema.json", "hero.schema.json".</summary>
    public static string FileName(ContentKind kind)
    {
        ArgumentNullException.ThrowIfNull(kind);
        return (kind.IsFolder ? kind.Location : Path.GetFileNameWithoutExtension(kind.Location)) + ".schema.json";
    }

    /// <summary>Every kind's schema, by its file name.</summary>
    public static IReadOnlyList<(ContentKind Kind, string File, JsonObject Schema)> All() =>
        [.. ContentKinds.All.Select(static k => (k, FileName(k), Of(k)))];

    public static JsonObject Of(ContentKind kind)
    {
        ArgumentNullException.ThrowIfNull(kind);
        var defs = new SortedDictionary<string, JsonNode>(StringComparer.Ordinal);
        var root = ObjectSchema(kind.DataInfo, defs, isRoot: true);
        var schema = new JsonObject
        {
            ["$schema"] = Draft,
            ["title"] = $"Delve content: {kind.Name} ({(kind.IsFolder ? kind.Location + "/*.json" : kind.Location)})",
        };
        foreach (var (name, value) in root)
        {
            schema[name] = value?.DeepClone();
        }

        if (defs.Count > 0)
        {
            var all = new JsonObject();
            foreach (var (name, def) in defs)
            {
                all[name] = def;
            }

            schema["$defs"] = all;
        }

        return schema;
    }

    private static JsonObject ObjectSchema(JsonTypeInfo info, SortedDictionary<string, JsonNode> defs, bool isRoot)
    {
        var properties = new JsonObject();
        var required = new JsonArray();
        if (isRoot)
        {
            properties[SchemaMember] = new JsonObject { ["type"] = "string", ["description"] = "The schema an editor checks this file with; the game passes over it." };
        }

        foreach (var property in info.Properties)
        {
            var field = FieldSchema(info.Options.GetTypeInfo(property.PropertyType), Attributes.Of(property), defs);
            if (property.IsSetNullable && Nullable(property.PropertyType))
            {
                field = new JsonObject { ["anyOf"] = new JsonArray(field, new JsonObject { ["type"] = "null" }) };
            }

            properties[property.Name] = field;
            if (property.IsRequired)
            {
                required.Add(property.Name);
            }
        }

        var schema = new JsonObject
        {
            ["type"] = "object",
            ["description"] = JsonShapeChecker.Capitalise(JsonShapeChecker.WithArticle(JsonShapeChecker.Describe(info.Type))) + ".",
            ["properties"] = properties,
            ["additionalProperties"] = false,
        };
        if (required.Count > 0)
        {
            schema["required"] = required;
        }

        return schema;
    }

    private static JsonNode FieldSchema(JsonTypeInfo info, Attributes field, SortedDictionary<string, JsonNode> defs)
    {
        switch (info.Kind)
        {
            case JsonTypeInfoKind.Object:
                return Reference(info, defs);
            case JsonTypeInfoKind.Enumerable:
                {
                    var list = new JsonObject
                    {
                        ["type"] = "array",
                        ["items"] = FieldSchema(info.Options.GetTypeInfo(info.ElementType!), field with { Count = null }, defs),
                    };
                    if (field.Count is { } count)
                    {
                        list["minItems"] = count.Min;
                        list["maxItems"] = count.Max;
                    }

                    return list;
                }

            case JsonTypeInfoKind.Dictionary:
                return new JsonObject
                {
                    ["type"] = "object",
                    ["additionalProperties"] = FieldSchema(info.Options.GetTypeInfo(info.ElementType!), field with { Count = null }, defs),
                };
            default:
                return Scalar(info.Type, field);
        }
    }

    /// <summary>Object types are defined once, under $defs, and named wherever they stand.</summary>
    private static JsonObject Reference(JsonTypeInfo info, SortedDictionary<string, JsonNode> defs)
    {
        var name = info.Type.Name;
        if (!defs.ContainsKey(name))
        {
            // Placed first, so a type that holds itself refers to its own entry.
            defs[name] = new JsonObject();
            defs[name] = ObjectSchema(info, defs, isRoot: false);
        }

        return new JsonObject { ["$ref"] = "#/$defs/" + name };
    }

    private static JsonObject Scalar(Type declared, Attributes field)
    {
        var type = System.Nullable.GetUnderlyingType(declared) ?? declared;
        if (type.IsEnum)
        {
            return new JsonObject { ["enum"] = new JsonArray([.. Enum.GetNames(type).Select(static n => (JsonNode)n)]) };
        }

        if (type == typeof(string))
        {
            return new JsonObject { ["type"] = "string" };
        }

        if (type == typeof(bool))
        {
            return new JsonObject { ["type"] = "boolean" };
        }

        if (typeof(IContentKey).IsAssignableFrom(type))
        {
            var id = new JsonObject
            {
                ["type"] = "integer",
                ["description"] = field.IsKey ? "The id this entry is known by: unique, not negative." : "The id of another entry.",
                ["minimum"] = field.IsKey ? 0 : int.MinValue,
                ["maximum"] = int.MaxValue,
            };
            return id;
        }

        var whole = type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte);
        var number = new JsonObject { ["type"] = whole ? "integer" : "number" };
        if (field.Range is { } range)
        {
            number[range.AboveMin ? "exclusiveMinimum" : "minimum"] = range.Min;
            number["maximum"] = range.Max;
        }
        else if (whole)
        {
            number["minimum"] = int.MinValue;
            number["maximum"] = int.MaxValue;
        }

        return number;
    }

    private static bool Nullable(Type type) => !type.IsValueType || System.Nullable.GetUnderlyingType(type) is not null;

    /// <summary>What the checker reads on a field.</summary>
    private readonly record struct Attributes(RangeAttribute? Range, CountAttribute? Count, bool IsKey)
    {
        public static Attributes Of(JsonPropertyInfo property) => new(
            RangeAttribute.Of(property),
            property.AttributeProvider?.GetCustomAttributes(typeof(CountAttribute), inherit: false) is [CountAttribute count, ..] ? count : null,
            property.AttributeProvider?.GetCustomAttributes(typeof(KeyAttribute), inherit: false) is [KeyAttribute, ..]);
    }

    /// <summary>The schema as a file: indented, one per kind.</summary>
    public static string Text(JsonObject schema)
    {
        ArgumentNullException.ThrowIfNull(schema);
        return schema.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";
    }
}
