/*
 * Wraps plain integers in one struct type per kind of content, so the compiler rejects a spell id
 * where a unit id is expected. As record structs they compare and hash by Value, which lets them
 * serve as dictionary keys. The attribute on each type sends its JSON reading and writing through
 * the shared generic converter.
 */
using System.Text.Json.Serialization;

namespace Delve.Game.Content;

/// <summary>The id of a unit template.</summary>
[JsonConverter(typeof(ContentIdConverter<UnitId>))]
public readonly record struct UnitId(int Value) : IContentId<UnitId>
{
    public static string KindName => "unit";

    /// <summary>
    /// Takes the number unchecked: negatives pass, and 0 equals the struct's default.
    /// </summary>
    public static UnitId FromValue(int value) => new(value);

    /// <summary>
    /// Replaces the record's generated text, "UnitId { Value = 7 }", with the bare "7"; the
    /// invariant culture keeps a minus sign the same on every device.
    /// </summary>
    public override string ToString() => Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>The id of a projectile template.</summary>
[JsonConverter(typeof(ContentIdConverter<ProjectileId>))]
public readonly record struct ProjectileId(int Value) : IContentId<ProjectileId>
{
    public static string KindName => "projectile";

    public static ProjectileId FromValue(int value) => new(value);

    public override string ToString() => Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>The id of an effect template.</summary>
[JsonConverter(typeof(ContentIdConverter<EffectId>))]
public readonly record struct EffectId(int Value) : IContentId<EffectId>
{
    public static string KindName => "effect";

    public static EffectId FromValue(int value) => new(value);

    public override string ToString() => Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>The id of a spell asset.</summary>
[JsonConverter(typeof(ContentIdConverter<SpellId>))]
public readonly record struct SpellId(int Value) : IContentId<SpellId>
{
    public static string KindName => "spell";

    public static SpellId FromValue(int value) => new(value);

    public override string ToString() => Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>The id of a rig, the animation controller that units built alike share.</summary>
[JsonConverter(typeof(ContentIdConverter<RigId>))]
public readonly record struct RigId(int Value) : IContentId<RigId>
{
    public static string KindName => "rig";

    public static RigId FromValue(int value) => new(value);

    /// <summary>
    /// The kind is not in the text: rig 7 and unit 7 both print "7".
    /// </summary>
    public override string ToString() => Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
