/*
 * Checks the order of work within a frame and what a frame's input looks like to the code that
 * runs in it. Small behaviours, a system and a scripted input source write to lists as they are
 * called, and the tests compare those lists with the expected sequence. The first two tests step a
 * TestWorld directly; the last two go through FrameDriver, which adds input, drawing, phases and
 * real time around the world's step.
 */
using System.Numerics;
using Delve.Engine.Input;
using Delve.Engine.Ui;
using Delve.Testing;

namespace Delve.Engine.Tests;

public class FrameDriverTests
{
    private const float Dt = 1f / 60f;

    /// <summary>What the devices say in each frame, as a behaviour reads them.</summary>
    private sealed class DeviceWatch : Behaviour
    {
        public List<string> Frames { get; } = [];

        protected override void Update()
        {
            var p = World.Pointer;
            var seen = new List<string>();
            if (p.Pressed)
            {
                seen.Add("pressed");
            }

            if (p.Released)
            {
                seen.Add("released");
            }

            if (p.Tapped)
            {
                seen.Add("tapped");
            }

            if (World.Keyboard.WasPressed(Key.Enter))
            {
                seen.Add("enter");
            }

            // A frame without events still adds an entry, so the position in the list is the
            // frame's position in the run.
            Frames.Add(string.Join(' ', seen));
        }
    }

    /// <summary>A key that mirrors a button, asked where the interface presses buttons.</summary>
    private sealed class EnterPresses : Behaviour, IButtonKeys
    {
        public Button? Button { get; set; }

        /// <summary>
        /// Called by the interface this object listens to, not from Update; that puts the key's
        /// click at the same point of the frame as a tap's.
        /// </summary>
        public void PressKeys()
        {
            if (World.Keyboard.WasPressed(Key.Enter))
            {
                Button?.Click();
            }
        }

        protected override void OnEnable() => World.Interface.Listen(this);

        /// <summary>
        /// Undoes the Listen of OnEnable, so a disabled object no longer presses the button.
        /// </summary>
        protected override void OnDisable() => World.Interface.StopListening(this);
    }

    /// <summary>
    /// The high order is there to run this Update late, so that its entry marks the end of the
    /// updates.
    /// </summary>
    [RunOrder(1000)]
    private sealed class LastUpdate : Behaviour
    {
        public List<string>? Journal { get; set; }

        protected override void Update() => Journal?.Add("update");
    }

    private sealed class Probe(List<string> journal) : IWorldSystem
    {
        /// <summary>
        /// Running at the animation order gives the journal a mark for when animation comes, to
        /// compare with the click.
        /// </summary>
        public int Order => SystemOrder.Animation;

        public void Step(World world) => journal.Add("animation");
    }

    private sealed class FakeClock : TimeProvider
    {
        public long Ticks { get; set; }

        /// <summary>
        /// 1000 ticks per second make Ticks a count of milliseconds.
        /// </summary>
        public override long TimestampFrequency => 1000;

        public override long GetTimestamp() => Ticks;
    }

    /// <summary>
    /// One object serves as both input source and view, so a single journal shows how the two
    /// interleave.
    /// </summary>
    private sealed class Scripted(Action<World, FrameInput> read) : IInputSource, IFrameView
    {
        public List<string> Journal { get; } = [];

        public void Read(World world, FrameInput input)
        {
            // Written before the script runs, so a read that throws is still noted. The frame
            // count is the one before the step, which is why a frame logs input 0 and then draw 1.
            Journal.Add($"input {world.Time.FrameCount}");
            read(world, input);
        }

        public void Draw(World world) => Journal.Add($"draw {world.Time.FrameCount}");
    }

    [Fact]
    public void APressOfThePointerOrOfAKeyLastsExactlyOneFrame()
    {
        using var t = new TestWorld();
        var watch = t.World.CreateObject("watch").AddComponent<DeviceWatch>();
        var at = new Vector2(100f, 100f);
        t.World.Input.Pointer(at, true);
        t.World.Input.KeyDown(Key.Enter);
        // Three frames with pointer and key held: the press shows in the first and the other two
        // stay blank.
        t.Run(3);
        t.World.Input.Pointer(at, false);
        t.World.Input.KeyUp(Key.Enter);
        t.Run(2);
        // A press the keyboard queued and let go before the frame read it: one frame too.
        t.World.Input.KeyPressed(Key.Enter);
        t.Run(2);

        // Seven entries for 3 + 2 + 2 frames. Letting go of the pointer where it went down gives a
        // release and a tap together, while letting go of Enter gives nothing.
        Assert.Equal(["pressed enter", string.Empty, string.Empty, "released tapped", string.Empty, "enter", string.Empty], watch.Frames);
        Assert.False(t.World.Pointer.IsDown);
        Assert.Equal(Vector2.Zero, t.World.Pointer.Delta);
    }

