/*
 * Collects content records in memory and turns them into either a validated ContentSet or a folder
 * of content files. The adding methods return the builder, so calls chain; Build, Install or
 * WriteTo comes last. Build and WriteTo read the same lists and name files the same way, so a
 * record has matching paths in both. They differ in two ways: Build validates and throws on
 * problems, while WriteTo checks nothing, and WriteTo always writes run settings, while Build adds
 * them only when given. Content that never calls Perks gets a default perk spell and a catalogue
 * naming it.
 */
using Delve.Engine;
using Delve.Game.Content;
using Delve.Game.Content.Data;
using Delve.Game.Core;

namespace Delve.Testing;

/// <summary>
/// Small content made in code, for tests: state only what matters, the rest is empty or zero.
/// Items added here are listed in the inventory array of their slot, in the order added.
/// </summary>
public sealed class ContentBuilder
{
    /// <summary>
    /// Held as one list because all items go into a single file, unlike units or stages, which get
    /// a file each.
    /// </summary>
    private readonly List<ItemDto> items = [];
    private readonly InventoryDto inventory = new();
    /// <summary>
    /// A hero at level 0 with no experience, whose bar is sized for that level. Hero edits this
    /// same object.
    /// </summary>
    private readonly HeroDto hero = new()
    {
        exp = new ExperienceDto
        {
            xp = new FloatBarDto { min = 0f, max = Options.MaxXpRate(0), value = 0f },
            level = new IntBarDto { min = 0, max = 100, value = 0 },
        },
    };

    private readonly AccountDto account = new();
    private readonly HomeDto home = DefaultHome();
    private readonly List<UnitDto> units = [];
    private readonly List<RigDto> rigs = [];
    private readonly List<ProjectileDto> projectiles = [];
    private readonly List<EffectDto> effects = [];
    private readonly List<StageDto> stages = [];
    private readonly List<FloorDto> floors = [];
    private readonly List<DungeonDto> dungeons = [];
    private readonly List<PickupDto> pickups = [];
    /// <summary>
    /// Stays null until Run is called; Build then leaves the record out, while WriteTo writes
    /// GameContent.DefaultRun.
    /// </summary>
    private RunDto? run;
    private readonly ArenaDto arena = new();
    private readonly List<SpellDto> spells = [];
    private readonly PerksDto perks = new();
    /// <summary>
    /// Kept apart from the list's length, so that Perks called with no ids means an empty catalogue
    /// and not the default one.
    /// </summary>
    private bool perksGiven;

    /// <summary>
    /// Makes an additive modifier, to pass to Item as a base modifier.
    /// </summary>
    public static ModifierDto Plus(eStatType stat, float value) => new() { buffType = eBuffType.Add, statType = stat, value = value };

    public static ModifierDto Times(eStatType stat, float value) => new() { buffType = eBuffType.Multiplier, statType = stat, value = value };

    public ContentBuilder Item(int id, eSlotType slot, eRarity rarity = eRarity.Common, int level = 0, params ModifierDto[] baseModifiers)
    {
        // Name and icon are derived from the id, so id 7 gets the icon "icon_7", and Pictures
        // later draws a picture under that name. The invariant culture keeps these names the same
        // on each machine.
        items.Add(new ItemDto
        {
            id = new ItemId(id),
            slotType = slot,
            name = slot + " " + id.ToString(System.Globalization.CultureInfo.InvariantCulture),
            icon = "icon_" + id.ToString(System.Globalization.CultureInfo.InvariantCulture),
            rarity = rarity,
            level = level,
            baseModifiers = [.. baseModifiers],
        });
        // Listing the id here is what places the item in its slot's inventory; the item record
        // alone would not.
        inventory.For(slot).Add(new ItemId(id));
        return this;
    }

    public ContentBuilder Account(int coin = 0, int gem = 0, int gameCoin = 0, int totalPlayedTime = 0)
    {
        // All four values are replaced on each call, so a second call that names only coin sets
        // the others back to 0.
        account.coin = coin;
        account.gem = gem;
        account.gameCoin = gameCoin;
        account.totalPlayedTime = totalPlayedTime;
        return this;
    }

    /// <summary>
    /// Adds a unit template; <see cref="UnitContent"/> makes a complete one to start from. The unit
    /// moves with the rig given; one on the rig of its own id (as UnitContent makes them) gets a plain
    /// one when the content has none of that id yet.
    /// </summary>
    public ContentBuilder Unit(UnitDto unit, RigDto? rig = null)
    {
        // The unit is stored before any rig is looked at, and both rig paths below only add to the
        // rig list.
        units.Add(unit ?? throw new ArgumentNullException(nameof(unit)));
        if (rig is not null)
        {
            return Rig(rig);
        }

        // A unit 3 on rig 3 gets a plain rig 3 if none is listed. A unit 4 on rig 3 gets nothing,
        // so the test must add that rig itself. The check sees only rigs added so far: give a
        // custom rig before the unit or together with it, or the plain one is listed as well.
        if (unit.rig is { } use && use.id.Value == unit.id.Value && !rigs.Exists(r => r.id == use.id))
        {
            rigs.Add(UnitContent.Rig(use.id.Value));
        }

        return this;
    }

