using System.Numerics;
using Delve.Game.Content;
using Delve.Game.Core;
using Delve.Testing;

namespace Delve.Game.Tests.Content;

public class ShippedContentTests
{
    [Fact]
    public void TheShippedContentLoadsWithoutAProblem()
    {
        var result = ContentLoader.Load(ContentFolder.Default);
        Assert.Empty(result.Problems);
    }

    [Fact]
    public void EverySlotOffersItemsAcrossTheRaritiesWithRisingLevels()
    {
        using var t = new TestWorld();
        var content = GameContent.Load(t.World, ContentFolder.Default);
        var inventory = content.Assets.Inventory;
        foreach (var slot in Enum.GetValues<eSlotType>().Where(s => s != eSlotType.All))
        {
            var items = inventory.GetAvailableItems(slot)!;
            Assert.All(items, i => Assert.Equal(slot, i!.SlotType));
            Assert.Equal([eRarity.Poor, eRarity.Common, eRarity.Rare, eRarity.Epic, eRarity.Legendary, eRarity.Unique], items.Select(i => i!.Rarity).Distinct());
            Assert.Equal(items.Select(i => i!.Level).Order(), items.Select(i => i!.Level));
            Assert.All(items, i => Assert.NotEmpty(i!.baseModifiers!));
        }

        Assert.True(content.Assets.Account.coin > 0);
    }

    [Fact]
    public void TheShippedHeroWearsAnItemOfEverySlotAndLetsGoWhenItsSceneEnds()
    {
        using var t = new TestWorld();
        var content = GameContent.Load(t.World, ContentFolder.Default);
        var hero = t.World.Instantiate(content.Templates.Hero, Vector3.Zero, Quaternion.Identity);
        hero.Stats.SetLevel(hero.Level);
        var before = hero.Stats.GetValue(eStatType.Health);
        Assert.True(before > 0f);
        foreach (var slot in Enum.GetValues<eSlotType>().Where(s => s != eSlotType.All))
        {
            var item = hero.GetAvailableItems(slot)![^1]!;
            item.Craft();
            hero.EquipItem(item);
        }

        Assert.True(hero.Stats.GetValue(eStatType.Health) > before);
        t.World.Destroy(hero.GameObject);
        t.Step();
        Assert.All(content.Assets.Items, i => Assert.Equal(0, i.ChangeSubscriberCount));
        Assert.Equal(8, content.Assets.Items.Count(i => i.Equipped));
    }
}
