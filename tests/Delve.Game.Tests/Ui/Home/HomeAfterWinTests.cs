/*
 * Checks what the home scene shows after the tutorial dungeon has been won. WinTheTutorial plays a
 * real run to its results and taps through to home, so the tests see the dungeon row, the coin
 * view and the experience view as they are just after arrival. Their first checks must come before
 * further steps, because the row and the coin count are still moving.
 */
using Delve.Engine.Ui;
using Delve.Game.Progress;
using Delve.Game.Run;
using Delve.Game.Tests.Run;
using Delve.Game.Tests.Ui.Run;
using Delve.Game.Ui.Home;
using Delve.Testing;

namespace Delve.Game.Tests.Ui.Home;

public class HomeAfterWinTests
{
    /// <summary>Plays the tutorial dungeon from home to its end with some coins and a run level, and goes home from its results.</summary>
    private static RunScreen WinTheTutorial(int coins)
    {
        var screen = new RunScreen(dungeon: 0, fromHome: true, mortal: true);
        var account = screen.Run.Content.Assets.Account;
        // Coins and the level must be gained before the kill below, because that kill ends the
        // run.
        account.GameCoin = account.gameCoin + coins;
        SceneManager.GameData!.LevelUpFromFakeBtn();
        RunWorld.Kill(screen.Run.Generator.ActiveStage!.enemies[0]);
        screen.RunUntil(() => screen.Result.IsShown, 120);
        screen.Tap(screen.Result.homeBtn!);
        screen.Step(2);
        // Checking the scene here makes a failed return home show up before the tests look for
        // home widgets. The caller must dispose the returned screen.
        Assert.Equal("Home", screen.World.ActiveScene.Name);
        return screen;
    }

    private static Label Text(RunScreen screen, string widget) => SceneSearch.Widget(screen.World, widget).GetComponent<Label>()!;

    [Fact]
    public void AFirstFinishGlidesTheRowToTheDungeonItOpenedMarkedNewUntilItIsPlayed()
    {
        using var screen = WinTheTutorial(coins: 0);
        var slider = screen.World.ActiveScene.RootObjects.SelectMany(static o => o.GetComponentsInChildren<DungeonSlider>()).Single();
        Assert.Equal(1, slider.index);
        Assert.True(SceneSearch.Widget(screen.World, "New").GameObject.ActiveInHierarchy);
        Assert.Equal("Level 1, 1 floor", Text(screen, "Dungeon Level").Text);
        // It glides there from the dungeon just finished.
        var row = slider.slider!;
        // Dungeon 0 sits at x = 0 and dungeon 1 at -xDist, so the row must still have more than a
        // tenth of the way to go.
        Assert.True(row.Position.X > -slider.xDist * 0.9f, $"the row starts near the finished dungeon, at {row.Position.X}");
        screen.Step(120);
        Assert.Equal(-slider.xDist, row.Position.X, 1);

        slider.Index = 0;
        screen.Step();
        Assert.False(SceneSearch.Widget(screen.World, "New").GameObject.ActiveInHierarchy);
        // The new dungeon is selected again before starting, so that it is the one being played
        // when the mark is cleared.
        slider.Index = 1;
        screen.Step();
        HomeManager.me!.GoToGame();
        Assert.Equal(-1, HomeManager.NewDungeonId);
    }

    [Fact]
    public void TheRunsCoinsAndExperienceCountInAtHomeWithTheirGainBeside()
    {
        using var screen = WinTheTutorial(coins: 40);
        var account = screen.Run.Content.Assets.Account;
        var coins = SceneSearch.Widget(screen.World, "Coins").GetComponent<UICurrencyView>()!;
        var gain = coins.tmpGain!;
        Assert.Equal("+40", gain.Text);
        Assert.True(gain.GameObject.ActiveInHierarchy);
        // The count starts from what the account held before the run's coins joined it.
        Assert.InRange(coins.value, account.coin - 40, account.coin - 1);
        screen.Run.Step(30, 0.02f);
        // The expected text is formatted with the current culture because the view's text follows
        // it.
        Assert.Equal(account.coin.ToString(System.Globalization.CultureInfo.CurrentCulture), coins.tmpAmount!.Text);

        var xp = SceneSearch.Widget(screen.World, "Hero Experience").GetComponent<UIHeroXpView>()!;
        Assert.Equal("+1 XP", xp.gainTmp!.Text);
        // ActiveSelf shows that the gems view itself is switched off, not just hidden by a parent.
        Assert.False(SceneSearch.Widget(screen.World, "Gems").GameObject.ActiveSelf);
    }
}
