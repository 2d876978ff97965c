using System.Text.Json;
using System.Text.Json.Serialization;
using Delve.Game.Content.Data;

namespace Delve.Game.Content;

/// <summary>
/// The serializer metadata of every content file, made at build time. Strict: unknown members,
/// missing required members and repeated keys are errors; enums are names. A new kind adds its
/// root type here.
/// </summary>
[JsonSourceGenerationOptions(
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    AllowDuplicateProperties = false,
    RespectNullableAnnotations = true,
    RespectRequiredConstructorParameters = true,
    UseStringEnumConverter = true,
    ReadCommentHandling = JsonCommentHandling.Disallow,
    AllowTrailingCommas = false,
    NumberHandling = JsonNumberHandling.Strict,
    WriteIndented = true)]
[JsonSerializable(typeof(ItemFileDto))]
[JsonSerializable(typeof(PicturesDto))]
[JsonSerializable(typeof(InventoryDto))]
[JsonSerializable(typeof(HeroDto))]
[JsonSerializable(typeof(AccountDto))]
[JsonSerializable(typeof(UnitDto))]
[JsonSerializable(typeof(RigDto))]
[JsonSerializable(typeof(ProjectileDto))]
[JsonSerializable(typeof(EffectDto))]
[JsonSerializable(typeof(StageDto))]
[JsonSerializable(typeof(FloorDto))]
[JsonSerializable(typeof(DungeonDto))]
[JsonSerializable(typeof(PickupDto))]
[JsonSerializable(typeof(RunDto))]
[JsonSerializable(typeof(HomeDto))]
[JsonSerializable(typeof(ArenaDto))]
[JsonSerializable(typeof(SpellDto))]
[JsonSerializable(typeof(PerksDto))]
public sealed partial class ContentJson : JsonSerializerContext;
