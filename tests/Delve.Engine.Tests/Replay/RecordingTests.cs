/*
 * Checks that a recorded session replays exactly, that input events survive their codec, that
 * damaged or foreign data is handled, and that old recordings are pruned. A TestWorld is driven by
 * a FrameDriver whose ScriptInput feeds Script, while a SessionRecorder writes each run to a
 * memory stream. The bytes go back through Recording.Read, and a ReplayInput then drives a second
 * world in place of the script. Devices turns the state after a frame into one string, so the two
 * runs can be compared frame by frame.
 */
using System.Numerics;
using System.Reflection;
using Delve.Engine.Input;
using Delve.Engine.Replay;
using Delve.Testing;

namespace Delve.Engine.Tests.Replay;

public class RecordingTests
{
    private static readonly RecordingHeader Header = new() { Version = "test", ContentHash = "c0ffee", Seed = 7, WindowWidth = 540, WindowHeight = 960 };

    /// <summary>What the devices hold after a frame: what a replay must give the world again.</summary>
    private static string Devices(World w) =>
        $"{w.Pointer.Position} {w.Pointer.IsDown} {w.Pointer.Pressed} {w.Pointer.Released} {w.Pointer.Tapped} {w.Pointer.IsDragging} " +
        $"{w.Keyboard.WasPressed(Key.Digit1)} {w.Keyboard.IsDown(Key.Escape)} {w.Screen.IsFocused} {w.ScreenWidth}x{w.ScreenHeight} {w.Screen.IsFullscreen}";

    /// <summary>A session's frames: lengths that change (as a window's do), a resize, taps, keys, the focus, a pointer read every frame.</summary>
    private static void Script(World world, FrameInput input, long frame)
    {
        // Integer division moves the pointer one pixel every seven frames (frames 7 to 13 give x =
        // 101), so many frames bring no new position.
        var at = new Vector2(100 + (frame / 7), 300);
        input.Pointer(at, frame % 40 is >= 10 and < 14);
        if (frame == 20)
        {
            // A second report in one frame (a pilot's hand over the devices) that says the same.
            input.Pointer(at, false);
        }

        // Escape goes down at frames 5, 30, 55 and so on and comes up four frames later, so the
        // frames between must replay as held without a new event.
        if (frame % 25 == 5)
        {
            input.KeyPressed(Key.Digit1);
            input.KeyDown(Key.Escape);
        }

        if (frame % 25 == 9)
        {
            input.KeyUp(Key.Escape);
        }

        // The focus goes at frame 50, the same frame the pointer goes down (50 % 40 = 10), and
        // returns at 53, the last frame it is held.
        if (frame == 50)
        {
            input.Focus(false);
        }

        if (frame == 53)
        {
            input.Focus(true);
        }

        // The resize is made on the world's screen and not through the input, so the recording has
        // to carry screen changes as well as input events.
        if (frame == 60)
        {
            world.Screen.Fit(1280, 720);
            world.Screen.SetFullscreen(true);
        }
    }

    private sealed class ScriptInput : IInputSource
    {
        public long Frame { get; private set; }

        /// <summary>
        /// The count goes up before the script runs, so the first frame is 1, in step with the loop
        /// that passes Length(f) from f = 1.
        /// </summary>
        public void Read(World world, FrameInput input) => Script(world, input, ++Frame);
    }

    private static float Length(long frame) => frame < 30 ? 1f / 60f : frame % 3 == 0 ? 0.0171f : 0.0162f;

    [Fact]
    public void AReplayGivesEveryFrameTheInputScreenAndLengthItWasRecordedWith()
    {
        using var stream = new MemoryStream();
        var original = new List<(string Devices, double Time)>();
        using (var t = new TestWorld())
        {
            var recorder = new SessionRecorder(stream, Header, ownsStream: false);
            var driver = new FrameDriver(t.World, new ScriptInput()) { Recorder = recorder };
            for (var f = 1; f <= 120; f++)
            {
                driver.Run(Length(f));
                original.Add((Devices(t.World), t.World.Time.TimeAsDouble));
            }

            recorder.Finish(new RecordingFooter { State = "end" });
        }

        // MemoryStream.ToArray returns the whole buffer whatever the stream's position, so no
        // rewind is needed.
        var recording = Recording.Read(stream.ToArray(), "test.replay");
        Assert.Equal(("test", "c0ffee", 7, 120L, "end"), (recording.Header.Version, recording.Header.ContentHash, recording.Header.Seed, recording.Length, recording.Footer?.State));
        // Frames whose only news is the pointer standing still are not written.
        Assert.InRange(recording.Frames.Length, 40, 119);

        using var replay = new TestWorld();
        var input = new ReplayInput(recording);
        var again = new FrameDriver(replay.World, input);
        var replayed = new List<(string Devices, double Time)>();
        // Done ends the loop, so the replay itself decides how many frames there are. The final
        // comparison then fails on a wrong count as well as on a wrong frame.
        while (!input.Done)
        {
            again.Run(input.NextDeltaTime);
            replayed.Add((Devices(replay.World), replay.World.Time.TimeAsDouble));
        }

        Assert.Equal(original, replayed);
    }

