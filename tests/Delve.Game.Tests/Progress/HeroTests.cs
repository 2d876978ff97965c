/*
 * Checks a hero's levels, worn items and saved record. MakeHero installs a small catalogue in a
 * test world and returns a hero, which the tests change through GainXp, EquipItem or LoadData.
 * Hero and stat sheet are checked separately: a level reaches both, while a worn flag loaded from
 * a save stays on the item and leaves the sheet alone. The last test goes through HomeManager
 * instead, whose active hero outlives its scene.
 */
using System.Numerics;
using Delve.Engine;
using Delve.Engine.Storage;
using Delve.Game.Core;
using Delve.Game.Progress;
using Delve.Testing;
using static Delve.Testing.ContentBuilder;

namespace Delve.Game.Tests.Progress;

public class HeroTests
{
    /// <summary>
    /// The author callback runs after the defaults and before Install, so a test can still override
    /// or extend them. Items 1 and 2 share the head slot, which lets a test wear two at once; no
    /// ring is authored.
    /// </summary>
    private static Hero MakeHero(TestWorld t, Action<ContentBuilder>? author = null)
    {
        var builder = new ContentBuilder()
            .Hero(h => h.stats.health = 20f)
            .Item(1, eSlotType.Head, eRarity.Poor, 0, Plus(eStatType.Armor, 2f))
            .Item(2, eSlotType.Head, eRarity.Common, 0, Plus(eStatType.Armor, 4f))
            .Item(3, eSlotType.Weapon, eRarity.Rare, 0, Plus(eStatType.Power, 5f), Plus(eStatType.CritChance, 0.1f));
        author?.Invoke(builder);
        var content = builder.Install(t.World);
        return t.World.Instantiate(content.Templates.Hero, Vector3.Zero, Quaternion.Identity);
    }

    /// <summary>
    /// One call gives one level at most. Level 0 needs 101, so 5000 leaves 4899, which is then cut
    /// to 101. Health goes from 20 to 20 * 5.575 = 111.5 in one step, so its listeners hear a
    /// single change.
    /// </summary>
    [Fact]
    public void ALevelUpSetsTheSheetsLevelOnceWhateverTheAmount()
    {
        using var t = new TestWorld();
        var hero = MakeHero(t);
        var healthChanges = new List<float>();
        hero.Stats.health.OnValueChanged += healthChanges.Add;

        hero.GainXp(5000f);

        Assert.Equal(1, hero.Level);
        Assert.Equal(1, hero.Stats.Level);
        Assert.Equal([20f * 5.575f], healthChanges);
        // The overflow is kept up to the old maximum, 101 of the 101.1 the next level needs.
        Assert.Equal(101f, hero.Xp);
        Assert.Equal(0.99901f, hero.XpNormal, 4);
    }

    [Fact]
    public void EquippingGoesThroughTheSheetAndTheFirstWornItemOfASlotIsAnswered()
    {
        using var t = new TestWorld();
        var hero = MakeHero(t);
        var poor = hero.GetItemById(1)!;
        var common = hero.GetItemById(2)!;
        Assert.Null(hero.GetEquippedItem(eSlotType.Head));

        hero.EquipItem(common);
        // Equipping does not push out an item already worn in the slot: both stay on and their
        // armor adds up, 4 + 2 = 6.
        hero.EquipItem(poor);
        Assert.Same(poor, hero.GetEquippedItem(eSlotType.Head));
        Assert.Equal(6f, hero.Stats.GetValue(eStatType.Armor));
        // Null answers both All, which is not a slot of its own, and a slot where nothing is worn.
        Assert.Null(hero.GetEquippedItem(eSlotType.All));
        Assert.Null(hero.GetEquippedItem(eSlotType.Ring));

        hero.UnequipItem(poor);
        Assert.Same(common, hero.GetEquippedItem(eSlotType.Head));
        Assert.Equal(4f, hero.Stats.GetValue(eStatType.Armor));
    }

    [Fact]
    public void SavingAndLoadingCarryLevelExperienceAndCraftedItems()
    {
        var save = new SaveData();
        using (var first = new TestWorld())
        {
            var hero = MakeHero(first);
            // Level 0 takes 101 of this, which leaves 0.5 at level 1.
            hero.GainXp(101.5f);
            // Loading a record marks the item as crafted besides setting its rank and worn flag,
            // so it needs no Craft call to be saved.
            hero.GetItemById(3)!.LoadData(new SItem(3, 4, equipped: true));
            hero.GetItemById(1)!.Craft();
            hero.SaveData(save);
        }

        var record = Assert.Single(save.heroes);
        Assert.Equal((0, 1, 0.5f), (record.id, record.level, record.xp));
        Assert.Equal([new SItem(1, 0, false), new SItem(3, 4, true)], record.craftedItems);

        // The second world gets a catalogue of its own, so the ranks and flags read below can come
        // only from the record.
        using var second = new TestWorld();
        var loaded = MakeHero(second);
        loaded.LoadData(save);
        Assert.Equal(1, loaded.Level);
        Assert.Equal(0.5f, loaded.Xp);
        Assert.Equal(1, loaded.Stats.Level);
        Assert.Equal(4, loaded.GetItemById(3)!.Rank);
        Assert.True(loaded.GetItemById(3)!.Equipped);
        Assert.False(loaded.GetItemById(2)!.Crafted);
        // Loading does not dress the sheet: the equipment screen does that.
        Assert.Equal(0f, loaded.Stats.GetValue(eStatType.Power));
    }

