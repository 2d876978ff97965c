/*
 * Binds each place in the content folder to the serializer metadata its JSON reads into and, for
 * all but one kind, a rule check run once everything is loaded. ContentLoader works from the All
 * list: it reads the kinds in parallel, each into its own set, and joins the results in list
 * order. It then walks every kind's numbers and ids, resolves references, and runs the rules in
 * parallel over the one joined set, so a rule check may read other kinds' data but must not change
 * the set.
 */
using Delve.Game.Content.Data;
using Delve.Game.Content.Rules;

namespace Delve.Game.Content;

/// <summary>
/// Every kind of authored data and where it lives. A new kind is a root type in ContentJson, a line
/// here, a <see cref="RangeAttribute"/> on each of its numbers and its rules; the loader and the
/// checker need nothing else.
/// </summary>
public static class ContentKinds
{
    /// <summary>
    /// With isFolder true, each .json file directly inside becomes one ItemFileDto under a path
    /// such as items/head.json; a subfolder is reported as a problem, not searched.
    /// </summary>
    public static readonly ContentKind<ItemFileDto> Items =
        new("items", "items", isFolder: true, ContentJson.Default.ItemFileDto, ItemRules.Check);

    /// <summary>
    /// With isFolder false, the topmost folder holding the file supplies all of it, with no
    /// merging: given two overlays, roots 2, 1 and 0 are tried in that order.
    /// </summary>
    public static readonly ContentKind<PicturesDto> Pictures =
        new("pictures", "pictures.json", isFolder: false, ContentJson.Default.PicturesDto, PictureRules.Check);

    public static readonly ContentKind<InventoryDto> Inventory =
        new("inventory", "inventory.json", isFolder: false, ContentJson.Default.InventoryDto, InventoryRules.Check);

    public static readonly ContentKind<HeroDto> Hero =
        new("hero", "hero.json", isFolder: false, ContentJson.Default.HeroDto, HeroRules.Check);

    /// <summary>
    /// No rules are passed, so Validate does nothing here; the shape check and the walk over
    /// numbers and ids still apply.
    /// </summary>
    public static readonly ContentKind<AccountDto> Account =
        new("account", "account.json", isFolder: false, ContentJson.Default.AccountDto);

    public static readonly ContentKind<UnitDto> Units =
        new("units", "units", isFolder: true, ContentJson.Default.UnitDto, UnitRules.Check);

    public static readonly ContentKind<RigDto> Rigs =
        new("rigs", "rigs", isFolder: true, ContentJson.Default.RigDto, RigRules.Check);

    public static readonly ContentKind<ProjectileDto> Projectiles =
        new("projectiles", "projectiles", isFolder: true, ContentJson.Default.ProjectileDto, ProjectileRules.Check);

    public static readonly ContentKind<EffectDto> Effects =
        new("effects", "effects", isFolder: true, ContentJson.Default.EffectDto, EffectRules.Check);

    public static readonly ContentKind<SpellDto> Spells =
        new("spells", "spells", isFolder: true, ContentJson.Default.SpellDto, SpellRules.Check);

    public static readonly ContentKind<PerksDto> Perks =
        new("perks", "perks.json", isFolder: false, ContentJson.Default.PerksDto, PerkRules.Check);

    /// <summary>
    /// The name only words messages ("The file of the home screen is missing."), so it can differ
    /// from the location, which must match the disk name exactly, case included.
    /// </summary>
    public static readonly ContentKind<HomeDto> Home =
        new("home screen", "home.json", isFolder: false, ContentJson.Default.HomeDto, HomeRules.Check);

    public static readonly ContentKind<StageDto> Stages =
        new("stages", "stages", isFolder: true, ContentJson.Default.StageDto, StageRules.Check);

    public static readonly ContentKind<FloorDto> Floors =
        new("floors", "floors", isFolder: true, ContentJson.Default.FloorDto, FloorRules.Check);

    public static readonly ContentKind<DungeonDto> Dungeons =
        new("dungeons", "dungeons", isFolder: true, ContentJson.Default.DungeonDto, DungeonRules.Check);

    public static readonly ContentKind<PickupDto> Pickups =
        new("pickups", "pickups", isFolder: true, ContentJson.Default.PickupDto, PickupRules.Check);

    public static readonly ContentKind<RunDto> Run =
        new("run settings", "run.json", isFolder: false, ContentJson.Default.RunDto, RunRules.Check);

    public static readonly ContentKind<ArenaDto> Arena =
        new("arena", "arena.json", isFolder: false, ContentJson.Default.ArenaDto, ArenaRules.Check);

    /// <summary>
    /// Must stay below the fields: static initializers run in textual order, so a kind declared
    /// after this list would enter it as null. A kind left out is never loaded, and its file or
    /// folder is reported as unknown. The order here, not that of the fields, sets the order of
    /// reported problems.
    /// </summary>
    public static IReadOnlyList<ContentKind> All { get; } =
        [Items, Pictures, Inventory, Hero, Account, Units, Rigs, Projectiles, Effects, Stages, Floors, Dungeons, Pickups, Run, Home, Arena, Spells, Perks];
}