    public ContentBuilder Rig(RigDto rig)
    {
        // No check for an id already in the list; a second rig of the same id is kept beside the
        // first and shares its file path.
        rigs.Add(rig ?? throw new ArgumentNullException(nameof(rig)));
        return this;
    }

    public ContentBuilder Projectile(ProjectileDto projectile)
    {
        projectiles.Add(projectile ?? throw new ArgumentNullException(nameof(projectile)));
        return this;
    }

    public ContentBuilder Effect(EffectDto effect)
    {
        effects.Add(effect ?? throw new ArgumentNullException(nameof(effect)));
        return this;
    }

    public ContentBuilder Spell(SpellDto spell)
    {
        spells.Add(spell ?? throw new ArgumentNullException(nameof(spell)));
        return this;
    }

    /// <summary>
    /// Puts spells in the perk catalogue, in this order. Content that names none gets
    /// <see cref="DefaultPerk"/>, so a perk window always has something to deal.
    /// </summary>
    public ContentBuilder Perks(params int[] ids)
    {
        ArgumentNullException.ThrowIfNull(ids);
        // From here on the default perk is left out of both the spells and the catalogue, so the
        // ids named must belong to spells added with Spell.
        perksGiven = true;
        // Ids are appended, so several calls build one catalogue in call order.
        perks.perks.AddRange(ids.Select(static id => new SpellId(id)));
        return this;
    }

    /// <summary>Adds a stage template; <see cref="RunContent"/> makes small ones.</summary>
    public ContentBuilder Stage(StageDto stage)
    {
        stages.Add(stage ?? throw new ArgumentNullException(nameof(stage)));
        return this;
    }

    public ContentBuilder Floor(FloorDto floor)
    {
        floors.Add(floor ?? throw new ArgumentNullException(nameof(floor)));
        return this;
    }

    public ContentBuilder Dungeon(DungeonDto dungeon)
    {
        dungeons.Add(dungeon ?? throw new ArgumentNullException(nameof(dungeon)));
        return this;
    }

    public ContentBuilder Pickup(PickupDto pickup)
    {
        pickups.Add(pickup ?? throw new ArgumentNullException(nameof(pickup)));
        return this;
    }

    /// <summary>The run scene's own settings (built-in ones when never given).</summary>
    public ContentBuilder Run(RunDto settings)
    {
        // A later call replaces the earlier settings whole; nothing is merged.
        run = settings ?? throw new ArgumentNullException(nameof(settings));
        return this;
    }

    /// <summary>The arena's enemy line, by unit id; empty unless set.</summary>
    public ContentBuilder Arena(params int[] unitIds)
    {
        // Replaces the line set by an earlier call, unlike Perks, which appends.
        arena.enemies = [.. unitIds.Select(static id => new UnitId(id))];
        return this;
    }

    /// <summary>The arena's lighting, fog and background; none unless set.</summary>
    public ContentBuilder ArenaRender(RenderDto render)
    {
        arena.render = render;
        return this;
    }

    /// <summary>Edits the hero's authored bars and stat sheet.</summary>
    public ContentBuilder Hero(Action<HeroDto> edit)
    {
        ArgumentNullException.ThrowIfNull(edit);
        // The callback changes the builder's own record, so edits from several calls add up.
        edit(hero);
        return this;
    }

    /// <summary>Edits the home screen's colours, slots, row and counters.</summary>
    public ContentBuilder Home(Action<HomeDto> edit)
    {
        ArgumentNullException.ThrowIfNull(edit);
        // Edits start from DefaultHome, so a test changes only the part it is about.
        edit(home);
        return this;
    }