    [Fact]
    public void EveryKindOfEventAndEveryFieldOfOneTravels()
    {
        // Kinds added later travel as their number; a field added later must be taught to the codec.
        var fields = typeof(InputEvent).GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.CanRead && p.GetIndexParameters().Length == 0 && p.Name != "EqualityContract").Select(p => p.Name).Order();
        // A property added to InputEvent breaks this list, which is the reminder to extend the
        // codec and the sample events below.
        Assert.Equal(["Axis", "Button", "Flag", "Key", "Kind", "Position", "Value"], fields);
        Span<byte> buffer = stackalloc byte[InputEventCodec.MaxLength];
        foreach (var kind in Enum.GetValues<InputKind>().Append((InputKind)200))
        {
            // The three samples are a bare event, one with key, position and flag, and one with
            // gamepad values. The floats are exact in binary, so equality needs no tolerance.
            foreach (var e in new[] { new InputEvent(kind, Key.None, Vector2.Zero, false), new InputEvent(kind, Key.F11, new Vector2(-3.25f, 1e9f), true), new InputEvent(kind, Key.None, Vector2.Zero, true, GamepadButton.DPadRight, GamepadAxis.RightTrigger, -0.75f) })
            {
                // Write returns the length used and Read the length consumed. One byte too few
                // must give 0 rather than an exception or a half-read event.
                var n = InputEventCodec.Write(buffer, e);
                Assert.Equal(n, InputEventCodec.Read(buffer[..n], out var back));
                Assert.Equal(e, back);
                Assert.Equal(0, InputEventCodec.Read(buffer[..(n - 1)], out _));
            }
        }
    }

    [Fact]
    public void ASessionCutShortReplaysAsFarAsItGoesAndWhatIsNoRecordingIsNamed()
    {
        using var stream = new MemoryStream();
        using (var t = new TestWorld())
        {
            var recorder = new SessionRecorder(stream, Header, ownsStream: false);
            var driver = new FrameDriver(t.World, new ScriptInput()) { Recorder = recorder };
            driver.Run(80, 1f / 60f);
            // As a crash report leaves it: flushed, never finished.
            recorder.Flush();
        }

        var bytes = stream.ToArray();
        var whole = Recording.Read(bytes, "crash.replay");
        Assert.Null(whole.Footer);
        // With no footer to state the frame count, a range is accepted instead of exactly 80.
        Assert.InRange(whole.Length, 70, 80);
        // Cut in the middle of a record: the frames before it remain.
        var cut = Recording.Read(bytes.AsSpan(0, bytes.Length - 3), "cut.replay");
        // Losing three bytes must cost at least one record and at most two.
        Assert.InRange(cut.Frames.Length, whole.Frames.Length - 2, whole.Frames.Length - 1);

        Assert.Equal("notes.txt is not a Delve recording.", Assert.Throws<RecordingException>(() => Recording.Read("hello world"u8, "notes.txt")).Message);
        // The array is copied first, so that changing the format number, read from index 8, leaves
        // the good bytes alone.
        var future = bytes.ToArray();
        future[8] = 9;
        Assert.Contains("is a recording of format 9", Assert.Throws<RecordingException>(() => Recording.Read(future, "new.replay")).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TheRecordingsKeptAreTheNewestOnes()
    {
        using var t = new TestWorld();
        using var folder = new TempFolder();
        var start = new DateTimeOffset(2030, 1, 2, 3, 4, 5, TimeSpan.Zero);
        var made = new List<string>();
        for (var i = 0; i < 5; i++)
        {
            // Next only names the file, and the test has to create it for later calls to count it.
            // Three must remain once the fifth is written, so that call has to leave two old ones.
            var path = SessionRecordings.Next(folder.Path, keep: 3, start.AddMinutes(i), t.World.Log);
            File.WriteAllText(path, "x");
            made.Add(path);
        }

        // Names hold the time in fixed-width digits, so ordinal order is also age order. The last
        // is 03:04:05 plus four minutes, hence 030805.
        Assert.Equal(made[2..], Directory.GetFiles(SessionRecordings.Folder(folder.Path)).Order(StringComparer.Ordinal));
        Assert.EndsWith("session-20300102-030805-000.replay", made[^1], StringComparison.Ordinal);
    }
}
