/*
 * Plays the home scene through HomeScreen and checks what a player sees: the coin counter, the two
 * panels and their tabs, the start of a run and the landscape layout. Each test builds its own
 * HomeScreen, marks the tutorial finished before Open so that the scene stays, sends presses or
 * keys, and then reads widgets, the slider or the active scene. Time moves only when a helper runs
 * frames, so the counter texts depend on the exact number of steps taken so far.
 */
using Delve.Engine.Input;
using Delve.Engine.Ui;
using Delve.Game.Progress;
using Delve.Game.Scenes;
using Delve.Game.Ui.Home;
using Delve.Testing;

namespace Delve.Game.Tests.Ui.Home;

public class HomeScreenTests
{
    /// <summary>
    /// Coins is a container; the amount is in the first label below it, so a label placed before it
    /// would break these checks.
    /// </summary>
    private static string Coins(HomeScreen home) => home.Widget("Coins").GetComponentsInChildren<Label>()[0].Text;

    [Fact]
    public void TheCoinCounterCountsEveryChangeInItsStepsAndShowsTheShortMoneyText()
    {
        using var culture = new PinnedCulture(string.Empty);
        using var home = new HomeScreen(c => c.Account(coin: 1000)).PastTutorial().Open();

        // The first frame's physics step is the first of twenty.
        Assert.Equal("50", Coins(home));
        // Open ran one step, so nine more make ten: 10 × 1000 / 20 = 500.
        home.Step(9);
        Assert.Equal("500", Coins(home));
        home.Step(10);
        Assert.Equal("1.00 K", Coins(home));
        var counter = home.Find<UICurrencyView>();
        Assert.Equal(1000f, counter.value);
        Assert.False(counter.Enabled);

        home.Account.Coin = 999;
        // The way down is one coin in twenty steps of 0.05, so ten steps reach 999.5.
        home.Step(10);
        // 999.5 still rounds to the even 1000.
        Assert.Equal("1.00 K", Coins(home));
        // Step eleven gives 999.45, the first value that rounds to 999.
        home.Step();
        Assert.Equal("999", Coins(home));
        // Twentieths of a coin summed in floats may leave a hair to go: the count ends on the amount all the same.
        home.Step(10);
        Assert.Equal("999", Coins(home));
        Assert.Equal(999f, counter.value);
        Assert.False(counter.Enabled);
    }

    [Fact]
    public void TheTabsAndTheTabKeySwitchPanelsAndTheShopStaysShut()
    {
        using var home = new HomeScreen().PastTutorial().Open();
        var dungeons = home.Widget("Dungeon Panel").GameObject;
        var hero = home.Widget("Hero Panel").GameObject;
        // The row has its own active flag, so each switch has to change it along with the panel.
        var row = home.Slider.GameObject;
        Assert.True(dungeons.ActiveSelf && row.ActiveSelf);
        Assert.False(hero.ActiveSelf);

        home.Press(home.Widget("Hero Tab"));
        Assert.True(hero.ActiveSelf);
        Assert.False(dungeons.ActiveSelf || row.ActiveSelf);
        Assert.True(home.Find<UIHeroView>().heroObj!.ActiveSelf);

        home.Key(Key.Tab);
        Assert.True(dungeons.ActiveSelf && row.ActiveSelf);
        Assert.False(hero.ActiveSelf || home.Find<UIHeroView>(includeInactive: true).heroObj!.ActiveSelf);
        home.Key(Key.Tab);
        Assert.True(hero.ActiveSelf);
        Assert.False(home.Widget("Shop").GameObject.ActiveSelf);

        home.Press(home.Widget("Dungeons Tab"));
        Assert.True(dungeons.ActiveSelf && row.ActiveSelf);
        Assert.False(hero.ActiveSelf);
    }

    [Fact]
    public void PlayAndEnterLeaveForTheRunWithTheChosenDungeon()
    {
        using (var home = new HomeScreen().PastTutorial().Open())
        {
            home.Press(home.Widget("Play"));
            home.Step();
            Assert.Equal(HomeManager.GameScene, home.World.ActiveScene.Name);
            // Active is handed to the scene by HomeScreen, so the choice can still be read after
            // the home scene is gone.
            Assert.Same(home.Dungeons[0], home.Active.dungeon);
        }

        using (var home = new HomeScreen().PastTutorial().Open())
        {
            home.Key(Key.D);
            home.Key(Key.Enter);
            home.Step();
            Assert.Equal(HomeManager.GameScene, home.World.ActiveScene.Name);
            Assert.Same(home.Dungeons[1], home.Active.dungeon);
        }
    }

    [Fact]
    public void ArrowKeysMoveNothingWhileTheHeroPanelIsOpen()
    {
        using var home = new HomeScreen().PastTutorial().Open();
        home.Dungeons[1].finished = true;
        // Tab opens the hero panel; after it neither may Right move the row nor Enter leave for
        // the run.
        home.Key(Key.Tab);
        home.Key(Key.Right);
        home.Key(Key.Enter);
        Assert.Equal(0, home.Slider.Index);
        Assert.Equal("Home", home.World.ActiveScene.Name);
    }

    [Fact]
    public void OnALandscapeScreenTheCountersKeepTheirCornersAndTheHeroKeepsItsSlotsAroundIt()
    {
        using var home = new HomeScreen().PastTutorial().Open();
        home.World.Screen.Fit(1280, 720);
        var width = home.World.ScreenWidth;
        home.Press(home.Widget("Hero Tab"));

        Assert.Equal(28f, home.Widget("Coins").Rect.X, 2);
        Assert.Equal(width - 28f, home.Widget("Hero Experience").Rect.XMax, 2);
        // The panel takes more of the width, and the slots spread out with it.
        var column = (width - HomeScene.WideColumn) / 2f;
        // column is the left edge of a centred column WideColumn wide; the outer slots sit 30
        // inside its two edges.
        Assert.Equal(column + 30f, home.Widget("Head Slot").Rect.X, 2);
        Assert.Equal(column + HomeScene.WideColumn - 30f, home.Widget("Weapon Slot").Rect.XMax, 2);
        Assert.Equal(width / 2f, home.Widget("Stats").Rect.Center.X, 2);
        Assert.Equal(width / 2f, home.Widget("Item Window").Rect.Center.X, 2);
    }
}
