using Delve.Engine;
using Delve.Game.Core;

namespace Delve.Game.Progress;

/// <summary>
/// The catalogue of every item the hero can own, one authored array per slot kind, with an index by
/// id built once per program run.
/// </summary>
public sealed class Inventory
{
    public List<ItemData> items = [];
    public ItemData?[] heads = [];
    public ItemData?[] shoulders = [];
    public ItemData?[] bodys = [];
    public ItemData?[] necks = [];
    public ItemData?[] rings = [];
    public ItemData?[] hands = [];
    public ItemData?[] boots = [];
    public ItemData?[] weapons = [];

    private Dictionary<int, ItemData>? dataBase;

    // The index in the order it was built: the saved records follow it.
    private readonly List<ItemData> indexOrder = [];

    public bool HasIndex => dataBase is not null;

    /// <summary>Builds the id index, warning into the log of the world it serves; a second call does nothing.</summary>
    public void CreateDictionary(Log log)
    {
        if (dataBase is not null)
        {
            return;
        }

        ArgumentNullException.ThrowIfNull(log);
        dataBase = [];
        AddToDic(heads, log);
        AddToDic(shoulders, log);
        AddToDic(bodys, log);
        AddToDic(necks, log);
        AddToDic(rings, log);
        AddToDic(hands, log);
        AddToDic(boots, log);
        AddToDic(weapons, log);
    }

    /// <summary>The item with that id, or none when the index does not know it (or is not built).</summary>
    public ItemData? GetItemById(int id) =>
        dataBase is not null && dataBase.TryGetValue(id, out var item) ? item : null;

    /// <summary>The authored array of a slot kind; none for All.</summary>
    public ItemData?[]? GetAvailableItems(eSlotType slot) => slot switch
    {
        eSlotType.Head => heads,
        eSlotType.Shoulder => shoulders,
        eSlotType.Body => bodys,
        eSlotType.Boots => boots,
        eSlotType.Neck => necks,
        eSlotType.Hands => hands,
        eSlotType.Ring => rings,
        eSlotType.Weapon => weapons,
        _ => null,
    };

    /// <summary>One saved record per crafted item, in index order.</summary>
    public SItem[] CraftedItems
    {
        get
        {
            var records = new List<SItem>();
            foreach (var item in indexOrder)
            {
                if (item.Crafted)
                {
                    records.Add(new SItem(item));
                }
            }

            return [.. records];
        }
    }

    /// <summary>Every item of the index, in index order.</summary>
    public IReadOnlyList<ItemData> IndexedItems => indexOrder;

    private void AddToDic(ItemData?[]? array, Log log)
    {
        if (array is null)
        {
            return;
        }

        foreach (var item in array)
        {
            if (item is null)
            {
                log.Warning("ItemData is null...!");
                continue;
            }

            // Content checking refuses a shared id; should one slip through, the first item keeps it.
            if (!dataBase!.TryAdd(item.id, item))
            {
                log.Warning($"Item id {item.id} is used twice; the second item is left out of the index.");
                continue;
            }

            indexOrder.Add(item);
        }
    }
}
