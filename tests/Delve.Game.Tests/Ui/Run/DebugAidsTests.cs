/*
 * Checks the developer's Level Up and Lose buttons with the run's Debug flag off and on. The
 * helper sets the flag on a built run and then loads the game scene again, so the interface under
 * test is the one built with it.
 */
using Delve.Engine.Input;
using Delve.Game.Content;
using Delve.Game.Run;
using Delve.Game.Scenes;
using Delve.Game.Ui.Run;

namespace Delve.Game.Tests.Ui.Run;

public class DebugAidsTests
{
    /// <summary>The run again, built with the developer's aids switched on.</summary>
    private static RunScreen WithAids()
    {
        var screen = new RunScreen();
        ProgramRun.Of(screen.World).Debug = true;
        screen.World.LoadScene(GameScene.Name);
        screen.Step();
        return screen;
    }

    [Fact]
    public void WithoutTheAidsNoneIsDrawnAndTheirKeysDoNothing()
    {
        using var screen = new RunScreen();
        // The lookup throws when no widget has the name, so the exception is the proof that none
        // is drawn.
        Assert.Throws<InvalidOperationException>(() => screen.Widget("Level Up"));
        screen.Key(Key.K);
        Assert.False(screen.Run.Player.IsDead);
    }

    [Fact]
    public void TheLevelUpAidOpensAPerkWindowAndTheLoseAidEndsTheRun()
    {
        using var screen = WithAids();
        screen.Tap(screen.Widget("Level Up"));
        Assert.Equal(1, SceneManager.GameData!.exp.Level);
        screen.RunUntil(() => screen.Perks.IsShown, 70);
        // Taking a card closes the perk window and starts time again before Lose is tapped.
        screen.Key(Key.Digit1);

        screen.Tap(screen.Widget("Lose"));
        Assert.True(SceneManager.Player!.IsDead);
        Assert.Equal(UIManager.GameOverTitle, screen.Pause.header!.Text);
    }
}
