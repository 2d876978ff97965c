using Delve.Engine;
using Delve.Game.Core;
using Delve.Game.StatModel;
using SaveRecord = Delve.Game.Progress.SaveData;

namespace Delve.Game.Progress;

/// <summary>
/// The player's character as the home scene holds it: level and experience, the inventory, and the
/// stat sheet its level and worn items shape. The run scene reads its level and worn items.
/// </summary>
public sealed class Hero : Behaviour
{
    public Experience exp;
    public Inventory inventory = new();
    public Stats stats = null!;

    public int Level => exp.Level;

    public float Xp => exp.Value;

    public float XpNormal => exp.Normal;

    public Stats Stats => stats;

    public ItemData? GetItemById(int id) => inventory.GetItemById(id);

    public ItemData?[]? GetAvailableItems(eSlotType slot) => inventory.GetAvailableItems(slot);

    public void GainXp(float xp) => exp.Gain(xp);

    /// <summary>The first worn item of that slot kind in array order, or none.</summary>
    public ItemData? GetEquippedItem(eSlotType slot)
    {
        var array = inventory.GetAvailableItems(slot);
        if (array is null)
        {
            return null;
        }

        foreach (var item in array)
        {
            if (item is not null && item.Equipped)
            {
                return item;
            }
        }

        return null;
    }

    /// <summary>Puts the item on; slot rules belong to the equipment screen.</summary>
    public void EquipItem(ItemData item) => stats.AddItem(item);

    public void UnequipItem(ItemData item) => stats.RemoveItem(item);

    /// <summary>Restores level, experience and crafted items from the first hero record of a save.</summary>
    public void LoadData(SaveRecord? save)
    {
        if (save?.heroes is not { Length: > 0 } heroes)
        {
            return;
        }

        var h = heroes[0];
        exp.SetLevel(h.level);
        // A bar cannot bound what is not a number.
        exp.SetXp(float.IsFinite(h.xp) ? h.xp : 0f);
        stats.SetLevel(Level);
        if (h.craftedItems is null)
        {
            return;
        }

        var loaded = new HashSet<int>();
        var unknown = new List<int>();
        foreach (var record in h.craftedItems)
        {
            var item = inventory.GetItemById(record.id);
            if (item is null)
            {
                unknown.Add(record.id);
            }
            else if (loaded.Add(record.id))
            {
                // The first record of an item counts; a repeat would only overwrite it.
                item.LoadData(record);
            }
        }

        if (unknown.Count > 0)
        {
            // Items dropped from the catalogue since the save: the rest of the save still loads.
            var shown = string.Join(", ", unknown.Take(10)) + (unknown.Count > 10 ? $" and {unknown.Count - 10} more" : string.Empty);
            World.Log.Warning($"The save names {(unknown.Count == 1 ? "item" : "items")} {shown}, which the inventory does not have; skipped.");
        }
    }

    /// <summary>Writes the one hero record: id 0, level, experience and the crafted items.</summary>
    public void SaveData(SaveRecord save)
    {
        ArgumentNullException.ThrowIfNull(save);
        save.heroes = [new SHero(0, Level, Xp, inventory.CraftedItems)];
    }

    protected override void Awake()
    {
        inventory.CreateDictionary(World.Log);
        exp.OnLevelUp += SetLevel;
    }

    private void SetLevel() => stats.SetLevel(Level);
}
