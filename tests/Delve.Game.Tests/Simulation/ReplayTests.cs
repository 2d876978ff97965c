using System.Numerics;
using Delve.Engine.Input;
using Delve.Engine.Replay;
using Delve.Engine.Ui;
using Delve.Game.Content;
using Delve.Game.Progress;
using Delve.Game.Run;
using Delve.Game.Simulation;
using Delve.Game.Ui.Run;
using Delve.Testing;

namespace Delve.Game.Tests.Simulation;

public class ReplayTests
{
    private const float Dt = 1f / 60f;

    /// <summary>What a session left: its runs' lines, the state's hash after the last frame, and the save once home closed.</summary>
    private sealed record Ending(List<string> Lines, string State, byte[] Save);

    /// <summary>A player's session, recorded: the tutorial with a tap on the spell, the level-up aid, a perk by key, a pause and a resume, then home.</summary>
    private static (byte[] Recording, Ending Ending) PlayAndRecord(int seed)
    {
        using var game = new SimulatedGame(seed);
        ProgramRun.Of(game.World).Debug = true;
        using var stream = new MemoryStream();
        var recorder = new SessionRecorder(stream, new RecordingHeader { Version = "test", Seed = seed }, ownsStream: false);
        var driver = game.T.Driver;
        driver.Recorder = recorder;
        var watch = new SessionWatch(game.World);
        void Frame(int frames = 1)
        {
            for (var i = 0; i < frames; i++)
            {
                driver.Run(Dt);
                watch.AfterFrame(Dt);
            }
        }

        void Until(Func<bool> condition, int limit)
        {
            for (var i = 0; i < limit && !condition(); i++)
            {
                Frame();
            }

            Assert.True(condition(), $"the session did not get there: {game.World.ActiveScene.Name} scale {game.World.Time.TimeScale} runs {watch.Records.Count} dead {SceneManager.Player?.IsDead} pause {UIManager.me?.pauseWindow?.window?.ActiveSelf}");
        }

        void Tap(RectTransform widget)
        {
            game.World.Input.Pointer(widget.Rect.Center, true);
            Frame();
            game.World.Input.Pointer(widget.Rect.Center, false);
            Frame();
        }

        void Press(Key key)
        {
            game.World.Input.KeyPressed(key);
            Frame();
        }

        game.World.LoadScene(HomeManager.HomeScene);
        Until(() => SceneManager.Player is not null && UIManager.GetSpellBtn(0) is not null, 120);
        Frame(30);
        Tap(UIManager.GetSpellBtn(0)!.GetComponent<RectTransform>()!);
        Tap(SceneSearch.Widget(game.World, "Level Up"));
        Until(() => UIManager.me!.perks!.IsShown, 120);
        // The perk window holds presses back for its first moments, as a player reads it.
        Frame(40);
        Press(Key.Digit1);
        Assert.False(UIManager.me!.perks!.IsShown);
        Press(Key.Escape);
        Frame(40);
        Press(Key.Escape);
        game.World.Input.Pointer(new Vector2(500, 900), false);
        // The strike by its key until the room is clear, then home from the cleared dungeon's results.
        for (var i = 0; i < 200 && watch.Records.Count == 0 && !UIManager.me!.resultWindow!.IsUp; i++)
        {
            Press(Key.Digit1);
            Frame(20);
        }

        Until(() => UIManager.me?.resultWindow?.IsShown ?? false, 200);
        Frame(40);
        Press(Key.H);
        Until(() => game.World.ActiveScene.Name == HomeManager.HomeScene && watch.Records.Count == 1, 600);
        Frame(20);
        var state = StateHash.Of(game.World, recorder.Frames);
        game.World.Dispose();
        recorder.Finish(new RecordingFooter { State = state });
        return (stream.ToArray(), new Ending([.. watch.Records.Select(static r => r.Outcome)], state, File.ReadAllBytes(System.IO.Path.Combine(game.DataFolder, "saveData.dat"))));
    }

    private static Ending Replay(byte[] bytes, int seed)
    {
        var recording = Recording.Read(bytes, "session.replay");
        using var game = new SimulatedGame(seed);
        ProgramRun.Of(game.World).Debug = true;
        game.World.LoadScene(HomeManager.HomeScene);
        var replay = new ReplaySession(game.T.Driver, recording);
        while (!replay.Done)
        {
            replay.Step();
        }

        game.World.Dispose();
        return new Ending([.. replay.Watch.Records.Select(static r => r.Outcome)], replay.FinalState!, File.ReadAllBytes(System.IO.Path.Combine(game.DataFolder, "saveData.dat")));
    }

    [Fact]
    public void AReplayOfARecordedSessionEndsWithItsLinesItsStateAndItsSave()
    {
        var (recording, original) = PlayAndRecord(seed: 4);

        var replayed = Replay(recording, seed: 4);

        Assert.StartsWith("run 1 dungeon=0 result=finished level=1 ", Assert.Single(original.Lines), StringComparison.Ordinal);
        Assert.Equal(original.Lines, replayed.Lines);
        Assert.Equal(original.State, replayed.State);
        Assert.Equal(original.Save, replayed.Save);
        // The seed is part of what is replayed: another one is another session.
        Assert.NotEqual(original.State, Replay(recording, seed: 5).State);
    }
}
