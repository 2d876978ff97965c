/*
 * Checks the window that serves both as the pause window, with time stopped, and as the game over
 * window, with time running. Tests open it by button, key, lost focus or the hero's death, then
 * check its header, its buttons, the time scale and the scene that follows. RunScreen's Tap and
 * Key drive ordinary presses, while PlayerInput is called directly where the exact moment of a
 * press matters. SceneManager.me identifies the run, so a changed instance means that a new one
 * was started.
 */
using Delve.Engine.Audio;
using Delve.Engine.Input;
using Delve.Game.Content.Data;
using Delve.Game.Progress;
using Delve.Game.Run;
using Delve.Game.Tests.Run;
using Delve.Testing;

namespace Delve.Game.Tests.Ui.Run;

public class PauseWindowTests
{
    [Fact]
    public void ThePauseButtonStopsTimeAndTheCloseButtonAndEscapeStartItAgain()
    {
        using var screen = new RunScreen();
        screen.Tap(screen.PauseButton);
        Assert.True(screen.Pause.IsShown);
        Assert.Equal("Pause", screen.Pause.header!.Text);
        Assert.Equal(0f, screen.TimeScale);
        // Game time is noted so that the check below can show that it did not advance during the
        // presses.
        var frozen = screen.World.Time.Time;

        // Spells stay put while paused: their keys belong to the window now, and their buttons lie under it.
        var presses = 0;
        screen.SpellButton(0).OnPress += () => presses++;
        screen.Key(Key.Digit1);
        screen.Tap(screen.SpellButton(0));
        Assert.Equal((0, frozen), (presses, screen.World.Time.Time));

        screen.Tap(screen.Widget("Resume"));
        Assert.False(screen.Pause.IsShown);
        Assert.Equal(1f, screen.TimeScale);

        // The second round opens and closes by keys alone, so P and Escape are covered as well as
        // the two buttons.
        screen.Key(Key.P);
        Assert.True(screen.Pause.IsShown);
        screen.Key(Key.Escape);
        Assert.False(screen.Pause.IsShown);
        Assert.Equal(1f, screen.TimeScale);
    }

    [Fact]
    public void ClosingThePauseWindowOverThePerkWindowLeavesTimeStoppedUntilThePerkIsTaken()
    {
        using var screen = new RunScreen();
        SceneManager.GameData!.LevelUpFromFakeBtn();
        screen.RunUntil(() => screen.Perks.IsShown, 70);

        screen.Key(Key.Escape);
        Assert.True(screen.Pause.IsShown);
        screen.Tap(screen.Widget("Resume"));
        Assert.False(screen.Pause.IsShown);
        // Closing this window must not simply set the scale to 1, because the perk window beneath
        // still holds time stopped. Only taking a card lets it run.
        Assert.Equal(0f, screen.TimeScale);
        Assert.True(screen.Perks.IsShown);

        screen.Tap(screen.Perks.btns[2]);
        Assert.Equal(1f, screen.TimeScale);
    }

