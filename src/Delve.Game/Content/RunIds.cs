/*
 * Wraps the integer ids of stages, floors and dungeons in separate types, so the compiler rejects
 * one kind where another is expected. Each pairs a kind name and a `FromValue` factory with
 * `IContentId`, and names its own JSON converter. Equality and hashing come from the record struct
 * and go by `Value`.
 */
using System.Text.Json.Serialization;

namespace Delve.Game.Content;

/// <summary>The id of a stage template.</summary>
[JsonConverter(typeof(ContentIdConverter<StageId>))]
public readonly record struct StageId(int Value) : IContentId<StageId>
{
    public static string KindName => "stage";

    public static StageId FromValue(int value) => new(value);

    /// <summary>
    /// Replaces the record's generated text, so id 3 prints as "3" and not as "StageId { Value = 3
    /// }".
    /// </summary>
    public override string ToString() => Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>The id of a floor.</summary>
[JsonConverter(typeof(ContentIdConverter<FloorId>))]
public readonly record struct FloorId(int Value) : IContentId<FloorId>
{
    public static string KindName => "floor";

    public static FloorId FromValue(int value) => new(value);

    public override string ToString() => Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>The id of a dungeon; 0 is the tutorial.</summary>
[JsonConverter(typeof(ContentIdConverter<DungeonId>))]
public readonly record struct DungeonId(int Value) : IContentId<DungeonId>
{
    public static string KindName => "dungeon";

    public static DungeonId FromValue(int value) => new(value);

    public override string ToString() => Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
