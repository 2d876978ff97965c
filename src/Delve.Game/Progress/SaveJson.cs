/*
 * Turns a save into JSON text and back. Write puts out the fields by hand through a
 * Utf8JsonWriter; Parse loads the text into a JsonDocument and walks it from the root down. Object
 * checks the keys of each JSON object before Int, Float, Bool and Array fetch values from it, and
 * that order matters, because their GetProperty calls throw a different exception for an absent
 * key. The helpers carry the path of the owner along, so a SaveJsonException can say where the
 * text goes wrong.
 */
using System.Text;
using System.Text.Json;
using Delve.Engine.Storage;

namespace Delve.Game.Progress;

/// <summary>A JSON text that is not a save, with the place where it goes wrong.</summary>
public sealed class SaveJsonException(string message) : FormatException(message);

/// <summary>
/// The save as compact JSON, keys in field order: the telemetry's data part and the text of the
/// save tools. Reading is strict: every key present, no unknown or repeated key, numbers in range.
/// </summary>
public static class SaveJson
{
    /// <summary>
    /// The key names here are repeated in Parse, which rejects unknown and missing keys, so a field
    /// added or renamed has to change in both.
    /// </summary>
    public static string Write(SaveData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        using var buffer = new MemoryStream();
        // This inner using has to end before the buffer is read: disposing the writer flushes what
        // it still holds into the stream.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("activeHeroId", data.activeHeroId);
            w.WriteNumber("activeDungeonId", data.activeDungeonId);
            w.WriteNumber("totalPlayedTime", data.totalPlayedTime);
            w.WriteStartObject("currency");
            w.WriteNumber("coin", data.currency.coin);
            w.WriteNumber("gem", data.currency.gem);
            w.WriteEndObject();
            w.WriteStartArray("heroes");
            // A null array is written as an empty one, since Parse accepts only an array under
            // this key.
            foreach (var hero in data.heroes ?? [])
            {
                w.WriteStartObject();
                w.WriteNumber("id", hero.id);
                w.WriteNumber("level", hero.level);

                // JSON has no NaN or infinity; such a value can only come from a damaged file.
                w.WriteNumber("xp", float.IsFinite(hero.xp) ? hero.xp : 0f);
                w.WriteStartArray("craftedItems");
                foreach (var item in hero.craftedItems ?? [])
                {
                    w.WriteStartObject();
                    w.WriteNumber("id", item.id);
                    w.WriteNumber("rank", item.rank);
                    w.WriteBoolean("equipped", item.equipped);
                    w.WriteEndObject();
                }

                w.WriteEndArray();
                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteStartArray("finishedDungeons");
            foreach (var dungeon in data.finishedDungeons ?? [])
            {
                w.WriteStartObject();
                w.WriteNumber("id", dungeon.id);
                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        // GetBuffer gives the whole backing array without copying it, so the text is cut at
        // Length; what lies beyond is spare capacity.
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>Reads a save from its JSON form; throws SaveJsonException naming what is wrong and where.</summary>
    public static SaveData Parse(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        JsonDocument document;
        try
        {
            // Repeated keys are found below, where a key that makes no string (a lone "\ud800") is named rather than thrown on.
            document = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 16 });
        }
        catch (JsonException e)
        {
            // Nesting deeper than 16 ends here too. A save needs five levels: the root, heroes, a
            // hero, craftedItems and an item.
            throw new SaveJsonException($"not valid JSON: {e.Message}");
        }

        // The elements read from the document are valid only until it is disposed, so the whole
        // SaveData is built inside this block. Array runs its map at once, which leaves no element
        // to be read later.
        using (document)
        {
            var root = Object(document.RootElement, "$", "activeHeroId", "activeDungeonId", "totalPlayedTime", "currency", "heroes", "finishedDungeons");
            var currency = Object(root.GetProperty("currency"), "$.currency", "coin", "gem");
            return new SaveData
            {
                activeHeroId = Int(root, "$", "activeHeroId"),
                activeDungeonId = Int(root, "$", "activeDungeonId"),
                totalPlayedTime = Int(root, "$", "totalPlayedTime"),
                currency = new SCurrency(Int(currency, "$.currency", "coin"), Int(currency, "$.currency", "gem")),
                heroes = Array(root, "$", "heroes", (hero, at) =>
                {
                    // Called only for its check; the element it returns is the same hero.
                    Object(hero, at, "id", "level", "xp", "craftedItems");
                    return new SHero(
                        Int(hero, at, "id"),
                        Int(hero, at, "level"),
                        Float(hero, at, "xp"),
                        Array(hero, at, "craftedItems", (item, itemAt) =>
                        {
                            Object(item, itemAt, "id", "rank", "equipped");
                            return new SItem(Int(item, itemAt, "id"), Int(item, itemAt, "rank"), Bool(item, itemAt, "equipped"));
                        }));
                }),
                finishedDungeons = Array(root, "$", "finishedDungeons", (dungeon, at) =>
                {
                    Object(dungeon, at, "id");
                    return new SDungeon(Int(dungeon, at, "id"));
                }),
            };
        }
    }

    /// <summary>
    /// Returns the element unchanged once its keys are exactly the given ones, in any order.
    /// </summary>
    private static JsonElement Object(JsonElement e, string at, params string[] keys)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw new SaveJsonException($"{at} must be an object, not {Kind(e)}");
        }

        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in e.EnumerateObject())
        {
            var name = JsonText.NameOrNull(p);
            // A name that cannot be made into a string counts as unknown. System.Array is written
            // in full because the plain name means this class's own Array method here.
            if (name is null || System.Array.IndexOf(keys, name) < 0)
            {
                throw new SaveJsonException($"{at} has an unknown key {JsonText.QuotedName(p)} (expected {string.Join(", ", keys)})");
            }

            if (!seen.Add(name))
            {
                throw new SaveJsonException($"{at} has the key \"{name}\" twice");
            }
        }

        // Only known keys without repeats get this far, so what remains is to find an absent one:
        // {"coin":1} at $.currency fails here for "gem".
        foreach (var key in keys)
        {
            if (!e.TryGetProperty(key, out _))
            {
                throw new SaveJsonException($"{at} is missing the key \"{key}\"");
            }
        }

        return e;
    }

    private static int Int(JsonElement owner, string at, string key)
    {
        var e = owner.GetProperty(key);
        // The kind is tested first because TryGetInt32 throws on anything but a number. It returns
        // false for 1.5 or 2147483648, which then get the same message as a wrong kind.
        return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var value)
            ? value
            : throw new SaveJsonException($"{at}.{key} must be a whole number from {int.MinValue} to {int.MaxValue}, not {Text(e)}");
    }

    private static float Float(JsonElement owner, string at, string key)
    {
        var e = owner.GetProperty(key);
        // A number too large for a float, such as 1e39, can come out as infinity instead of
        // failing, hence the IsFinite test. A negative value passes.
        return e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out var value) && float.IsFinite(value)
            ? value
            : throw new SaveJsonException($"{at}.{key} must be a number, not {Text(e)}");
    }

    private static bool Bool(JsonElement owner, string at, string key)
    {
        var e = owner.GetProperty(key);
        // True and false are separate value kinds in JsonElement, so 1, "true" and null all fall
        // to the last arm.
        return e.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new SaveJsonException($"{at}.{key} must be true or false, not {Text(e)}"),
        };
    }

    private static T[] Array<T>(JsonElement owner, string at, string key, Func<JsonElement, string, T> map)
    {
        var e = owner.GetProperty(key);
        if (e.ValueKind != JsonValueKind.Array)
        {
            throw new SaveJsonException($"{at}.{key} must be an array, not {Text(e)}");
        }

        // The length is known beforehand, so the array is filled by index; an empty JSON array
        // gives an empty result.
        var result = new T[e.GetArrayLength()];
        var i = 0;
        foreach (var element in e.EnumerateArray())
        {
            // The index becomes part of the path the map receives, so nested calls build up places
            // such as $.heroes[2].craftedItems[0].
            result[i] = map(element, $"{at}.{key}[{i}]");
            i++;
        }

        return result;
    }

    private static string Kind(JsonElement e) => e.ValueKind.ToString().ToLowerInvariant();

    /// <summary>
    /// Quotes the value as it stands in the JSON, with a string's quotation marks. The offending
    /// value may be a whole object or array, so more than 40 characters are cut to 40 and "..." is
    /// added, which keeps the message short.
    /// </summary>
    private static string Text(JsonElement e)
    {
        var raw = e.GetRawText();
        return raw.Length <= 40 ? raw : raw[..40] + "...";
    }
}
