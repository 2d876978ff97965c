/*
 * Measures the loudness of the running game by recording what it plays into a test sound server.
 * Arena starts a fresh seeded fight for each settings variant, and its results are compared with
 * one another. The pause test instead keeps one run going and records it three times: while
 * playing, while paused and after going on. Recordings last a given time on the game's clock.
 */
namespace Delve.Desktop.Tests.Host;

/// <summary>
/// What the game sounds like through a real sound server: the real `delve` plays into PulseAudio's
/// null sink and the sink's monitor is recorded, for seconds of the game's own clock.
/// </summary>
[Trait("Category", WindowFactAttribute.Category)]
public class SoundWindowTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>Seconds of the arena's fight each recording hears.</summary>
    private const float Listen = 6f;

    private static SoundServer.Loudness Arena(SoundServer server, string? settings = null)
    {
        using var game = GameSession.Start(null, server.Environment, settings is null ? null : GameSession.WithSettings(settings), "--scene", "Arena", "--seed", "3");
        game.WaitShown("Arena");
        // Recording starts only once the scene is shown and ends before the game is stopped, so
        // neither start-up nor shutdown counts towards the loudness.
        using var recording = server.Record();
        game.WaitClock(Listen);
        var heard = recording.Stop();
        var run = game.Stop();
        Assert.True(run.Code == 0, run.Output);
        // A game that reported playing silently would otherwise pass the muted case for the wrong
        // reason.
        Assert.DoesNotContain("playing silently", run.Output, StringComparison.Ordinal);
        return heard;
    }

    [WindowFact("pulseaudio", "parec", "pactl")]
    public void AFightIsHeardUnclippedMuteIsSilentAndHalfTheEffectsIsAboutHalfAsLoud()
    {
        using var server = SoundServer.Start();

        var full = Arena(server);
        var half = Arena(server, """{ "effectsVolume": 0.5 }""");
        var muted = Arena(server, """{ "mute": true }""");

        output.WriteLine($"full {full}; half {half} ({half.Rms / full.Rms:0.00} of full); muted {muted}");
        // Checked first, so that the ratio below is judged against a fight that was really heard.
        Assert.True(full.Rms > 500, $"a fight at RMS {full.Rms:0} over {full.Seconds:0.0} s");
        Assert.True(full.Clipped == 0 && half.Clipped == 0, $"{full.Clipped} and {half.Clipped} samples at full scale; peaks {full.Peak} and {half.Peak}");
        // Halving the amplitude halves the RMS, and the range leaves room around 0.5: a full fight
        // at 2000 accepts a half one from 700 to 1400.
        Assert.InRange(half.Rms / full.Rms, 0.35, 0.7);
        Assert.True(muted.Rms < 1, $"muted, RMS {muted.Rms:0.0}");
    }

    [WindowFact("pulseaudio", "parec", "pactl", "xdotool")]
    public void APausedRunIsSilentUntilItGoesOn()
    {
        using var server = SoundServer.Start();
        using var game = GameSession.Start(null, server.Environment, "--scene", "Game", "--dungeon", "1", "--seed", "4");
        game.WaitShown("Game");
        game.WaitClock(1f);

        // Opens a new recording for each call, so one phase's sound never counts in the next one's
        // figure.
        SoundServer.Loudness Hear(float seconds)
        {
            using var recording = server.Record();
            game.WaitClock(seconds);
            return recording.Stop();
        }

        var playing = Hear(2f);
        game.Press("p");
        // What was already on its way to the speakers drains first.
        game.WaitClock(0.5f);
        var paused = Hear(2f);
        // The same key ends the pause, and the wait gives the sound time to return before it is
        // measured.
        game.Press("p");
        game.WaitClock(0.5f);
        var again = Hear(2f);
        var run = game.Stop();

        output.WriteLine($"playing {playing}; paused {paused}; going on {again}");
        Assert.True(run.Code == 0, run.Output);
        Assert.True(playing.Rms > 100, $"the run at RMS {playing.Rms:0}");
        Assert.True(paused.Rms < 1, $"paused, RMS {paused.Rms:0.0}");
        Assert.True(again.Rms > 100, $"going on, RMS {again.Rms:0}");
    }
}
