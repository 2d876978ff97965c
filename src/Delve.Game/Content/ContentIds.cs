using System.Text.Json;
using System.Text.Json.Serialization;

namespace Delve.Game.Content;

/// <summary>Any typed id, as the checker sees it: what it names and its number.</summary>
public interface IContentKey
{
    /// <summary>What the id names, for messages ("item").</summary>
    string Kind { get; }

    int Value { get; }
}

/// <summary>
/// A typed id of one kind of content, written as a whole number: an item id cannot stand where a
/// spell is meant, and the checker knows which table to look in (see <see cref="KeyAttribute"/>).
/// </summary>
public interface IContentId<TSelf> : IContentKey
    where TSelf : struct, IContentId<TSelf>
{
    /// <summary>What the id names, for messages ("item").</summary>
    static abstract string KindName { get; }

    string IContentKey.Kind => TSelf.KindName;

    static abstract TSelf FromValue(int value);
}

/// <summary>Reads and writes a typed id as its number.</summary>
public sealed class ContentIdConverter<T> : JsonConverter<T>
    where T : struct, IContentId<T>
{
    public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var value))
        {
            return T.FromValue(value);
        }

        throw new JsonException($"must be the id of {JsonShapeChecker.WithArticle(T.KindName)}, a whole number.");
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteNumberValue(value.Value);
    }
}

/// <summary>The id of an item.</summary>
[JsonConverter(typeof(ContentIdConverter<ItemId>))]
public readonly record struct ItemId(int Value) : IContentId<ItemId>
{
    public static string KindName => "item";

    public static ItemId FromValue(int value) => new(value);

    public override string ToString() => Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