    /// <summary>The content as a checked set; problems throw, since a test means its content to be valid.</summary>
    public ContentSet Build()
    {
        // A new set on each call, filled from the builder's current lists, so records can still be
        // added and Build called again.
        var set = new ContentSet();
        set.Add(ContentKinds.Items.FromData("items/items.json", new ItemFileDto { items = items }));
        set.Add(ContentKinds.Pictures.FromData(ContentKinds.Pictures.Location, Pictures()));
        set.Add(ContentKinds.Inventory.FromData(ContentKinds.Inventory.Location, inventory));
        set.Add(ContentKinds.Hero.FromData(ContentKinds.Hero.Location, hero));
        set.Add(ContentKinds.Account.FromData(ContentKinds.Account.Location, account));
        set.Add(ContentKinds.Home.FromData(ContentKinds.Home.Location, home));
        set.Add(ContentKinds.Arena.FromData(ContentKinds.Arena.Location, arena));
        foreach (var u in units)
        {
            set.Add(ContentKinds.Units.FromData(UnitPath(u), u));
        }

        foreach (var p in projectiles)
        {
            set.Add(ContentKinds.Projectiles.FromData(ProjectilePath(p), p));
        }

        foreach (var e in effects)
        {
            set.Add(ContentKinds.Effects.FromData(EffectPath(e), e));
        }

        AddAll(set, ContentKinds.Rigs, rigs, static r => "rig" + r.id);
        AddAll(set, ContentKinds.Stages, stages, static s => "stage" + s.id);
        AddAll(set, ContentKinds.Floors, floors, static f => "floor" + f.id);
        AddAll(set, ContentKinds.Dungeons, dungeons, static d => "dungeon" + d.id);
        // Pickups are named by their kind in lower case and not by an id, so two of one kind would
        // share a path.
        AddAll(set, ContentKinds.Pickups, pickups, static p => p.kind.ToString().ToLowerInvariant());
        if (run is not null)
        {
            set.Add(ContentKinds.Run.FromData(ContentKinds.Run.Location, run));
        }

        // Goes through Spells() and not the field, so that the default perk is included when the
        // catalogue names it.
        AddAll(set, ContentKinds.Spells, Spells(), static s => "spell" + s.id);
        set.Add(ContentKinds.Perks.FromData(ContentKinds.Perks.Location, Catalogue()));
        var check = new ContentCheck();
        // Runs once the whole set is filled, and the exception carries the full list of problems
        // found rather than the first.
        ContentLoader.Validate(set, check);
        return check.HasProblems ? throw new ContentException(check.Problems) : set;
    }

    /// <summary>Builds the content and makes it the world's.</summary>
    public GameContent Install(World world) => GameContent.Install(world, Build());

    /// <summary>Writes the content as a content folder, for tests of the loader and the command line.</summary>
    public void WriteTo(string directory)
    {
        // This also creates the root folder, which the single files written next need. The items
        // file path is spelled out here and must stay under the Items location.
        Directory.CreateDirectory(Path.Combine(directory, ContentKinds.Items.Location));
        File.WriteAllText(Path.Combine(directory, "items", "items.json"), ContentKinds.Items.Serialize(new ItemFileDto { items = items }));
        File.WriteAllText(Path.Combine(directory, ContentKinds.Pictures.Location), ContentKinds.Pictures.Serialize(Pictures()));
        File.WriteAllText(Path.Combine(directory, ContentKinds.Inventory.Location), ContentKinds.Inventory.Serialize(inventory));
        File.WriteAllText(Path.Combine(directory, ContentKinds.Hero.Location), ContentKinds.Hero.Serialize(hero));
        File.WriteAllText(Path.Combine(directory, ContentKinds.Account.Location), ContentKinds.Account.Serialize(account));
        File.WriteAllText(Path.Combine(directory, ContentKinds.Perks.Location), ContentKinds.Perks.Serialize(Catalogue()));
        File.WriteAllText(Path.Combine(directory, ContentKinds.Home.Location), ContentKinds.Home.Serialize(home));
        File.WriteAllText(Path.Combine(directory, ContentKinds.Arena.Location), ContentKinds.Arena.Serialize(arena));
        // These folders are made even when no record of the kind was added, so the later writes
        // find them and an empty kind still has its folder.
        foreach (var kind in new ContentKind[] { ContentKinds.Units, ContentKinds.Rigs, ContentKinds.Projectiles, ContentKinds.Effects, ContentKinds.Stages, ContentKinds.Floors, ContentKinds.Dungeons, ContentKinds.Pickups, ContentKinds.Spells })
        {
            Directory.CreateDirectory(Path.Combine(directory, kind.Location));
        }

        foreach (var u in units)
        {
            File.WriteAllText(Path.Combine(directory, UnitPath(u)), ContentKinds.Units.Serialize(u));
        }

        foreach (var p in projectiles)
        {
            File.WriteAllText(Path.Combine(directory, ProjectilePath(p)), ContentKinds.Projectiles.Serialize(p));
        }

        foreach (var e in effects)
        {
            File.WriteAllText(Path.Combine(directory, EffectPath(e)), ContentKinds.Effects.Serialize(e));
        }

        WriteAll(directory, ContentKinds.Rigs, rigs, static r => "rig" + r.id);
        WriteAll(directory, ContentKinds.Spells, Spells(), static s => "spell" + s.id);
        WriteAll(directory, ContentKinds.Stages, stages, static s => "stage" + s.id);
        WriteAll(directory, ContentKinds.Floors, floors, static f => "floor" + f.id);
        WriteAll(directory, ContentKinds.Dungeons, dungeons, static d => "dungeon" + d.id);
        WriteAll(directory, ContentKinds.Pickups, pickups, static p => p.kind.ToString().ToLowerInvariant());
        // Written even when Run was never called, with the built-in settings in its place.
        File.WriteAllText(Path.Combine(directory, ContentKinds.Run.Location), ContentKinds.Run.Serialize(run ?? GameContent.DefaultRun));
    }