    /// <summary>
    /// Close needs a living hero. Home is hidden only for dungeon 0 while that is unfinished; the
    /// rows for dungeon 1 show it although finished is false. Try Again is expected in each row.
    /// </summary>
    [Theory]
    // dungeon, finished before, dead: close shown, home shown
    [InlineData(0, false, false, true, false)]
    [InlineData(0, false, true, false, false)]
    [InlineData(0, true, false, true, true)]
    [InlineData(0, true, true, false, true)]
    [InlineData(1, false, false, true, true)]
    [InlineData(1, false, true, false, true)]
    public void TheCloseButtonNeedsALivingHeroAndHomeNeedsTheFirstDungeonBehindThePlayer(int dungeon, bool finished, bool dead, bool close, bool home)
    {
        using var screen = new RunScreen(dungeon: dungeon);
        // The flag is set before the window opens, since it decides whether Home is shown.
        screen.Run.Content.Assets.Active.dungeon!.finished = finished;
        if (dead)
        {
            RunWorld.Kill(screen.Run.Player);
            screen.Step();
            Assert.Equal("Game Over", screen.Pause.header!.Text);
            // Game over, unlike a pause, leaves time running.
            Assert.Equal(1f, screen.TimeScale);
        }
        else
        {
            screen.Key(Key.Escape);
        }

        Assert.True(screen.Pause.IsShown);
        Assert.Equal((close, home, true), (screen.Widget("Resume").GameObject.ActiveInHierarchy, screen.Widget("Home").GameObject.ActiveInHierarchy, screen.Widget("Try Again").GameObject.ActiveInHierarchy));

        // A hidden button's key does nothing.
        var left = false;
        HomeManager.OnBeforSceneChange += () => left = true;
        screen.Key(Key.Escape);
        Assert.Equal(!close, screen.Pause.IsShown);
        screen.Key(Key.H);
        // Where both buttons are shown, Escape has already closed the window, so H finds nothing
        // to press. H leaves only when Home is shown and Escape did nothing, as in the row 0,
        // true, true.
        Assert.Equal(home && !close, left);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void GameOverStopsTheMusicAndTryAgainStartsAFreshRunOfTheSameDungeon(bool tap)
    {
        // The run is authored with a tune of its own, so there is music playing for the death to
        // stop.
        using var screen = new RunScreen(dungeon: 0, author: static c => c.Run(new RunDto
        {
            experience = new ExperienceDto { xp = new FloatBarDto { min = 0f, max = 101f }, level = new IntBarDto { min = 0, max = 100 } },
            camera = new CameraRigDto { height = 14f, distance = 9f, fieldOfView = 50f, speed = 4f, forwardSpd = 2f, forwardScale = 0.6f },
            music = [new SynthDto { name = "tune", wave = Waveform.Sine, frequency = 440f, length = 0.5f }],
        }));
        var dungeon = screen.Run.Content.Assets.Active.dungeon;
        // The music channel is reached as the first child of SoundManager, so this lookup depends
        // on the order of that object's children.
        var music = screen.World.ActiveScene.RootObjects.Single(static o => o.Name == "SoundManager").Transform.GetChild(0).GameObject.GetComponent<AudioChannel>()!;
        var before = SceneManager.me;
        Assert.True(music.IsPlaying);
        RunWorld.Kill(screen.Run.Player);
        screen.Step();
        Assert.False(music.IsPlaying);

        if (tap)
        {
            screen.Tap(screen.Widget("Try Again"));
        }
        else
        {
            screen.Key(Key.T);
        }

        // The press asks for the scene, and this step lets the fresh run come up before it is
        // examined.
        screen.Step();
        Assert.Equal("Game", screen.World.ActiveScene.Name);
        // A new SceneManager proves the restart, while the same dungeon object proves that the
        // choice of dungeon outlived it.
        Assert.NotSame(before, SceneManager.me);
        Assert.Same(dungeon, screen.Run.Content.Assets.Active.dungeon);
        Assert.False(SceneManager.Player!.IsDead);
        Assert.False(screen.Pause.IsShown);
    }

    [Fact]
    public void NoSpellKeyPressesAWindowButton()
    {
        using var screen = new RunScreen(dungeon: 1);
        var run = SceneManager.me;
        RunWorld.Kill(screen.Run.Player);
        screen.Step();

        // R casts the fourth spell: it never tries again, however long the window has been up.
        PlayerInput.Key(screen.Run.Test.Driver, Key.R, RunWorld.Dt);
        // R is pressed both as the window appears and 60 steps later, so the result does not rest
        // on the window merely ignoring early presses.
        screen.Step(60);
        PlayerInput.Key(screen.Run.Test.Driver, Key.R, RunWorld.Dt);
        screen.Step();
        Assert.Same(run, SceneManager.me);
        // The last label inside the button is its key hint, which must name T and not R.
        Assert.Equal("T", screen.Widget("Try Again").GetComponentsInChildren<Engine.Ui.Label>().Last().Text);
    }

    [Fact]
    public void AFreshWindowTakesNoPressForItsFirstMoments()
    {
        // The pause window, tapped and keyed the moment it shows, stays; a little later it answers.
        using var screen = new RunScreen(dungeon: 1);
        PlayerInput.Key(screen.Run.Test.Driver, Key.P, RunWorld.Dt);
        Assert.True(screen.Pause.IsShown);
        // Resume, Escape and T would each close the window or restart the run if they were taken.
        // All three come before the window has begun to answer.
        PlayerInput.Tap(screen.Run.Test.Driver, screen.Widget("Resume").Rect.Center, RunWorld.Dt);
        PlayerInput.Key(screen.Run.Test.Driver, Key.Escape, RunWorld.Dt);
        PlayerInput.Key(screen.Run.Test.Driver, Key.T, RunWorld.Dt);
        Assert.True(screen.Pause.IsShown);
        Assert.Equal(0f, screen.TimeScale);
        // Time is stopped here, so the window's short wait cannot be counted in game time, or
        // these steps would never end it.
        screen.Step(20);
        PlayerInput.Key(screen.Run.Test.Driver, Key.Escape, RunWorld.Dt);
        Assert.False(screen.Pause.IsShown);
    }

    [Fact]
    public void ATapOnHomeLeavesForTheHomeScene()
    {
        using var screen = new RunScreen(dungeon: 1);
        screen.Tap(screen.PauseButton);
        var left = false;
        // The event tells that leaving has begun; the scene's name after the step tells that the
        // change was completed.
        HomeManager.OnBeforSceneChange += () => left = true;

        screen.Tap(screen.Widget("Home"));
        screen.Step();

        Assert.True(left);
        Assert.Equal("Home", screen.World.ActiveScene.Name);
    }

    [Fact]
    public void LosingTheWindowsFocusPausesALiveRunOnly()
    {
        using var screen = new RunScreen();
        screen.World.Screen.SetFocused(false);
        screen.Step();
        Assert.True(screen.Pause.IsShown);
        Assert.Equal(0f, screen.TimeScale);
        screen.World.Screen.SetFocused(true);
        // Time is back at 1 only after the window is closed, so the second half starts from a
        // running game.
        screen.Key(Key.Escape);
        Assert.Equal(1f, screen.TimeScale);

        RunWorld.Kill(screen.Run.Player);
        screen.Step();
        screen.World.Screen.SetFocused(false);
        screen.Step();
        // A pause on lost focus would change the header to "Pause" and the scale to 0, so both are
        // checked against their game over values.
        Assert.Equal("Game Over", screen.Pause.header!.Text);
        Assert.Equal(1f, screen.TimeScale);
    }
}
