/*
 * Makes the item list from the item files, then the hero's inventory, whose slot lists name items
 * by id. Both are filled with the same ItemData objects. BuildHero and BuildHome read the results,
 * so BuildItems has to run before them.
 */
using Delve.Game.Progress;

namespace Delve.Game.Content;

public sealed partial class GameContent
{
    private void BuildItems()
    {
        var items = new List<ItemData>();
        var byId = new Dictionary<int, ItemData>();
        foreach (var file in Source.Files(ContentKinds.Items))
        {
            foreach (var dto in file.Data.items)
            {
                var item = ItemKinds.Create(dto.slotType);
                item.id = dto.id.Value;
                item.icon = dto.icon;
                item.name = dto.name ?? string.Empty;
                item.rarity = dto.rarity;
                item.level = dto.level;
                item.baseModifiers = [.. dto.baseModifiers.Select(static m => m.ToModifier())];
                items.Add(item);
                // On a repeated id the inventory finds the first item, though both stay in the
                // list.
                byId.TryAdd(item.id, item);
            }
        }

        Assets.Items = items;
        var inventory = new Inventory();
        if (Source.Single(ContentKinds.Inventory)?.Data is { } authored)
        {
            inventory.heads = Resolve(authored.heads);
            inventory.shoulders = Resolve(authored.shoulders);
            inventory.bodys = Resolve(authored.bodys);
            inventory.necks = Resolve(authored.necks);
            inventory.rings = Resolve(authored.rings);
            inventory.hands = Resolve(authored.hands);
            inventory.boots = Resolve(authored.boots);
            inventory.weapons = Resolve(authored.weapons);
        }

        Assets.Inventory = inventory;

        // An unknown id leaves a null in its place, so positions match the authored list: ids 1,
        // 9, 2 with no item 9 give item 1, null, item 2.
        ItemData?[] Resolve(List<ItemId> ids) => [.. ids.Select(id => byId.GetValueOrDefault(id.Value))];
    }
}
