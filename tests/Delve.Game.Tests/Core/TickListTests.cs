/*
 * Pins how the FPSUpdate component calls its three static lists, normal, fast and slow, as the
 * world's time advances. Each test starts a TestWorld with one FPSUpdate in it, subscribes
 * handlers and steps the world frame by frame. A list fires when its own cooldown has run out, and
 * within a frame the order is normal, fast, slow. Subscriptions are kept with the world's program
 * run, so each test has its own.
 */
using Delve.Game.Content;
using Delve.Game.Core;
using Delve.Testing;

namespace Delve.Game.Tests.Core;

public class TickListTests
{
    private static (TestWorld World, FPSUpdate Ticks) Start()
    {
        var t = new TestWorld();
        var ticks = t.World.CreateObject("ticks").AddComponent<FPSUpdate>();
        return (t, ticks);
    }

    /// <summary>
    /// At 0.3 seconds a frame the fast list is overdue more than once, yet it fires just once per
    /// frame. At 0.07 the normal list fires every third frame, so its default cooldown is at least
    /// 0.14 and below 0.21 seconds.
    /// </summary>
    [Theory]
    [InlineData(0.07f, 12, new[] { 1, 4, 7, 10 }, new[] { 1, 3, 5, 7, 9, 11 }, new[] { 1, 9 })]
    [InlineData(0.3f, 6, new[] { 1, 2, 3, 4, 5, 6 }, new[] { 1, 2, 3, 4, 5, 6 }, new[] { 1, 3, 5 })]
    public void ListsFireAtMostOncePerFrameAndNeverCatchUp(float dt, int frames, int[] normal, int[] fast, int[] slow)
    {
        var (t, _) = Start();
        // A variable from a deconstruction cannot itself be a using declaration, so a second name
        // takes care of disposing the world.
        using var _t = t;
        var fired = new Dictionary<string, List<int>> { ["n"] = [], ["f"] = [], ["s"] = [] };
        var frame = 0;
        var order = new List<string>();
        void N() { fired["n"].Add(frame); order.Add("n"); }
        void F() { fired["f"].Add(frame); order.Add("f"); }
        void S() { fired["s"].Add(frame); order.Add("s"); }
        FPSUpdate.OnUpdate += N;
        FPSUpdate.OnFastUpdate += F;
        FPSUpdate.OnSlowUpdate += S;
        // The loop counts with the variable the handlers captured, so each call records the frame
        // it happened in.
        for (frame = 1; frame <= frames; frame++)
        {
            t.Step(dt);
        }

        Assert.Equal(normal, fired["n"]);
        Assert.Equal(fast, fired["f"]);
        Assert.Equal(slow, fired["s"]);
        Assert.Equal(["n", "f", "s"], order.Take(3));
    }

    [Fact]
    public void AListWaitsUntilItsDeadlineHasStrictlyPassed()
    {
        var (t, ticks) = Start();
        using var _t = t;
        // Quarter seconds add up exactly, so a frame can land right on a deadline.
        ticks.cd_norm = 0.5f;
        ticks.cd_fast = 0.25f;
        ticks.cd_slow = 0.5f;
        var normal = new List<int>();
        var fast = new List<int>();
        var frame = 0;
        FPSUpdate.OnUpdate += () => normal.Add(frame);
        FPSUpdate.OnFastUpdate += () => fast.Add(frame);
        for (frame = 1; frame <= 8; frame++)
        {
            t.Step(0.25f);
        }

        // The normal list fires at 0.25 and is next due at 0.75. Frame 3 lands exactly on 0.75 and
        // does not count, so it fires in frame 4.
        Assert.Equal([1, 4, 7], normal);
        Assert.Equal([1, 3, 5, 7], fast);
    }

