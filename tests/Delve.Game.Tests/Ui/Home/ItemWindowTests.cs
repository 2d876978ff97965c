/*
 * Drives the item window of the hero panel and checks crafting, equipping, upgrading, paging, the
 * stat bars and the texts. Most tests start with OnHeroPanel, which writes an optional save, opens
 * the home scene and presses the Hero Tab; pressing a slot then opens the window on that kind of
 * item, where a tile selects and a button acts. Results are read from the hero's items, the
 * account and the widgets, which have to agree. The text helpers and the shipped content are
 * checked without a home scene.
 */
using System.Globalization;
using Delve.Engine;
using Delve.Engine.Input;
using Delve.Engine.Ui;
using Delve.Game.Core;
using Delve.Game.Progress;
using Delve.Game.StatModel;
using Delve.Game.Ui.Home;
using Delve.Game.Ui.Run;
using Delve.Testing;
using static Delve.Testing.ContentBuilder;

namespace Delve.Game.Tests.Ui.Home;

public class ItemWindowTests
{
    /// <summary>
    /// Order matters: the content and the finished tutorial come first, then the save file, because
    /// Open loads the scene that reads it. Without a save the hero starts with nothing crafted and
    /// the coins come from the authored account. The caller disposes the returned screen.
    /// </summary>
    private static HomeScreen OnHeroPanel(Action<ContentBuilder> author, SaveData? save = null)
    {
        var home = new HomeScreen(author).PastTutorial();
        if (save is not null)
        {
            home.WithSave(save);
        }

        home.Open();
        home.Press(home.Widget("Hero Tab"));
        return home;
    }

    /// <summary>
    /// An SItem gives id, rank and whether it is worn. A listed item counts as crafted; one left
    /// out still has to be crafted. Dungeon 0 is saved as finished, in line with what PastTutorial
    /// marks.
    /// </summary>
    private static SaveData Saved(int coins, params SItem[] items) => new()
    {
        currency = new SCurrency(coins, 0),
        heroes = [new SHero(0, 0, 0f, items)],
        finishedDungeons = [new SDungeon(0)],
    };