    /// <summary>
    /// Item 2 stands after the unknown item 77 and still gets its rank 5, so a bad id does not end
    /// the load.
    /// </summary>
    [Fact]
    public void AnUnknownSavedItemIsSkippedWithOneWarningAndTheRestLoads()
    {
        using var t = new TestWorld();
        t.Expect(LogLevel.Warning, "item 77");
        var hero = MakeHero(t);
        var save = new SaveData { heroes = [new SHero(0, 3, 10f, [new SItem(77, 1, true), new SItem(2, 5, false)])] };
        hero.LoadData(save);
        Assert.Equal(5, hero.GetItemById(2)!.Rank);
        Assert.Equal(3, hero.Level);
    }

    /// <summary>
    /// Item 2 has two records; the first, rank 4 and worn, wins over rank 9. Ids 50 to 79 are 30
    /// unknown items: the single warning names some and counts the other 20, which keeps a long
    /// list of bad ids from filling the log.
    /// </summary>
    [Fact]
    public void LoadingKeepsTheFirstRecordOfAnItemSetsExperienceThatIsNoNumberTo0AndWarnsOnceForUnknownItems()
    {
        using var t = new TestWorld();
        t.Expect(LogLevel.Warning, "items 50, 51, 52");
        var hero = MakeHero(t);
        var records = new List<SItem> { new(2, 4, true), new(2, 9, false) };
        records.AddRange(Enumerable.Range(50, 30).Select(id => new SItem(id, 1, false)));
        hero.LoadData(new SaveData { heroes = [new SHero(0, 2, float.NaN, [.. records])] });

        Assert.Equal(0f, hero.Xp);
        Assert.Equal((4, true), (hero.GetItemById(2)!.Rank, hero.GetItemById(2)!.Equipped));
        var warning = Assert.Single(t.LogEntries, e => e.Level == LogLevel.Warning);
        Assert.EndsWith("and 20 more, which the inventory does not have; skipped.", warning.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The limits are those of the hero's bars as they stand: with a maximum of 100, experience 105
    /// becomes 100 and -3 becomes 0, and level 500 stops at 100. A null save or one without heroes
    /// changes nothing, and a null item list is accepted.
    /// </summary>
    [Fact]
    public void LoadingBoundsLevelAndExperienceByTheCurrentBarsAndIgnoresEmptySaves()
    {
        using var t = new TestWorld();
        var hero = MakeHero(t, b => b.Hero(h => h.exp.xp.max = 100f));
        hero.LoadData(null);
        hero.LoadData(new SaveData { heroes = [] });
        Assert.Equal(0, hero.Level);

        hero.LoadData(new SaveData { heroes = [new SHero(0, 20, 105f, null!)] });
        Assert.Equal(20, hero.Level);
        Assert.Equal(100f, hero.Xp);
        hero.LoadData(new SaveData { heroes = [new SHero(0, 500, -3f, [])] });
        Assert.Equal(100, hero.Level);
        Assert.Equal(0f, hero.Xp);

        var empty = new SaveData();
        hero.SaveData(empty);
        Assert.Empty(Assert.Single(empty.heroes).craftedItems);
    }

    [Fact]
    public void TheActiveHeroStaysReadableAfterTheHomeSceneCloses()
    {
        using var t = new TestWorld();
        using var folder = new TempFolder();
        t.World.Storage = new GameStorage(folder.Path, t.World.Log);
        var content = new ContentBuilder().Item(1, eSlotType.Ring, eRarity.Poor, 0, Plus(eStatType.Power, 1f)).Install(t.World);
        t.World.RegisterScene("Home", w =>
        {
            var hero = w.Instantiate(content.Templates.Hero, Vector3.Zero, Quaternion.Identity);
            w.CreateObject("HomeManager").AddComponent(new HomeManager { hero = hero });
        });
        t.World.RegisterScene("Game", w => w.CreateObject("run"));
        // No home has run in this world yet. Created turns true with the first one and is still
        // true after that scene has closed.
        Assert.False(HomeManager.Created);
        t.World.LoadScene("Home");
        // The scene change takes effect in a step, so ActiveHero can be read only after it.
        t.Step();
        var active = HomeManager.ActiveHero!;
        var ring = active.GetItemById(1)!;
        ring.Craft();
        active.EquipItem(ring);
        active.GainXp(200f);

        t.World.LoadScene("Game");
        t.Step();

        Assert.True(HomeManager.Created);
        Assert.Same(active, HomeManager.ActiveHero);
        Assert.Equal(1, active.Level);
        Assert.Same(ring, active.GetEquippedItem(eSlotType.Ring));
        // The closed scene's sheet no longer follows the item.
        Assert.Equal(0, ring.ChangeSubscriberCount);
    }
}