    [Fact]
    public void ADispatchCallsTheListAsItWasWhenItBegan()
    {
        var (t, _) = Start();
        using var _t = t;
        var calls = new List<string>();
        void Late() => calls.Add("late");
        void Second() => calls.Add("second");
        void SelfRemoving()
        {
            calls.Add("self");
            // These changes come in the middle of a dispatch: Second is still called in this round
            // and Late is not. They take effect in the next one.
            FPSUpdate.OnUpdate -= SelfRemoving;
            FPSUpdate.OnUpdate -= Second;
            FPSUpdate.OnUpdate += Late;
        }

        FPSUpdate.OnUpdate += SelfRemoving;
        FPSUpdate.OnUpdate += Second;
        t.Step(0.25f);
        Assert.Equal(["self", "second"], calls);
        calls.Clear();
        t.Step(0.25f);
        Assert.Equal(["late"], calls);
    }

    [Fact]
    public void AChangeToAnotherListDuringTheNormalDispatchIsSeenInTheSameFrame()
    {
        var (t, _) = Start();
        using var _t = t;
        var calls = new List<string>();
        void Fast() => calls.Add("fast");
        // The fast list has its turn after the normal one and is read only then, so a handler
        // added here runs in the same frame.
        FPSUpdate.OnUpdate += () => FPSUpdate.OnFastUpdate += Fast;
        t.Step(0.25f);
        Assert.Equal(["fast"], calls);
    }

    [Fact]
    public void ADoubleSubscriptionRunsTwiceAndOneRemovalLeavesOne()
    {
        var (t, _) = Start();
        using var _t = t;
        var n = 0;
        void Count() => n++;
        FPSUpdate.OnSlowUpdate += Count;
        FPSUpdate.OnSlowUpdate += Count;
        t.Step(0.6f);
        Assert.Equal(2, n);
        FPSUpdate.OnSlowUpdate -= Count;
        t.Step(0.6f);
        Assert.Equal(3, n);
        FPSUpdate.OnSlowUpdate -= Count;
        // One subscription is left at this point, so the second removal finds nothing and must do
        // no harm.
        FPSUpdate.OnSlowUpdate -= Count;
        t.Step(0.6f);
        Assert.Equal(3, n);
        Assert.Equal(0, ProgramRun.Of(t.World).TickLists.SlowUpdateCount);
    }

    [Fact]
    public void APauseStopsTheListsAndResumingNeitherSkipsNorRepeats()
    {
        static List<int> Fires(int before, int paused, int after)
        {
            using var t = new TestWorld();
            t.World.CreateObject("ticks").AddComponent<FPSUpdate>();
            var frame = 0;
            var fires = new List<int>();
            FPSUpdate.OnUpdate += () => fires.Add(frame);
            for (; frame < before; frame++)
            {
                t.Step(0.1f);
            }

            t.World.Time.TimeScale = 0f;
            t.Run(paused, 0.1f);
            // While paused, 'frame' stays at 'before', so a call during the pause would be
            // recorded with that number and make the two counts differ.
            Assert.Equal(fires.Count, fires.Count(f => f < before));
            t.World.Time.TimeScale = 1f;
            for (; frame < before + after; frame++)
            {
                t.Step(0.1f);
            }

            return fires;
        }

        // Both runs have 50 unpaused frames. Equal lists mean that the 77 paused steps moved no
        // deadline.
        Assert.Equal(Fires(50, 0, 0), Fires(30, 77, 20));
    }

    [Fact]
    public void AReEnabledSchedulerFiresEachOverdueListOnce()
    {
        var (t, ticks) = Start();
        using var _t = t;
        var n = 0;
        FPSUpdate.OnUpdate += () => n++;
        t.Step(0.1f);
        ticks.Enabled = false;
        // One second passes while the component is off, several cooldowns of the normal list, but
        // switching it on again brings a single call.
        t.Run(10, 0.1f);
        Assert.Equal(1, n);
        ticks.Enabled = true;
        t.Step(0.1f);
        Assert.Equal(2, n);
    }
}
