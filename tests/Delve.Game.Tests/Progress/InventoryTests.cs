/*
 * Checks the index that Inventory builds from its arrays, one array for each slot.
 * CreateDictionary runs first; the tests then look items up by id and read the crafted ones.
 * Crafting or loading changes the item itself, and CraftedItems reports that state in index order.
 */
using Delve.Engine;
using Delve.Game.Core;
using Delve.Game.Progress;
using Delve.Testing;

namespace Delve.Game.Tests.Progress;

public class InventoryTests
{
    private static Inventory Catalogue(out ItemData head, out ItemData ring, out ItemData weapon)
    {
        head = new HeadData { id = 10, rarity = eRarity.Poor };
        ring = new RingData { id = 20, rarity = eRarity.Rare };
        weapon = new WeaponData { id = 30, rarity = eRarity.Epic };
        return new Inventory { weapons = [weapon], rings = [ring], heads = [head] };
    }

    /// <summary>
    /// Crafting runs weapon, ring, head, while the result runs head, ring, weapon. The read made
    /// before the head is crafted shows that the list follows later crafting and is not fixed when
    /// the index is built.
    /// </summary>
    [Fact]
    public void CraftedItemsFollowTheIndexOrderNotTheCraftingOrder()
    {
        using var t = new TestWorld();
        var inventory = Catalogue(out var head, out var ring, out var weapon);
        inventory.CreateDictionary(t.World.Log);
        weapon.Craft();
        ring.LoadData(new SItem(20, 3, equipped: true));
        Assert.DoesNotContain(inventory.CraftedItems, r => r.id == 10);
        head.Craft();

        Assert.Equal([new SItem(10, 0, false), new SItem(20, 3, true), new SItem(30, 0, false)], inventory.CraftedItems);
        Assert.Same(ring, inventory.GetItemById(20));
        Assert.Null(inventory.GetItemById(99));
        Assert.Same(inventory.rings, inventory.GetAvailableItems(eSlotType.Ring));
        Assert.Null(inventory.GetAvailableItems(eSlotType.All));
    }

    [Fact]
    public void TheIndexRunsHeadsShouldersBodiesNecksRingsHandsBootsWeapons()
    {
        using var t = new TestWorld();
        // Ids against the slot order, crafted backwards: only the index order can give the order below.
        var inventory = new Inventory
        {
            weapons = [new WeaponData { id = 1 }],
            boots = [new BootData { id = 2 }],
            hands = [new HandData { id = 3 }],
            rings = [new RingData { id = 4 }],
            necks = [new NeckData { id = 5 }],
            bodys = [new BodyData { id = 6 }],
            shoulders = [new ShoulderData { id = 7 }],
            heads = [new HeadData { id = 8 }, new HeadData { id = 9 }],
        };
        inventory.CreateDictionary(t.World.Log);
        foreach (var item in inventory.IndexedItems.Reverse())
        {
            item.Craft();
        }

        Assert.Equal([8, 9, 7, 6, 5, 4, 3, 2, 1], inventory.CraftedItems.Select(r => r.id));
    }

    /// <summary>
    /// The second call must rebuild the index, not add to it: three items and one boot give 4, not
    /// 8. The boots array itself keeps its null, so its length stays 2 and callers of
    /// GetAvailableItems have to expect empty entries.
    /// </summary>
    [Fact]
    public void AnEmptyEntryIsWarnedAboutAndLeftOutOnce()
    {
        using var t = new TestWorld();
        t.Expect(LogLevel.Warning, "ItemData is null...!");
        var inventory = Catalogue(out _, out _, out _);
        inventory.boots = [null, new BootData { id = 40 }];
        inventory.CreateDictionary(t.World.Log);
        inventory.CreateDictionary(t.World.Log);
        Assert.Equal(4, inventory.IndexedItems.Count);
        Assert.Equal(2, inventory.GetAvailableItems(eSlotType.Boots)!.Length);
    }
}
