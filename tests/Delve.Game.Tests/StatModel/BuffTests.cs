/*
 * Checks when buffs on a stat sheet end and who still listens to them afterwards. Start builds a
 * world with an FPSUpdate, whose slow tick drives the buff ends, and records the time of each slow
 * tick. Tests add buffs to sheets, advance the world in steps of Dt, then compare the armor value
 * and the subscription counts. The recorder stays on the slow list for the whole test, so a length
 * of 1 means that no buff is left on it.
 */
using Delve.Engine;
using Delve.Game.Content;
using Delve.Game.Core;
using Delve.Game.StatModel;
using Delve.Testing;

namespace Delve.Game.Tests.StatModel;

public class BuffTests
{
    private const float Dt = 0.1f;

    private static (TestWorld T, List<float> SlowTicks) Start()
    {
        var t = new TestWorld();
        t.World.CreateObject("ticks").AddComponent<FPSUpdate>();
        // The list is handed back while the handler keeps filling it, so it also holds the ticks
        // that come after Start returns.
        var ticks = new List<float>();
        FPSUpdate.OnSlowUpdate += () => ticks.Add(GameClock.Now);
        t.Step(Dt);
        return (t, ticks);
    }

    private static Buff ArmorBuff(float duration, float amount = 5f) =>
        new([new Modifier(amount, eBuffType.Add, eStatType.Armor)], duration);

    private static int SlowListLength(World world) => ProgramRun.Of(world).TickLists.SlowUpdateCount;

    [Fact]
    public void ATimedBuffEndsAtTheFirstSlowTickAtOrAfterItsEnd()
    {
        var (t, ticks) = Start();
        // A tuple cannot be disposed as a whole, so the world taken out of it gets its own using
        // variable.
        using var _ = t;
        var stats = StatSheets.Uniform(t.World, all: 0f);
        var buff = ArmorBuff(2f);
        var startedAt = GameClock.Now;
        stats.AddBuff(buff);
        Assert.Equal(5f, stats.GetValue(eStatType.Armor));
        var endedAt = -1f;
        buff.OnTimeIsUp += _ => endedAt = GameClock.Now;

        t.Run(40, Dt);

        // The end falls on a slow tick and not on the exact deadline, so the expected time is
        // looked up among the recorded ticks.
        var expected = ticks.First(x => x >= startedAt + 2f);
        Assert.Equal(expected, endedAt);
        // The upper bound allows half a second and one step of lateness, 2.6 seconds in all, plus
        // a little for rounding.
        Assert.InRange(endedAt - startedAt, 2f, 2.5f + Dt + 0.001f);
        Assert.Equal(0f, stats.GetValue(eStatType.Armor));
        Assert.False(buff.HasEndSubscribers);
        Assert.Equal(1, SlowListLength(t.World)); // only the recorder is left
    }

    [Fact]
    public void AtTimeScaleZeroABuffNeverEnds()
    {
        var (t, _) = Start();
        using var __ = t;
        var stats = StatSheets.Uniform(t.World, all: 0f);
        var buff = ArmorBuff(1f);
        stats.AddBuff(buff);
        t.World.Time.TimeScale = 0f;
        // These 300 steps would be 30 seconds at normal speed, far beyond the 1 second duration,
        // so the buff must be measuring scaled time.
        t.Run(300, Dt);
        Assert.Equal(5f, stats.GetValue(eStatType.Armor));

        t.World.Time.TimeScale = 1f;
        t.Run(20, Dt);
        Assert.Equal(0f, stats.GetValue(eStatType.Armor));
    }

    [Fact]
    public void ABuffWithoutDurationStaysUntilRemoved()
    {
        var (t, _) = Start();
        using var __ = t;
        var stats = StatSheets.Uniform(t.World, all: 0f);
        var buff = ArmorBuff(0f);
        stats.AddBuff(buff);
        t.Run(100, Dt);
        Assert.Equal(5f, stats.GetValue(eStatType.Armor));
        // A buff with duration 0 never joins the slow list, so only the recorder is counted.
        Assert.Equal(1, SlowListLength(t.World));
        stats.RemoveBuff(buff);
        // Removing null is accepted and changes nothing.
        stats.RemoveBuff(null!);
        Assert.Equal(0f, stats.GetValue(eStatType.Armor));
    }

    [Fact]
    public void AddedTwiceItStacksRestartsAndBothCopiesLeaveTogether()
    {
        var (t, _) = Start();
        using var __ = t;
        var stats = StatSheets.Uniform(t.World, all: 0f);
        var other = StatSheets.Uniform(t.World, all: 0f);
        var buff = ArmorBuff(1f);
        stats.AddBuff(buff);
        t.Run(5, Dt);
        stats.AddBuff(buff);
        other.AddBuff(buff);
        Assert.Equal(10f, stats.GetValue(eStatType.Armor));
        // Each AddBuff call subscribes once, even for the same buff object: two from the first
        // sheet and one from the other.
        Assert.Equal(3, buff.TickSubscriptions);

        // The first start's deadline has passed, but the restart moved the end for everyone.
        t.Run(6, Dt);
        Assert.Equal(10f, stats.GetValue(eStatType.Armor));
        // The restart after 0.5 seconds moved the end to 1.5. These steps bring the time to 2.1
        // seconds, which leaves room for the slow tick.
        t.Run(10, Dt);
        Assert.Equal(0f, stats.GetValue(eStatType.Armor));
        Assert.Equal(0f, other.GetValue(eStatType.Armor));
        Assert.Equal(1, SlowListLength(t.World));
    }

    [Fact]
    public void ABuffRemovedEarlyStillEndsLaterAndRemovesNothingMore()
    {
        var (t, _) = Start();
        using var __ = t;
        var stats = StatSheets.Uniform(t.World, all: 0f);
        var timed = ArmorBuff(1f);
        var lasting = ArmorBuff(0f, 2f);
        stats.AddBuff(timed);
        stats.AddBuff(lasting);
        stats.RemoveBuff(timed);
        // RemoveBuff takes the modifier off but leaves the end subscription in place. When it
        // fires later it finds nothing to remove, so the 2 armor of the lasting buff stays.
        Assert.True(timed.HasEndSubscribers);
        t.Run(20, Dt);
        Assert.False(timed.HasEndSubscribers);
        Assert.Equal(2f, stats.GetValue(eStatType.Armor));
    }

    [Fact]
    public void ASheetThatGoesAwayCancelsItsBuffEndsButNotAnotherSheets()
    {
        var (t, _) = Start();
        using var __ = t;
        var dying = StatSheets.Uniform(t.World, all: 0f);
        var buff = ArmorBuff(1f);
        dying.AddBuff(buff);
        var lone = ArmorBuff(1f);
        dying.AddBuff(lone);
        var survivor = StatSheets.Uniform(t.World, all: 0f);
        // One buff is shared by two sheets and the other belongs to the dying sheet alone, so the
        // test can tell a sheet dropping its own subscriptions from one clearing the whole buff.
        survivor.AddBuff(buff);

        t.World.Destroy(dying.GameObject);
        t.Step(Dt);

        // Nobody waits for the lone buff any more, so its tick has left the slow list too.
        Assert.False(lone.HasEndSubscribers);
        Assert.Equal(0, lone.TickSubscriptions);
        Assert.True(buff.HasEndSubscribers);
        t.Run(20, Dt);
        Assert.Equal(0f, survivor.GetValue(eStatType.Armor));
        Assert.Equal(1, SlowListLength(t.World));
    }
}
