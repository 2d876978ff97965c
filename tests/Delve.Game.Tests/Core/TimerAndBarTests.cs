/*
 * Pins the rules of the small value types behind cooldowns, bars and hero experience. TimerCD
 * measures against the world's scaled time, so these tests need a TestWorld; FloatBar and IntBar
 * hold a value between two limits, and Experience combines one of each for the points and the
 * level.
 */
using Delve.Game.Core;
using Delve.Testing;

namespace Delve.Game.Tests.Core;

public class TimerAndBarTests
{
    [Fact]
    public void ATimerNeverResetIsFullWithNormalZero()
    {
        using var t = new TestWorld();
        t.Run(5, 0.1f);
        var timer = default(TimerCD);
        Assert.True(timer.IsFull);
        Assert.Equal(0f, timer.Normal);
        // A default timer counts from time zero, so its value is the world's whole elapsed time.
        Assert.Equal(t.World.Time.Time, timer.Value);
    }

    [Fact]
    public void ACooldownKeepsItsFillWhilePaused()
    {
        using var t = new TestWorld();
        t.Step(0.5f);
        var timer = default(TimerCD);
        timer.Reset(2f);
        t.Step(0.5f);
        // Normal is the share still to wait: 0.5 of 2 seconds have passed, which leaves 1 − 0.25 =
        // 0.75.
        Assert.Equal(0.75f, timer.Normal, 5);
        t.World.Time.TimeScale = 0f;
        t.Run(300, 0.1f);
        Assert.Equal(0.75f, timer.Normal, 5);
        Assert.False(timer.IsFull);
        t.World.Time.TimeScale = 1f;
        // This brings the elapsed time to exactly 2 seconds, and reaching the duration already
        // counts as full.
        t.Step(1.5f);
        Assert.True(timer.IsFull);
        Assert.Equal(0f, timer.Normal);

        // Without an argument the last duration is kept and the wait starts over; a duration of 0
        // is full at once, and its Normal is 0 rather than a division by zero.
        timer.Reset();
        Assert.Equal(2f, timer.duration);
        Assert.Equal(1f, timer.Normal);
        timer.Reset(0f);
        Assert.True(timer.IsFull);
        Assert.Equal(0f, timer.Normal);
    }

    [Fact]
    public void BarsClampWritesButNotTheirDirectSetters()
    {
        var bar = new FloatBar(0f, 10f, 5f) { Value = 12f };
        Assert.Equal(10f, bar.Value);
        bar.Value = -1f;
        Assert.Equal(0f, bar.Value);
        // With the limits crossed, the minimum wins: 3 is below 5 and becomes 5, and nothing
        // throws.
        var upsideDown = new FloatBar(5f, 1f, 0f) { Value = 3f };
        Assert.Equal(5f, upsideDown.Value);

        var zero = new FloatBar(0f, 0f, 0f);
        Assert.Equal(0f, zero.Normal);
        Assert.True(zero.IsFull);
        Assert.True(zero.IsEmpty);

        Assert.Equal(0.25f, new IntBar(0, 4, 1).Normal);
        var ranks = new IntBar(0, 4, 2) { max = 1 };
        ranks.SetFull();
        Assert.Equal(1, ranks.Value);
        ranks.min = 3;
        ranks.SetEmpty();
        Assert.Equal(3, ranks.Value);
    }

    /// <summary>
    /// The level's upper limit is 10, but a higher starting level is kept as given, which the
    /// experience curve test needs for its levels 20, 50 and 100.
    /// </summary>
    private static Experience At(int level, float xp) =>
        new(new FloatBar(0f, Options.MaxXpRate(level), xp), new IntBar(0, 10, level));

    [Fact]
    public void GainGivesOneLevelAtMostAndCarriesOnlyThatLevelsOverflow()
    {
        var e = At(0, 100f);
        var raised = 0;
        e.OnLevelUp += () => raised++;
        Assert.True(e.Gain(1f));
        Assert.Equal((1, 0f, 101.1f, 1), (e.Level, e.Value, e.Max, raised));

        // Of the 500 points 101 pay for the level and 399 are left, but only 101, the old maximum,
        // is carried over. That is just short of the new 101.1, so no second level follows.
        var big = At(0, 0f);
        Assert.True(big.Gain(500f));
        Assert.Equal((1, 101f, 101.1f), (big.Level, big.Value, big.Max));

        var full = At(3, Options.MaxXpRate(3));
        Assert.True(full.Gain(0f));
        Assert.Equal(4, full.Level);

        var some = At(2, 50f);
        Assert.False(some.Gain(-80f));
        Assert.Equal((2, 0f), (some.Level, some.Value));
    }

    /// <summary>
    /// The level stays at 10 while the event is raised each time, so a handler must not take it as
    /// proof that the level changed.
    /// </summary>
    [Fact]
    public void AtTheTopLevelFillingTheBarStillRaisesLevelUp()
    {
        var e = At(10, 0f);
        var raised = 0;
        e.OnLevelUp += () => raised++;
        Assert.True(e.Gain(1000f));
        Assert.True(e.Gain(1000f));
        Assert.Equal((10, 2), (e.Level, raised));
    }

    /// <summary>
    /// The rows fit 100 + 1.1^level: at level 5 that is 100 + 1.61051. The allowed error grows with
    /// the value, as float precision does.
    /// </summary>
    [Theory]
    [InlineData(0, 101f)]
    [InlineData(1, 101.1f)]
    [InlineData(5, 101.6105f)]
    [InlineData(10, 102.5937f)]
    [InlineData(20, 106.7275f)]
    [InlineData(50, 217.391f)]
    [InlineData(100, 13880.64f)]
    public void TheExperienceCurve(int level, float needed)
    {
        Assert.Equal(needed, Options.MaxXpRate(level), needed * 1e-6);
        var e = At(level, 0f);
        e.ResetMax();
        Assert.Equal(Options.MaxXpRate(level), e.Max);
    }

    [Fact]
    public void SetLevelAndSetXpClampAndLeaveTheMaximum()
    {
        var e = At(1, 35f);
        using (new PinnedCulture(string.Empty))
        {
            Assert.Equal("35/101.1", e.XpText);
            // Seven significant digits, where the shortest round-trip text would show more.
            Assert.Equal("0.3333333/101.6105", At(5, 1f / 3f).XpText);
        }

        // Setting the level leaves the maximum of level 1 in place, and SetXp clamps to that one;
        // ResetMax is what brings it in line with the level.
        e.SetLevel(99);
        Assert.Equal(10, e.Level);
        Assert.Equal(101.1f, e.Max);
        e.SetXp(500f);
        Assert.Equal(101.1f, e.Value);
    }
}
