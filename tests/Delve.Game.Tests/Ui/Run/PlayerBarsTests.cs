/*
 * Drives a whole run scene and checks the figures a player reads during the fight: health, mana,
 * coins and the numbers that hits throw up. Each test builds its own RunScreen, changes the game's
 * state through the hero, the account or an enemy, and then steps frames, because the widgets are
 * read only after they have had a frame to follow. The using declarations end the run with the
 * test.
 */
using Delve.Engine.Ui;
using Delve.Game.Core;
using Delve.Game.Run;
using Delve.Game.Ui.Run;
using Delve.Testing;

namespace Delve.Game.Tests.Ui.Run;

public class PlayerBarsTests
{
    [Fact]
    public void TheHeroesHealthAndManaShowInLargeWithTheirNumbersAndARedEdgeWarnsBelowAThird()
    {
        using var screen = new RunScreen();
        screen.Step();
        var ui = screen.Ui;
        var max = screen.Run.Player.Health!.Max;
        Assert.Equal(($"{max:0}/{max:0}", 1f), (ui.healthBar!.tmpValue!.Text, ui.healthBar.imgBar!.FillAmount));
        Assert.Equal("30/30", ui.manaNumbers!.tmpValue!.Text);
        Assert.Equal("Health", SceneSearch.Widget(screen.World, "Player Bars").GetComponentsInChildren<Label>()[0].Text);

        // A quarter gone leaves 75 %, above the warning's third. The half taken further down
        // leaves 25 %, below it, and healing that half returns to 75 % and ends the warning.
        screen.Hurt(max / 4f);
        screen.Step();
        Assert.Equal(($"{max * 0.75f:0}/{max:0}", 0.75f), (ui.healthBar.tmpValue.Text, MathF.Round(ui.healthBar.imgBar.FillAmount, 3)));
        Assert.False(ui.lowHealth!.IsWarning);
        // The trail shows what the hit took, then follows.
        Assert.True(ui.healthBar.imgBarLerp!.FillAmount > 0.95f);
        screen.Step(90);
        Assert.True(ui.healthBar.imgBarLerp.FillAmount < 0.76f);

        screen.Hurt(max / 2f);
        screen.Step();
        Assert.True(ui.lowHealth.IsWarning);
        Assert.True(ui.lowHealth.edge!.ActiveInHierarchy);
        screen.Run.Player.Health!.Heal(max / 2f, isCrit: false, showUI: false);
        screen.Step();
        Assert.False(ui.lowHealth.IsWarning);

        screen.Tap(screen.SpellButton(0));
        screen.Step();
        Assert.Equal($"{screen.Run.Player.Mana!.Value:0}/30", ui.manaNumbers.tmpValue.Text);
        // Without this the line above would also pass if the tap had cast nothing and the mana had
        // stayed full.
        Assert.NotEqual("30/30", ui.manaNumbers.tmpValue.Text);
    }

    [Fact]
    public void TheRunsCoinsCountUpInTheHudAsTheyArrive()
    {
        using var screen = new RunScreen();
        var counter = SceneSearch.Widget(screen.World, "Run Coins").GetComponent<Delve.Game.Ui.Home.UICurrencyView>()!;
        Assert.Equal("0", counter.tmpAmount!.Text);
        var account = screen.Run.Content.Assets.Account;
        account.GameCoin = account.gameCoin + 60;
        // Physics steps are 0.02 s: half the steps show part of the sum, all of them the whole.
        screen.Run.Step(10, 0.02f);
        var midway = int.Parse(counter.tmpAmount.Text, System.Globalization.CultureInfo.CurrentCulture);
        // The bounds leave out 0 and 60, so neither a counter that has not started nor one that
        // jumps to the sum passes.
        Assert.InRange(midway, 1, 59);
        screen.Run.Step(15, 0.02f);
        Assert.Equal("60", counter.tmpAmount.Text);
    }

    [Fact]
    public void AHitNumberStandsAboveTheBarOverItsUnitAndWearsAnOutline()
    {
        using var screen = new RunScreen(mortal: true);
        var enemy = SceneManager.ActiveStage!.enemies[0];
        enemy.Health!.Hit(5f, eHitType.Magic, isCrit: false);
        screen.Step();
        var bar = screen.World.ActiveScene.RootObjects.SelectMany(static o => o.GetComponentsInChildren<UIHealthBarView>()).Single(b => b.owner == enemy);
        var text = screen.Ui.hudsParent!.GetComponentsInChildren<HUD2dTmp>().Single();
        Assert.True(text.textTmp!.Outline);
        // Y grows upwards here: the number's lower edge must be at or above the bar's upper edge.
        Assert.True(text.rect!.Rect.Y >= bar.rect!.Rect.YMax, $"the number at {text.rect.Rect} covers the bar at {bar.rect.Rect}");
    }
}
