using Delve.Game.Progress;
using Delve.Game.Spells;

namespace Delve.Game.Content;

/// <summary>The assets of one world: authored objects with run-time state that live for the whole program run.</summary>
public sealed class GameAssets
{
    /// <summary>Every item, in file and list order.</summary>
    public IReadOnlyList<ItemData> Items { get; internal set; } = [];

    /// <summary>The hero's catalogue of items.</summary>
    public Inventory Inventory { get; internal set; } = new();

    /// <summary>The player's money, with the authored starting amounts until a save is loaded.</summary>
    public AccountData Account { get; internal set; } = new();

    /// <summary>The home screen's colours, slot levels and icons, and the row's and counters' pace.</summary>
    public HomeLook Home { get; internal set; } = new();

    /// <summary>The dungeon chosen for the run: the tutorial until the home scene or the command line picks another.</summary>
    public ActiveData Active { get; } = new();

    /// <summary>Every dungeon, by rising id; the tutorial (id 0) first.</summary>
    public IReadOnlyList<DungeonData> Dungeons { get; internal set; } = [];

    public DungeonData? Dungeon(int id) => Dungeons.FirstOrDefault(d => d.id == id);

    /// <summary>Every spell asset by id; they live, with their buffs, as long as the world.</summary>
    public IReadOnlyDictionary<SpellId, SpellData> Spells { get; internal set; } = new Dictionary<SpellId, SpellData>();

    /// <summary>The run's perk catalogue, in file order.</summary>
    public IReadOnlyList<SpellData> Perks { get; internal set; } = [];

    /// <summary>The first spell of that name, or none: names come from code, which the checker cannot see.</summary>
    public SpellData? FindSpell(string name) => Spells.Values.FirstOrDefault(s => s.spellName == name);
}
