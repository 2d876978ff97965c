/*
 * Tests the state that belongs to a run as a whole: its time scale, played time, levels, clock and
 * restart. Most of it is reached through the static SceneManager, which speaks for the run now
 * open, so a RunWorld has to be built first; its constructor loads the scene and steps it. A scene
 * change asked for by a test takes effect on a following step. The rounding of played seconds and
 * the clock's text are plain functions and are tested without a run.
 */
using Delve.Game.Content;
using Delve.Game.Progress;
using Delve.Game.Run;

namespace Delve.Game.Tests.Run;

public class RunControllerTests
{
    /// <summary>
    /// The scale follows from both flags together and not from the last write: in 'KPp' the pause
    /// is lifted but the perk window is still open, so time stays at 0.
    /// </summary>
    public static TheoryData<string, float> FlagSequences => new()
    {
        // pause (P) and perk (K) flags set (upper case) and cleared (lower case), and the time scale after the last
        { "P", 0f },
        { "Pp", 1f },
        { "KPp", 0f },
        { "KPpk", 1f },
        { "PKkp", 1f },
        { "PKk", 0f },
    };

    [Theory]
    [MemberData(nameof(FlagSequences))]
    public void TimeRunsOnlyWhenNeitherThePauseNorThePerkWindowIsOpen(string writes, float scale)
    {
        using var run = new RunWorld(RunWorld.Rooms(1));
        foreach (var w in writes)
        {
            switch (w)
            {
                case 'P' or 'p':
                    SceneManager.IsPause = w == 'P';
                    break;
                default:
                    SceneManager.ShowPerk = w == 'K';
                    break;
            }
        }

        Assert.Equal(scale, run.World.Time.TimeScale);
    }

    /// <summary>
    /// Besides the halves, the rows fix the ends of the range: a value too large for an int stops
    /// at int.MaxValue, and NaN counts as 0.
    /// </summary>
    [Theory]
    [InlineData(2.5, 2)]
    [InlineData(3.5, 4)]
    [InlineData(2.49, 2)]
    [InlineData(2.51, 3)]
    [InlineData(1e12, int.MaxValue)]
    [InlineData(double.NaN, 0)]
    public void PlayedSecondsRoundHalvesToTheEvenNeighbour(double seconds, int expected) =>
        Assert.Equal(expected, SceneManager.PlayedSeconds(seconds));

    [Fact]
    public void TheRunRecordsItsPlayedTimeInScaledSecondsWhenItCloses()
    {
        using var run = new RunWorld(RunWorld.Rooms(1));
        // The constructor has already stepped one frame, so 89 more make 90 frames, or 1.5 s at 60
        // frames a second.
        run.Step(89);
        SceneManager.IsPause = true;
        run.Step(300);
        SceneManager.IsPause = false;
        run.Step(60);
        Assert.Equal(0, SceneManager.TotalPlayedTime);

        HomeManager.LoadScene("Elsewhere");
        // The scene is left during this step. Its length of 0 keeps the extra frame out of the
        // sum, where a normal frame would lift 2.5 s to a value that rounds to 3.
        run.Step(1, 0f);

        // 1.5 s before the pause and 1 s after it: 2.5 s, which records as 2.
        Assert.Equal(2, SceneManager.TotalPlayedTime);
        Assert.True(SceneManager.created);
    }

    [Fact]
    public void EveryRunLevelRaisesThePlayersRankAndTheDebugButtonAlwaysCompletesALevel()
    {
        using var run = new RunWorld(RunWorld.Rooms(1));
        var data = SceneManager.GameData!;
        var seen = new List<string>();
        data.OnLevelUp += e => seen.Add("level " + e.Level);
        data.OnXpGain += e => seen.Add("xp " + e.Value);

        data.GainXP(30f);
        data.LevelUpFromFakeBtn();
        data.LevelUpFromFakeBtn();

        // The level is announced before the xp. The value is 30 before and after each press, and
        // two levels gained give rank 2, so the rank counts from 0.
        Assert.Equal(["xp 30", "level 1", "xp 30", "level 2", "xp 30"], seen);
        Assert.Equal(2, run.Player.Stats!.Rank);
    }

    [Fact]
    public void ARunStartedWithoutTheHomeSceneKeepsThePlayerTemplatesStatsAtTheDungeonsLevel()
    {
        var content = RunWorld.Rooms(1);
        using var run = new RunWorld(content);
        Assert.Equal(1, run.Player.Stats!.Level);
        Assert.Equal(1, run.Generator.ActiveStage!.enemies[0].Stats!.Level);
    }

    [Fact]
    public void AfterTheHomeSceneThePlayerTakesTheHerosLevel()
    {
        // A new player's home start goes straight into the unfinished tutorial.
        using var run = new RunWorld(RunWorld.Rooms(1).Hero(static h => h.exp.level.value = 6), fromHome: true);
        Assert.Equal("Game", run.World.ActiveScene.Name);
        Assert.Equal(6, run.Player.Stats!.Level);
    }

    [Fact]
    public void ASecondRunInTheSameProgramRunStartsClean()
    {
        using var run = new RunWorld(RunWorld.Rooms(3));
        // The counts are taken before anything happens. Equal counts after the reload show that
        // the old scene's listeners are gone and the new scene's were added once.
        var ticks = ProgramRun.Of(run.World).TickLists;
        var (norm, slow) = (ticks.UpdateCount, ticks.SlowUpdateCount);
        // Kept in locals because run.Player and SceneManager.me lead to the new run once the scene
        // has been reloaded.
        var (first, player) = (SceneManager.me, run.Player);
        run.Step(150);
        SceneManager.NextStage();
        SceneManager.GameData!.GainXP(50f);
        SceneManager.IsPause = true;

        first!.ReloadScene();
        run.Step();

        Assert.NotSame(first, SceneManager.me);
        Assert.NotSame(player, SceneManager.Player);
        Assert.False(player.IsAlive);
        Assert.Equal((0, 0), (run.Generator.FloorIndex, run.Generator.StageIndex));
        Assert.Equal((0f, 1f), (SceneManager.GameData!.exp.Value, run.World.Time.TimeScale));
        Assert.Equal((norm, slow), (ticks.UpdateCount, ticks.SlowUpdateCount));
        // The clock is the run's own: it starts again with the run, as the played time does.
        var clock = run.World.ActiveScene.RootObjects.SelectMany(static o => o.GetComponentsInChildren<GameTimeTracker>()).Single();
        Assert.Equal("0:00", clock.text!.Text);
    }

    /// <summary>
    /// Minutes are neither padded nor carried into hours, so 6000 seconds read 100:00.
    /// </summary>
    [Theory]
    [InlineData(7, "0:07")]
    [InlineData(67, "1:07")]
    [InlineData(750, "12:30")]
    [InlineData(59, "0:59")]
    [InlineData(60, "1:00")]
    [InlineData(6000, "100:00")]
    public void TheClockShowsMinutesAndTwoDigitSeconds(int seconds, string text) =>
        Assert.Equal(text, GameTimeTracker.Format(seconds));
}