    [Fact]
    public void ATapAndItsMirroringKeyReachTheButtonAtTheSamePointOfTheFrame()
    {
        using var t = new TestWorld();
        var journal = new List<string>();
        var canvas = t.World.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        var rect = t.World.CreateObject("button", canvas.Transform).AddComponent<RectTransform>();
        rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(100f, 100f), new Vector2(200f, 100f));
        var button = rect.GameObject.AddComponent<Button>();
        button.OnClick += () => journal.Add("click");
        t.World.CreateObject("keys").AddComponent<EnterPresses>().Button = button;
        t.World.CreateObject("last").AddComponent<LastUpdate>().Journal = journal;
        t.World.AddSystem(new Probe(journal));
        t.Step();

        List<string> FrameOf(Action act)
        {
            act();
            // Cleared after the act and before the step, so the result holds one frame's entries.
            // The copy is needed because the next call clears the same journal, and tap would
            // change with it.
            journal.Clear();
            t.Step();
            return [.. journal];
        }

        var centre = rect.Rect.Center;
        t.World.Input.Pointer(centre, true);
        // The press gets its own frame outside FrameOf, because the click comes with the release.
        t.Step();
        var tap = FrameOf(() => t.World.Input.Pointer(centre, false));
        var key = FrameOf(() => t.World.Input.KeyPressed(Key.Enter));

        Assert.Equal(["update", "click", "animation"], tap);
        Assert.Equal(tap, key);
    }

    [Fact]
    public void AFrameRunsInputThenStepThenDrawAndAnExceptionLeavesThePhaseItCameOutOf()
    {
        using var t = new TestWorld();
        var throwing = false;
        var script = new Scripted((_, _) =>
        {
            if (throwing)
            {
                throw new InvalidOperationException("the hand slipped");
            }
        });
        var driver = new FrameDriver(t.World, script, script);
        driver.Run(2, Dt);
        Assert.Equal(["input 0", "draw 1", "input 1", "draw 2"], script.Journal);
        Assert.Equal((2, FramePhase.None, false), (driver.Frame, driver.Phase, driver.InFrame));

        throwing = true;
        Assert.Throws<InvalidOperationException>(() => driver.Run(Dt));
        // The failed frame is already counted as the third, and the phase stays at Input. The
        // driver does not refuse the next Run, which goes through as frame 4.
        Assert.Equal((3, FramePhase.Input, true), (driver.Frame, driver.Phase, driver.InFrame));

        throwing = false;
        // Answers for the one variable name and gives null for others, so the test does not depend
        // on the machine's environment.
        t.World.CrashTest = CrashTest.From(static name => name == CrashTest.Variable ? "frame:5" : null);
        driver.Run(Dt);
        var e = Assert.Throws<CrashTestException>(() => driver.Run(Dt));
        Assert.Equal("DELVE_CRASH_TEST made frame 5 throw.", e.Message);
        Assert.Equal((5, FramePhase.Step), (driver.Frame, driver.Phase));
        // Frames 1, 2 and 4 were stepped. Frame 3 failed before its step and frame 5 inside it, so
        // the world's count falls behind the driver's.
        Assert.Equal(3, t.World.Time.FrameCount);
    }

    [Fact]
    public void RealFramesAreAsLongAsTheTimeTheyTookUpToATenthOfASecond()
    {
        using var t = new TestWorld();
        var clock = new FakeClock { Ticks = 5000 };
        var driver = new FrameDriver(t.World, clock: clock);
        // The first real frame has no earlier timestamp to measure from, so it takes the fixed
        // FirstFrameTime, whatever the clock reads.
        var lengths = new List<float> { driver.RunReal() };
        foreach (var ms in new[] { 20, 8, 5000, 0, 100, 101 })
        {
            clock.Ticks += ms;
            lengths.Add(driver.RunReal());
        }

        // 20 ms gives 0.02 and 100 ms still passes as 0.1, while 101 ms and 5000 ms are cut to the
        // maximum. The time cut off is dropped, not carried over: the frame after the 5000 ms one
        // has length 0.
        Assert.Equal([FrameDriver.FirstFrameTime, 0.02f, 0.008f, FrameDriver.MaxFrameTime, 0f, 0.1f, FrameDriver.MaxFrameTime], lengths);
        Assert.Equal(FrameDriver.MaxFrameTime, t.World.Time.UnscaledDeltaTime);
    }
}