    /// <summary>A plain picture for each item's icon.</summary>
    private PicturesDto Pictures() => new()
    {
        pictures = [.. items.Select(static i => i.icon).Distinct().Select(static icon => new PictureDto { name = icon, shape = Delve.Engine.Ui.IconShape.Circle, color = "#606060", glyph = "o", glyphColor = "#ffffff" })],
    };

    /// <summary>
    /// Adds one file per record under the kind's location, with the name chosen by the caller. The
    /// names passed here must match those given to WriteAll, or the built set and the written
    /// folder would disagree on paths.
    /// </summary>
    private static void AddAll<T>(ContentSet set, ContentKind<T> kind, List<T> files, Func<T, string> name)
        where T : class
    {
        foreach (var f in files)
        {
            set.Add(kind.FromData(kind.Location + "/" + name(f) + ".json", f));
        }
    }

    private static void WriteAll<T>(string directory, ContentKind<T> kind, List<T> files, Func<T, string> name)
        where T : class
    {
        foreach (var f in files)
        {
            // Writing replaces an existing file, so of two records with the same name only the
            // later one remains on disk.
            File.WriteAllText(Path.Combine(directory, kind.Location, name(f) + ".json"), kind.Serialize(f));
        }
    }

    /// <summary>Every slot open from level 0, plain colours, a row 15 apart and counters of 20 steps.</summary>
    private static HomeDto DefaultHome() => new()
    {
        rarityColors = ["#202020", "#808080", "#ffffff", "#0000ff", "#800080", "#ff8000", "#ffd700"],
        slots = [.. Enum.GetValues<eSlotType>().Where(static s => s != eSlotType.All).Select(static s => new SlotDto
        {
            slotType = s,
            icon = new IconDto { shape = Engine.Ui.IconShape.Square, color = "#404040", glyph = s.ToString()[..1], glyphColor = "#ffffff" },
        })],
        slider = new SliderDto { xDist = 15, speed = 6f },
        currencySteps = 20f,
        costColors = ["#ffffff", "#ff0000"],
    };

    /// <summary>The catalogue's perk when a test names none: a free heal of ten points a rank.</summary>
    public static SpellDto DefaultPerk() => new()
    {
        id = new SpellId(DefaultPerkId),
        kind = eSpellKind.SelfHeal,
        spellName = "Mend",
        icon = new IconDto { shape = Engine.Ui.IconShape.Hexagon, color = "#40c040", border = "#ffffff", glyph = "+", glyphColor = "#ffffff" },
        selfHeal = new SelfHealDto { buffType = eBuffType.Add, data = [.. Enumerable.Range(1, 5).Select(static r => new SelfHealRankDto { amount = 10f * r })] },
    };

    /// <summary>
    /// Both the default spell and the default catalogue use this id, so a test that does not call
    /// Perks should not give it to a spell of its own.
    /// </summary>
    public const int DefaultPerkId = 999;

    /// <summary>
    /// The default perk goes into a new list and not into the field, so calling Build and then
    /// WriteTo does not add it twice.
    /// </summary>
    private List<SpellDto> Spells() => perksGiven ? spells : [.. spells, DefaultPerk()];

    /// <summary>
    /// Tests the same flag as Spells(), which keeps the two in step: the default id is in the
    /// catalogue just when its spell is in the content.
    /// </summary>
    private PerksDto Catalogue() => perksGiven ? perks : new PerksDto { perks = [new SpellId(DefaultPerkId)] };

    /// <summary>
    /// Shared by Build and WriteTo. The forward slash is part of the content path, and WriteTo
    /// joins the result to its directory.
    /// </summary>
    private static string UnitPath(UnitDto u) => ContentKinds.Units.Location + "/unit" + u.id + ".json";

    private static string ProjectilePath(ProjectileDto p) => ContentKinds.Projectiles.Location + "/projectile" + p.id + ".json";

    private static string EffectPath(EffectDto e) => ContentKinds.Effects.Location + "/effect" + e.id + ".json";

}
