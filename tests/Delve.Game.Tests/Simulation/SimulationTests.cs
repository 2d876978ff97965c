/*
 * Plays whole runs of the small game through the auto-player and checks the run records, the
 * summary, the save file and the world left behind. A test builds its own SimulatedGame, whose
 * arguments change the seed, the dummies, the starting save or the home scene, then calls Play for
 * a number of runs. Play leaves the world open where the last run ended, so the active scene and
 * the footprints can still be read before the game is disposed.
 */
using Delve.Engine.Ui;
using Delve.Game.Core;
using Delve.Game.Progress;
using Delve.Game.Simulation;
using Delve.Game.Ui.Home;

namespace Delve.Game.Tests.Simulation;

public class SimulationTests
{
    [Fact]
    public void TheAutoPlayerFinishesTheTutorialThenCraftsEquipsAndPlaysTheLastOpenDungeon()
    {
        using var game = new SimulatedGame();

        var (runs, summary) = game.Play(3);
        // The world is closed before the save is read back. The data folder lives until the game
        // itself is disposed, so Saved can still load from it.
        game.World.Dispose();

        Assert.Equal([(0, RunRecord.Finished), (1, RunRecord.Finished), (1, RunRecord.Finished)], runs.Select(r => (r.Dungeon, r.Result)));
        Assert.All(runs, r => Assert.Equal(r.Floors, r.Floor));
        // The tutorial's one slot holds a line of 2 dummies. The dungeon's two slots hold 2 and 3,
        // hence 5 kills over 2 stages.
        Assert.Equal([2, 5, 5], runs.Select(r => r.Kills));
        Assert.Equal([1, 2, 2], runs.Select(r => r.Stages));
        var saved = game.Saved()!;
        Assert.Equal([0, 1], saved.finishedDungeons.Select(d => d.id));
        Assert.Equal(1, saved.activeDungeonId);
        // The stronger weapon was out of reach at first; the first one was crafted and put on.
        var items = saved.heroes[0].craftedItems;
        Assert.Contains(items, i => i is { id: 800, equipped: true });
        Assert.Equal(items.Length, summary.Crafted);
        Assert.Equal(saved.currency.coin, summary.Coins);
        Assert.True(summary.Coins > 0);
        Assert.Equal((3, 3, 0), (summary.Runs, summary.Finished, summary.Died));
    }

    [Fact]
    public void RunAfterRunTheProgramRunHoldsNoMoreThanItDidAfterTheSecond()
    {
        using var game = new SimulatedGame();

        game.Play(6, footprints: true);

        // The first run ends in a home opened for the first time after a run; from the second on, home is home.
        var second = game.Footprints[1];
        Assert.True(second.SceneObjects > 0);
        Assert.Equal(0, second.TickListeners);
        // Footprints 3 to 6 must equal the second, so a leak of even one object or listener per
        // run fails here.
        Assert.All(game.Footprints.Skip(2), f => Assert.Equal(second, f));
    }

    [Fact]
    public void TheSameSeedPlaysTheSameRuns()
    {
        // Each call plays in a fresh game with its own data folder, so no save carries over. The
        // line is cut at the wall time, which differs between equal runs.
        static List<string> Lines(int seed)
        {
            using var game = new SimulatedGame(seed);
            return [.. game.Play(3).Runs.Select(static r => r.Line[..r.Line.IndexOf(" wall_ms=", StringComparison.Ordinal)])];
        }

        var first = Lines(8);

        Assert.Equal(first, Lines(8));
        Assert.StartsWith("run 1 dungeon=0 result=finished level=", first[0], StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(false, HomeManager.GameScene)]
    [InlineData(true, HomeManager.HomeScene)]
    public void ALostRunGoesHomeOnceTheTutorialIsBehindAndTriesAgainInsideIt(bool tutorialDone, string after)
    {
        // Dummies with 500 power kill the hero quickly. The save decides the rest: without one the
        // run is dungeon 0, with the tutorial done it is dungeon 1.
        using var game = new SimulatedGame(dummy: static d =>
        {
            d.attackType = eAttackType.Melee;
            d.pathType = ePathType.Stage;
            d.stats!.power = 500f;
        }, save: tutorialDone ? SimulatedGame.TutorialDone : null);

        var (runs, summary) = game.Play(1);

        Assert.Equal((tutorialDone ? 1 : 0, RunRecord.Died), (runs[0].Dungeon, runs[0].Result));
        Assert.Equal(1, summary.Died);
        Assert.Equal(after, game.World.ActiveScene.Name);
    }

    [Fact]
    public void ARunThatNeverEndsIsGivenUpAtTheTimeLimitThroughThePauseWindow()
    {
        // Dummies that cannot die keep the first room from clearing, so only the limit of 20
        // simulated seconds can end the run.
        using var game = new SimulatedGame(dummy: static d => d.immortal = true);

        var (runs, summary) = game.Play(2, new SimulationOptions { RunTimeLimit = 20f });

        Assert.Equal([RunRecord.TimedOut, RunRecord.TimedOut], runs.Select(static r => r.Result));
        Assert.All(runs, static r => Assert.InRange(r.SimSeconds, 20.0, 22.0));
        Assert.Equal(2, summary.TimedOut);
    }

    [Fact]
    public void AButtonDrawnButNotWiredStopsThePlayer()
    {
        using var game = new SimulatedGame(save: SimulatedGame.TutorialDone, afterHome: static w =>
        {
            // A play button over the real one, with nothing behind it.
            var keys = w.ActiveScene.RootObjects.SelectMany(static o => o.GetComponentsInChildren<HomeKeys>(includeInactive: true)).Single();
            var real = keys.playButton!.RectTransform;
            var dead = w.CreateObject("Dead Play", real.Transform.Parent).AddComponent<RectTransform>();
            dead.Place(real.AnchorMin, real.Pivot, real.AnchoredPosition, real.SizeDelta);
            dead.GameObject.AddComponent<Image>();
            // The keys must point at the dead button too, or a player that looks it up there would
            // press the working one.
            keys.playButton = dead.GameObject.AddComponent<Button>();
        });

        var stuck = Assert.Throws<AutoPlayerStuck>(() => game.Play(1));

        Assert.Equal("The auto-player pressed Play in the Home scene, and nothing happened on screen.", stuck.Message);
    }
}