    /// <summary>
    /// The number is the tile's place on the page, from 0, not the item's id: item 1, when it comes
    /// first, sits on "Item 0".
    /// </summary>
    private static RectTransform Tile(HomeScreen home, int i) => home.Widget("Item " + i.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// One button both crafts and upgrades; the Action label says which. The window offers an
    /// action by switching the button's object on, so tests read ActiveSelf.
    /// </summary>
    private static GameObject UpgradeButton(HomeScreen home) => home.Widget("Upgrade").GameObject;

    private static GameObject EquipButton(HomeScreen home) => home.Widget("Equip").GameObject;

    private static string Text(HomeScreen home, string widget) => home.Widget(widget).GetComponent<Label>()!.Text;

    [Fact]
    public void CraftingTakesExactlyTheCostAndNothingWithoutIt()
    {
        // One coin short of the 400 that this Common item costs at level 0.
        using var home = OnHeroPanel(c => c.Account(coin: 399).Item(1, eSlotType.Head, eRarity.Common, 0, Plus(eStatType.Health, 3f)));
        var helmet = home.Hero.GetItemById(1)!;
        home.Press(home.Widget("Head Slot"));
        Assert.True(home.Window.GameObject.ActiveSelf);
        Assert.Equal("Craft", Text(home, "Action"));
        Assert.Equal("400", Text(home, "Cost"));

        home.Press(home.Widget("Upgrade"));
        Assert.False(helmet.Crafted);
        Assert.Equal(399, home.Account.Coin);

        home.Account.Coin = 400;
        // A cost equal to the coins shows the second colour, though it can be paid.
        Assert.Equal(home.Content.Assets.Home.CostColors[1], home.Widget("Cost").GetComponent<Label>()!.Color);
        home.Press(home.Widget("Upgrade"));
        Assert.True(helmet.Crafted);
        Assert.Equal(0, home.Account.Coin);
    }

    [Fact]
    public void AfterCraftingComesEquipThenUpgradeAndAFullRankWornItemOffersNeither()
    {
        // Ring 2 is owned, worn and at rank 5, the last one for this Poor item; ring 1 is not in
        // the save, so it is still to craft.
        using var home = OnHeroPanel(
            c => c.Item(1, eSlotType.Ring, eRarity.Common, 0).Item(2, eSlotType.Ring, eRarity.Poor, 0),
            Saved(1000, new SItem(2, 5, true)));
        home.Press(home.Widget("Ring Slot"));
        // The worn item is selected: full rank, so nothing to press.
        Assert.False(EquipButton(home).ActiveSelf);
        Assert.False(UpgradeButton(home).ActiveSelf);

        home.Press(Tile(home, 0));
        Assert.True(UpgradeButton(home).ActiveSelf);
        // This press crafts. Equip then takes the place of Upgrade, although the ring has ranks
        // left, because wearing it comes first.
        home.Press(home.Widget("Upgrade"));
        Assert.True(EquipButton(home).ActiveSelf);
        Assert.False(UpgradeButton(home).ActiveSelf);

        home.Press(home.Widget("Equip"));
        var ring = home.Hero.GetItemById(1)!;
        Assert.True(ring.Equipped);
        Assert.False(home.Hero.GetItemById(2)!.Equipped);
        Assert.False(EquipButton(home).ActiveSelf);
        Assert.True(UpgradeButton(home).ActiveSelf);
        Assert.Equal("Upgrade", Text(home, "Action"));
        // The label is formatted in the current culture, which this test does not pin, so the
        // expected text uses the same one.
        Assert.Equal(ring.UpgradeCost.ToString(CultureInfo.CurrentCulture), Text(home, "Cost"));
        Assert.Same(ring, home.Find<UIHeroView>().slotRing!.Item);
    }

    [Fact]
    public void UpgradingTheWornItemRefreshesRankTextCostAndBarsInOnePressAndPaysOncePerFrame()
    {
        using var culture = new PinnedCulture(string.Empty);
        using var home = OnHeroPanel(
            c => c.Item(1, eSlotType.Weapon, eRarity.Common, 0, Plus(eStatType.Power, 10f)),
            Saved(1000, new SItem(1, 0, true)));
        var sword = home.Hero.GetItemById(1)!;
        home.Press(home.Widget("Weapon Slot"));
        Assert.Equal("Power +10", Text(home, "Modifiers"));
        var before = home.Account.Coin;
        var button = home.Widget("Upgrade").GetComponent<Button>()!;

        // Two presses in one frame (a click and its mirror) pay for one rank only.
        home.Tap(button.RectTransform.Rect.Center);
        // No frame runs between the tap and this click, so it falls into the frame that has
        // already paid: 1000 − 104 = 896 coins are left, not 791.
        button.Click();
        Assert.Equal(1, sword.Rank);
        Assert.Equal(before - 104, home.Account.Coin);
        Assert.Equal("Power +11", Text(home, "Modifiers"));
        // The second image below Rank is the fill: rank 1 of 10 gives 0.1.
        Assert.Equal(0.1f, home.Widget("Rank").GetComponentsInChildren<Image>()[1].FillAmount, 4);
        Assert.Equal("105", Text(home, "Cost"));
        home.Step(60);
        // The bar shows the power at the next rank: a rank raises the bonus by a tenth, so +11
        // would become +12.1, which is 1.1 more. Dividing by 100 turns the sum into the bar's
        // share.
        Assert.Equal((home.Hero.Stats.GetValue(eStatType.Power) + 1.1f) / 100f, home.Find<UIHeroStatsView>().statPower!.stat, 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheStatBarsCompareTheWornItemWithTheCandidateAndItsNextRank(bool closeByTap)
    {
        using var home = OnHeroPanel(
            // Level 0 rates Health by 5: 14 × 5 and the worn helmet's 10 make 80.
            c => c.Hero(h => h.stats.health = 14f)
                .Item(1, eSlotType.Head, eRarity.Common, 0, Plus(eStatType.Health, 10f))
                .Item(2, eSlotType.Head, eRarity.Common, 0, Plus(eStatType.Health, 20f)),
            Saved(0, new SItem(1, 0, true), new SItem(2, 0, false)));
        var health = home.Find<UIHeroStatsView>().statHealth!;
        Assert.Equal(80f, home.Hero.Stats.GetValue(eStatType.Health));

        home.Press(home.Widget("Head Slot"));
        home.Press(Tile(home, 1));
        // Sixty frames, 1.2 seconds, give the drawn bars time to reach their values.
        home.Step(60);

        Assert.Equal(0.8f, health.value, 4);
        // Off comes the worn +10, on goes the candidate at its next rank, 20 × 1.1 = 22: 80 − 10 +
        // 22 = 92 of 100.
        Assert.Equal(0.92f, health.stat, 4);
        Assert.True(health.buff!.Enabled);
        Assert.False(health.debuf!.Enabled);
        Assert.Equal(0.8f, health.fill!.FillAmount, 4);
        Assert.Equal(0.92f, health.buff.FillAmount, 4);

        if (closeByTap)
        {
            home.Press(home.Widget("Close"));
        }
        else
        {
            home.Key(Key.Escape);
        }

        Assert.False(home.Window.GameObject.ActiveSelf);
        Assert.Equal(0.8f, health.stat, 4);
    }

    /// <summary>
    /// Tile 2 is the helmet still to craft and tile 1 the owned one not yet worn, so each button
    /// finds an item it can act on.
    /// </summary>
    [Theory]
    [InlineData("Upgrade", 2)]
    [InlineData("Equip", 1)]
    public void ACraftOrAnEquipThatAnErrorBreaksOffIsNeverSaved(string button, int tile)
    {
        // The helmet worn, a second one owned, a third to craft.
        using var home = OnHeroPanel(
            c => c.Item(1, eSlotType.Head, eRarity.Common, 0, Plus(eStatType.Health, 10f))
                .Item(2, eSlotType.Head, eRarity.Common, 0, Plus(eStatType.Health, 20f))
                .Item(3, eSlotType.Head, eRarity.Common, 0, Plus(eStatType.Health, 30f)),
            Saved(1000, new SItem(1, 0, true), new SItem(2, 0, false)));
        home.Press(home.Widget("Head Slot"));
        home.Press(Tile(home, tile));
        // Taken before the action, so a save that holds the broken-off action would differ from
        // it.
        var saved = File.ReadAllBytes(home.SavePath);
        // The lookup answers for CrashTest.Variable alone and names the point inside an action
        // where the error is raised.
        home.World.CrashTest = CrashTest.From(static name => name == CrashTest.Variable ? HomeManager.ActionCrashPoint : null);

        // The action has done its work (paid and crafted, or put the helmet on) when the error breaks it off.
        Assert.Throws<CrashTestException>(() => home.Press(home.Widget(button)));
        Assert.True(HomeManager.me!.ActionUnderWay);
        Assert.True(home.Hero.GetItemById(3)!.Crafted || home.Hero.GetItemById(2)!.Equipped);
        // Leaving the home scene would save on closing, so the warning has to be expected before
        // the scene change that skips it.
        home.T.Expect(LogLevel.Warning, "its closing save is skipped");
        home.World.LoadScene(HomeManager.GameScene);
        home.Step();

        Assert.Equal(saved, File.ReadAllBytes(home.SavePath));
    }

    [Fact]
    public void AKindWithMoreItemsThanTilesOpensOnTheWornOneAndPagesThroughTheRest()
    {
        using var home = OnHeroPanel(
            c =>
            {
                // Eleven helmets need two pages of eight tiles, 8 + 3, and helmet 10 falls on the
                // second.
                for (var id = 1; id <= 11; id++)
                {
                    c.Item(id, eSlotType.Head, eRarity.Common, 0, Plus(eStatType.Health, id));
                }

                c.Item(20, eSlotType.Boots, eRarity.Common, 0, Plus(eStatType.Speed, 1f));
            },
            Saved(1000, new SItem(10, 0, true), new SItem(20, 0, true)));
        var (helmet, boots) = (home.Hero.GetItemById(10)!, home.Hero.GetItemById(20)!);

        // The boots' window first, then the helmets', whose worn one lies past the first eight tiles.
        home.Press(home.Widget("Boots Slot"));
        home.Press(home.Widget("Close"));
        home.Press(home.Widget("Head Slot"));
        Assert.Same(helmet, home.Window.selected?.Item);
        Assert.Same(helmet, home.Find<UIUpgradeBtn>(includeInactive: true).item);
        home.Press(home.Widget("Upgrade"));
        Assert.Equal((1, 0), (helmet.Rank, boots.Rank));

        // Every helmet can be reached, a page at a time, and each page selects what it shows.
        var seen = new HashSet<int>();
        // The window opened on page 1, the second, so the passes read pages 1, 0 and 1, and the
        // third press ends on page 0.
        for (var page = 0; page < 3; page++)
        {
            for (var i = 0; i < 8; i++)
            {
                // The second page fills three of its eight tiles; the others have no item and are
                // passed over.
                if (Tile(home, i).GetComponent<UISlotView>()!.Item is { } shown)
                {
                    seen.Add(shown.Id);
                }
            }

            Assert.Contains(home.Window.slots, t => t == home.Window.selected);
            home.Press(home.Widget("Next Items"));
        }

        Assert.Equal(Enumerable.Range(1, 11), seen.Order());
        // The row's keys turn the pages while the window is open, round from the first to the last.
        Assert.Equal(0, home.Window.Page);
        home.Key(Key.A);
        Assert.Equal(1, home.Window.Page);
    }

    [Fact]
    public void TheItemWindowTakesNoTapForItsFirstMoments()
    {
        using var home = OnHeroPanel(c => c.Account(coin: 1000).Item(1, eSlotType.Head, eRarity.Common, 0, Plus(eStatType.Health, 3f)));
        var helmet = home.Hero.GetItemById(1)!;
        // PlayerInput is used directly because home.Press and home.Key first wait until the window
        // takes presses, which would hide the pause checked here.
        PlayerInput.Tap(home.T.Driver, home.Widget("Head Slot").Rect.Center, HomeScreen.Frame);
        PlayerInput.Tap(home.T.Driver, home.Widget("Upgrade").Rect.Center, HomeScreen.Frame);
        PlayerInput.Key(home.T.Driver, Key.Escape, HomeScreen.Frame);
        Assert.True(home.Window.GameObject.ActiveSelf);
        Assert.False(helmet.Crafted);

        // Twenty frames are 0.4 seconds, enough for the window to start taking presses.
        home.Step(20);
        PlayerInput.Tap(home.T.Driver, home.Widget("Upgrade").Rect.Center, HomeScreen.Frame);
        Assert.True(helmet.Crafted);
    }

    [Fact]
    public void TheModifiersTextListsEachModifierOnItsLine()
    {
        using var culture = new PinnedCulture(string.Empty);
        // Each line ends with a line break, the last one too, while the window's Modifiers label
        // shows its text without one at the end.
        Assert.Equal("Health +15\nArmor +2.5\n", UIItemViewWin.ItemText([new Modifier(15f, eBuffType.Add, eStatType.Health), new Modifier(2.5f, eBuffType.Add, eStatType.Armor)]));
        // The plus is written before the number whatever its sign, so −5 reads "+-5" here;
        // StatWords.Line writes "Power -5".
        Assert.Equal("Power +-5\n", UIItemViewWin.ItemText([new Modifier(-5f, eBuffType.Add, eStatType.Power)]));
        Assert.Equal(string.Empty, UIItemViewWin.ItemText([]));
    }

    [Fact]
    public void ShowingTheHeroPanelAgainKeepsEachWornItemOnTheSheetOnce()
    {
        using var home = OnHeroPanel(
            c => c.Hero(h => h.stats.health = 14f).Item(1, eSlotType.Body, eRarity.Common, 0, Plus(eStatType.Health, 10f)),
            Saved(0, new SItem(1, 0, true)));
        var vest = home.Hero.GetItemById(1)!;
        // Counted once the panel has been shown a first time, so a handler added again by a second
        // showing would raise it.
        var subscribers = vest.ChangeSubscriberCount;
        Assert.Equal(80f, home.Hero.Stats.GetValue(eStatType.Health));

        home.Key(Key.Tab);
        home.Key(Key.Tab);

        // 14 × 5 + 10 = 80; the vest put on twice would make it 90.
        Assert.Equal(80f, home.Hero.Stats.GetValue(eStatType.Health));
        Assert.Equal(subscribers, vest.ChangeSubscriberCount);
        Assert.Same(vest, home.Find<UIHeroView>().slotBody!.Item);
    }

    [Fact]
    public void ALockedSlotNamesTheLevelItNeedsAndOpensNothing()
    {
        using var culture = new PinnedCulture(string.Empty);
        // The slot asks for level 5 and the saved hero is at level 3. Single also fails the test
        // if the content does not hold exactly one Neck slot.
        using var home = OnHeroPanel(
            c => c.Home(h => h.slots.Single(s => s.slotType == eSlotType.Neck).requireLevel = 5).Item(1, eSlotType.Neck),
            new SaveData { heroes = [new SHero(0, 3, 0f, [])], finishedDungeons = [new SDungeon(0)] });
        var neck = home.Widget("Neck Slot");
        Assert.True(neck.GetComponent<UISlotView>()!.lockImg!.GameObject.ActiveSelf);
        Assert.False(home.Widget("Head Slot").GetComponent<UISlotView>()!.lockImg!.GameObject.ActiveSelf);

        home.Press(neck);
        home.Press(neck);

        Assert.False(home.Window.GameObject.ActiveSelf);
        var messages = home.Ui.GetComponentsInChildren<HUD2dTmp>();
        Assert.Equal("Requires level 5!", Assert.Single(messages).textTmp!.Text);
    }

    [Fact]
    public void AFreshGameShowsEightEmptyTilesInTheNoneColour()
    {
        // The one helmet in the content is not crafted, so even the Head slot stays empty.
        using var home = OnHeroPanel(c => c.Item(1, eSlotType.Head));
        var view = home.Find<UIHeroView>();
        foreach (var slot in new[] { view.slotHead, view.slotShoulder, view.slotBody, view.slotHands, view.slotNeck, view.slotRing, view.slotBoots, view.slotWeapon })
        {
            Assert.Null(slot!.Item);
            Assert.False(slot.iconImg!.Enabled || slot.craftImg!.Enabled);
            Assert.Equal(home.Content.Assets.Home.RarityColors[0], slot.frameImg!.Color);
        }
    }

    [Fact]
    public void TheWindowNamesTheSelectedItemWithItsRarityKindAndLevelAndMarksTheWornOneInAColourNoRarityUses()
    {
        using var home = OnHeroPanel(
            c => c.Item(1, eSlotType.Ring, eRarity.Poor, 0, Plus(eStatType.ManaRegen, 0.595f)).Item(2, eSlotType.Ring, eRarity.Rare, 0, Plus(eStatType.Armor, 20f), Plus(eStatType.CritChance, 0.022f)),
            Saved(0, new SItem(1, 0, true), new SItem(2, 0, false)));
        home.Press(home.Widget("Ring Slot"));
        Assert.Equal(("Ring 1", "Poor Ring, level 0", "Mana regen +0.6/s"), (Text(home, "Title"), Text(home, "Kind"), Text(home, "Modifiers")));
        Assert.True(home.Widget("Equipped").GameObject.ActiveInHierarchy);
        // These are places on the page, not items: the views are kept and read again after the
        // change, when the worn mark has moved from tile 0 to tile 1.
        var worn = Tile(home, 0).GetComponent<UISlotView>()!;
        var other = Tile(home, 1).GetComponent<UISlotView>()!;
        Assert.Equal((true, false), (worn.wornImg!.Enabled, other.wornImg!.Enabled));
        Assert.DoesNotContain(worn.SelectImg!.Color, home.Content.Assets.Home.RarityColors);
        Assert.True(worn.SelectImg.Enabled);

        home.Press(Tile(home, 1));
        Assert.Equal(("Ring 2", "Rare Ring, level 0", "Armor +20\nCrit chance +2.2%"), (Text(home, "Title"), Text(home, "Kind"), Text(home, "Modifiers")));
        Assert.False(home.Widget("Equipped").GameObject.ActiveInHierarchy);
        home.Press(home.Widget("Equip"));
        Assert.True(home.Widget("Equipped").GameObject.ActiveInHierarchy);
        Assert.Equal((false, true), (worn.wornImg.Enabled, other.wornImg.Enabled));
    }

    /// <summary>
    /// Flat values are rounded (2.46 to 2.5, 0.034 to 0.03), shares become percent (0.07 to 7%),
    /// and a multiplier shows what it adds above 1: 1.1 gives +10%. A minus replaces the plus.
    /// </summary>
    [Theory]
    [InlineData(eStatType.Armor, eBuffType.Add, 20f, "Armor +20")]
    [InlineData(eStatType.Health, eBuffType.Add, 2.46f, "Health +2.5")]
    [InlineData(eStatType.HealthRegen, eBuffType.Add, 0.034f, "Health regen +0.03/s")]
    [InlineData(eStatType.AttackSpeed, eBuffType.Add, 0.07f, "Attack speed +7%")]
    [InlineData(eStatType.Power, eBuffType.Multiplier, 1.1f, "Power +10%")]
    [InlineData(eStatType.Power, eBuffType.Add, -5f, "Power -5")]
    public void AModifierReadsAsAPlayerReadsIt(eStatType stat, eBuffType type, float value, string text) =>
        Assert.Equal(text, StatWords.Line(new Modifier(value, type, stat)));

    [Fact]
    public void EveryItemOfTheShippedContentHasItsOwnNameAndPictureAndTheSlotsOwnItemsDiffer()
    {
        using var t = new TestWorld();
        var content = Delve.Game.Content.GameContent.Load(t.World, Delve.Game.Content.ContentFolder.Default);
        var items = content.Assets.Items;
        Assert.All(items, static i => Assert.NotNull(i.picture));
        // Names must be unique over the whole content, looks only within a kind.
        Assert.Equal(items.Count, items.Select(static i => i.Name).Distinct().Count());
        foreach (var kind in items.GroupBy(static i => i.SlotType))
        {
            // Within a kind no two look alike: shape, emblem and colour together tell them apart.
            Assert.Equal(kind.Count(), kind.Select(static i => (i.picture!.Shape, i.picture.Glyph, i.picture.Fill)).Distinct().Count());
            Assert.All(kind, i => Assert.Equal(content.Assets.Home.RarityColor(i.Rarity), i.picture!.Border));
        }
    }

    [Fact]
    public void TheHerosFigureWearsTheWornWeaponArmourAndHelmetInTheirPicturesColours()
    {
        using var home = OnHeroPanel(
            c => c.Item(1, eSlotType.Head).Item(2, eSlotType.Weapon, eRarity.Epic).Item(3, eSlotType.Body),
            Saved(0, new SItem(1, 0, true), new SItem(2, 0, true), new SItem(3, 0, true)));
        var world = home.World;
        var figure = world.CreateObject("Figure");
        // The test builds the figure itself, with the part names that Dress looks up. Each part
        // gets one black box, so Parts[0] exists and a part left undressed would stay black.
        foreach (var name in (string[])["Weapon", "Guard", "Shield", "Boss", "Head", "Hair"])
        {
            world.CreateObject(name, figure.Transform).AddComponent<Delve.Engine.Rendering.ShapeRenderer>().Add(Delve.Engine.Rendering.ShapeKind.Box, Color.Black, System.Numerics.Vector3.Zero, System.Numerics.Vector3.One);
        }

        HeroFigure.Dress(figure, home.Hero);
        Color Of(string part) => figure.Transform.Children.Single(c => c.GameObject.Name == part).GameObject.GetComponent<Delve.Engine.Rendering.ShapeRenderer>()!.Parts[0].Color;
        var (helmet, weapon, armour) = (home.Hero.GetItemById(1)!.picture!, home.Hero.GetItemById(2)!.picture!, home.Hero.GetItemById(3)!.picture!);
        Assert.Equal((weapon.GlyphTint, weapon.Border, armour.Fill, armour.Border), (Of("Weapon"), Of("Guard"), Of("Shield"), Of("Boss")));
        var head = figure.Transform.Children.Single(static c => c.GameObject.Name == "Head");
        // The test adds no such child, so Dress must have put the helmet below the head.
        var cap = head.Children.Single(static c => c.GameObject.Name == HeroFigure.HelmetName).GameObject.GetComponent<Delve.Engine.Rendering.ShapeRenderer>()!;
        Assert.Equal(helmet.Fill, cap.Parts[0].Color);
        Assert.False(figure.Transform.Children.Single(static c => c.GameObject.Name == "Hair").GameObject.GetComponent<Delve.Engine.Rendering.ShapeRenderer>()!.Enabled);
    }
}
