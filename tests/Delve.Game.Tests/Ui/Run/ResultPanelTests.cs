/*
 * Checks how a run ends on screen. Killing the last room's only enemy stops time and brings up a
 * banner, then the results, and from there the home button or H loads the Home scene. A deadly hit
 * on the hero opens the pause window with a game over title and the results instead, while time
 * runs on. The tests that kill a dummy ask RunScreen for mortal ones, since its default dummies
 * cannot be hurt.
 */
using Delve.Engine.Input;
using Delve.Game.Core;
using Delve.Game.Tests.Run;
using Delve.Game.Ui.Run;
using Delve.Testing;

namespace Delve.Game.Tests.Ui.Run;

public class ResultPanelTests
{
    [Fact]
    public void AClearedDungeonStopsTheFightForItsBannerThenItsResultsAndHomeLeavesOnlyFromThere()
    {
        using var screen = new RunScreen(mortal: true);
        var account = screen.Run.Content.Assets.Account;
        account.GameCoin = account.gameCoin + 40;
        // Ninety frames at 1/60 s make 1.5 s of fight, which the results further down show in
        // whole seconds as 0:01.
        screen.Step(90);
        RunWorld.Kill(screen.Run.Generator.ActiveStage!.enemies[0]);
        screen.Step();

        // IsUp holds from the banner on, IsShown only once the results themselves are there.
        Assert.True(screen.Result.IsUp);
        Assert.False(screen.Result.IsShown);
        Assert.False(screen.World.IsSceneLoadPending);
        Assert.Equal(0f, screen.TimeScale);
        // The banner first: neither a key nor a spell answers yet.
        var casts = 0;
        screen.SpellButton(0).OnPress += () => casts++;
        // The keys go straight to the driver: RunScreen.Key first runs frames until fresh windows
        // accept presses, and could step past the moment under test.
        PlayerInput.Key(screen.Run.Test.Driver, Key.H, RunWorld.Dt);
        PlayerInput.Key(screen.Run.Test.Driver, Key.Digit1, RunWorld.Dt);
        Assert.Equal((0, "Game", false), (casts, screen.World.ActiveScene.Name, screen.Pause.IsShown));
        Assert.Equal(UIResultWindow.ClearedTitle, SceneSearch.Widget(screen.World, "Banner Title").GetComponent<Delve.Engine.Ui.Label>()!.Text);

        screen.RunUntil(() => screen.Result.IsShown, 120);
        var results = screen.Result.results!;
        Assert.Equal(("40", "1", "1 of 1", "1 of 1"), (results.coins!.Text, results.kills!.Text, results.floor!.Text, results.stage!.Text));
        Assert.Equal("Lvl 0, +0 hero XP", results.experience!.Text);
        Assert.Equal("0:01", results.time!.Text);
        Assert.Equal(0f, screen.TimeScale);

        screen.Tap(screen.Result.homeBtn!);
        screen.Step();
        Assert.Equal("Home", screen.World.ActiveScene.Name);
        // Leaving has to set time going again, or the Home scene would start at the time scale of
        // 0 that the results held.
        Assert.Equal(1f, screen.TimeScale);
    }

    [Fact]
    public void HTakesTheClearedRunHomeOnceTheResultsAreUp()
    {
        using var screen = new RunScreen(mortal: true);
        RunWorld.Kill(screen.Run.Generator.ActiveStage!.enemies[0]);
        screen.RunUntil(() => screen.Result.IsShown, 120);
        var left = false;
        // The event proves that H left through HomeManager, not only that another scene is active.
        Delve.Game.Progress.HomeManager.OnBeforSceneChange += () => left = true;
        screen.Key(Key.H);
        Assert.True(left);
        Assert.Equal("Home", screen.World.ActiveScene.Name);
    }

    [Fact]
    public void ALostRunsWindowFadesInWithWhatTheRunBroughtWhileTheFightGoesOnAndTheHeroLiesWhereItFell()
    {
        // Two rooms, so the kill in the first leads on to the second: the results then read one
        // kill and stage 2 of 2.
        using var screen = new RunScreen(mortal: true, rooms: 2);
        RunWorld.Kill(screen.Run.Generator.ActiveStage!.enemies[0]);
        screen.Step(30);
        var at = screen.Run.Player.Transform.Position;
        // Far more than the hero's 200 health, so this one hit kills.
        screen.Hurt(1e6f);
        screen.Step();

        Assert.Equal(UIManager.GameOverTitle, screen.Pause.header!.Text);
        Assert.True(screen.Pause.ShowsResults);
        Assert.Equal(1f, screen.TimeScale);
        var group = screen.Pause.group!;
        Assert.True(group.Alpha < 0.2f, $"the window starts faint, not at {group.Alpha}");
        var results = screen.Pause.results!;
        Assert.Equal(("1", "2 of 2"), (results.kills!.Text, results.stage!.Text));
        // No home before it: no gear to speak of.
        Assert.False(results.hint!.GameObject.ActiveSelf);

        var body = screen.World.ActiveScene.Find("Fallen Hero");
        Assert.NotNull(body);
        screen.Step(40);
        // Alpha was under 0.2 one frame after the death and is full 40 frames later, so the window
        // fades in and does not pop up.
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(at.X, body!.Transform.Position.X, 3);
        Assert.True(Vector3Up(body) < 0.3f, "the hero's figure lies on the floor");

        screen.Key(Key.T);
        screen.Step();
        Assert.Equal("Game", screen.World.ActiveScene.Name);
        Assert.False(UIManager.me!.pauseWindow!.IsShown);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void TheLostRunsAdviceShowsOnlyWhileThereIsGearToCraftOrUpgrade(bool withItem, bool advised)
    {
        // The author callback adds to the content before the run is built from it. One row has a
        // head item and the other none, and that is the only difference between them.
        using var screen = new RunScreen(dungeon: 0, fromHome: true, author: b =>
        {
            if (withItem)
            {
                b.Item(500, eSlotType.Head);
            }
        });
        Assert.Equal("Game", screen.World.ActiveScene.Name);
        screen.Hurt(1e6f);
        screen.Step();
        // ActiveInHierarchy also needs every parent to be active, so the true row proves that the
        // hint is really on show. Its text is the same in both rows.
        Assert.Equal(advised, screen.Pause.results!.hint!.GameObject.ActiveInHierarchy);
        Assert.Equal(UIRunResultsView.GearHint, screen.Pause.results.hint.Text);
    }

    /// <summary>How far the figure's up still points up: 1 standing, 0 lying.</summary>
    private static float Vector3Up(Delve.Engine.GameObject o) => System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitY, o.Transform.Rotation).Y;
}
