/*
 * Compares the inventory's arrays with the items in both directions. Check first indexes the items
 * by id, then walks the arrays to find repeated ids and items in an array of another slot kind,
 * and last looks for items that no array lists. The last step relies on the ids gathered by the
 * second.
 */
using Delve.Game.Content.Data;
using Delve.Game.Core;
using static Delve.Game.Content.Rules.RuleText;

namespace Delve.Game.Content.Rules;

/// <summary>The inventory lists every item once, in the array of the item's own slot kind.</summary>
internal static class InventoryRules
{
    public static void Check(ContentSet set, IReadOnlyList<ContentFile<InventoryDto>> files, ContentCheck check)
    {
        // Without an inventory there is nothing to compare with, and going on would report the
        // items as unlisted.
        if (files.Count == 0)
        {
            return;
        }

        var file = files[0];
        var inventory = file.Data;
        var items = new Dictionary<int, (ContentFile File, string Path, eSlotType Slot)>();
        foreach (var itemFile in set.Files(ContentKinds.Items))
        {
            for (var i = 0; i < itemFile.Data.items.Count; i++)
            {
                var item = itemFile.Data.items[i];
                // The first item with an id wins; a later one with the same id is ignored here.
                items.TryAdd(item.id.Value, (itemFile, JsonPaths.Element("items", i), item.slotType));
            }
        }

        var listed = new Dictionary<int, string>();
        foreach (var (field, slot, ids) in inventory.Arrays())
        {
            for (var j = 0; j < ids.Count; j++)
            {
                var id = ids[j].Value;
                var path = JsonPaths.Element(field, j);
                // One dictionary serves all the arrays, so a repeat in another array is found too.
                // A failed TryAdd keeps the first path, which the message cites.
                if (!listed.TryAdd(id, path))
                {
                    check.Report(file, path, $"Item {Number(id)} is already listed at '{listed[id]}'; the inventory lists each item once.");
                    continue;
                }

                // An id that names no item is reported with the other dangling references.
                if (!items.TryGetValue(id, out var item))
                {
                    continue;
                }

                if (item.Slot != slot)
                {
                    // When no array has the item's slot kind, the default result has a null Field,
                    // which the next line turns into other words.
                    var right = inventory.Arrays().FirstOrDefault(a => a.Slot == item.Slot).Field;
                    var where = right is null ? "it fits no slot" : $"it belongs in '{right}'";
                    check.Report(file, path, $"Item {Number(id)} is a {item.Slot} item and cannot be listed in '{field}'; {where}.");
                }
            }
        }

        foreach (var (id, item) in items)
        {
            // An item listed in the wrong array counts as listed, so it is reported only once.
            if (!listed.ContainsKey(id) && item.Slot != eSlotType.All)
            {
                check.Report(item.File, JsonPaths.Member(item.Path, "id"), $"Item {Number(id)} is in no list of {ContentKinds.Inventory.Location}, so the hero can never own it.");
            }
        }
    }
}
