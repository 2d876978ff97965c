/*
 * Checks the shipped content itself: that it loads without a problem, offers items for each slot,
 * has a hero who can wear them, and covers the spell kinds and casting rules. Each test but the
 * first loads the content into its own TestWorld, and the last two also spawn units from its
 * templates to look at live objects.
 */
using System.Numerics;
using Delve.Game.Content;
using Delve.Game.Core;
using Delve.Game.Spells;
using Delve.Game.Units;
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
            // Distinct keeps the order of first appearance, so this also asks that the rarities
            // come up from Poor to Unique along the list.
            Assert.Equal([eRarity.Poor, eRarity.Common, eRarity.Rare, eRarity.Epic, eRarity.Legendary, eRarity.Unique], items.Select(i => i!.Rarity).Distinct());
            // The list must equal its sorted self: levels may repeat but not fall.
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
        // The level is set before the first reading, so that the later rise in health comes from
        // the items alone.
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
        // The step lets the destroyed hero unsubscribe before the counts are read. The items stay
        // marked as equipped, one for each of the 8 slots other than All.
        t.Step();
        Assert.All(content.Assets.Items, i => Assert.Equal(0, i.ChangeSubscriberCount));
        Assert.Equal(8, content.Assets.Items.Count(i => i.Equipped));
    }

    [Fact]
    public void TheShippedSpellsCoverEveryKindAndEveryCastingRuleHasAnEnemy()
    {
        using var t = new TestWorld();
        var content = GameContent.Load(t.World, ContentFolder.Default);
        var spells = content.Assets.Spells.Values.ToList();
        Assert.Equal(10, spells.Select(s => s.GetType()).Distinct().Count());
        Assert.All(spells, s => Assert.NotNull(s.icon));
        Assert.True(content.Assets.Perks.Count >= 6);
        Assert.All(content.Assets.Perks, p => Assert.Equal(0f, p.cooldown));

        var hero = content.Templates.PlayerUnit!.Instantiate(t.World, Vector3.Zero, Quaternion.Identity);
        var own = hero.spells;
        Assert.True(own.Select(s => s.GetType()).Distinct().Count() >= 3);
        Assert.IsType<Strike>(own[0]);

        // The query is lazy: the units are spawned when the assertion reads it. Distinct counts a
        // rule once however many enemies use it, and sorting by name makes the order of the units
        // irrelevant.
        var rules = content.Templates.Units
            .Select(u => u.Template.Instantiate(t.World, Vector3.Zero, Quaternion.Identity))
            .SelectMany(u => u.GetComponentsInChildren<SpellCasterAI>())
            .Select(c => c.GetType())
            .Distinct();
        Assert.Equal([typeof(CastOnCD), typeof(CastOnHp), typeof(CastRandomTimer)], rules.OrderBy(r => r.Name));
    }
}
