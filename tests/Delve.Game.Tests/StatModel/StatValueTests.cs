/*
 * Checks how a single stat computes its value, caches it and reports changes. The value is (base x
 * rate + additions) x multipliers, and it is kept until something marks the stat stale. Without a
 * listener, changes only mark it stale and the next read recomputes. With one, rate and modifier
 * changes recompute at once and pass the new value on.
 */
using Delve.Game.Core;
using Delve.Game.StatModel;

namespace Delve.Game.Tests.StatModel;

public class StatValueTests
{
    private static FloatStat Stat(float baseValue, float rate = 1f)
    {
        var s = new FloatStat { BaseValue = baseValue };
        // A rate of 1 is left unset, so those cases also check the default rate of a new stat.
        if (rate != 1f)
        {
            s.SetRate(rate);
        }

        return s;
    }

    [Theory]
    // base, rate, modifiers as (type, value): additions come before multipliers whatever the list order.
    [InlineData(10f, 2f, "A5 M1.5", 37.5f)]
    [InlineData(10f, 2f, "M1.5 A5", 37.5f)]
    [InlineData(10f, 1f, "M1.1 M1.1", 12.1f)]
    [InlineData(0f, 3f, "M2 M1.5", 0f)]
    [InlineData(4f, 0.5f, "A1 A1 M0.5", 2f)]
    public void ValueIsBaseTimesRatePlusAdditionsTimesMultipliers(float baseValue, float rate, string mods, float expected)
    {
        var stat = Stat(baseValue, rate);
        foreach (var m in mods.Split(' '))
        {
            var type = m[0] == 'A' ? eBuffType.Add : eBuffType.Multiplier;
            // The invariant culture keeps "1.5" readable on machines that use a decimal comma.
            stat.AddModif(new Modifier(float.Parse(m[1..], System.Globalization.CultureInfo.InvariantCulture), type, eStatType.Power));
        }

        Assert.Equal(expected, stat.Value, 4);
    }

    [Fact]
    public void TheSameModifierObjectCountsPerOccurrenceAndIsSharedByReference()
    {
        var stat = Stat(10f);
        var shared = new Modifier(5f, eBuffType.Add, eStatType.Armor);
        var lookAlike = new Modifier(5f, eBuffType.Add, eStatType.Armor);
        stat.AddModif(shared);
        stat.AddModif(shared);
        Assert.Equal(20f, stat.Value);

        // Removal goes by object identity, so an equal modifier that was never added takes nothing
        // away.
        stat.RemoveModif(lookAlike);
        Assert.Equal(20f, stat.Value);
        stat.RemoveModif(shared);
        Assert.Equal(15f, stat.Value);

        // A value change of the shared object shows once the stat is marked stale.
        shared.SetValue(7f);
        Assert.Equal(15f, stat.Value);
        stat.MakeDirty();
        Assert.Equal(17f, stat.Value);
    }

    [Fact]
    public void WithoutSubscribersChangesStayLazy()
    {
        var stat = Stat(10f);
        Assert.True(stat.IsDirty);
        Assert.Equal(10f, stat.Value);
        stat.AddModif(new Modifier(2f, eBuffType.Multiplier, eStatType.Armor));
        stat.SetRate(3f);
        Assert.True(stat.IsDirty);
        // The rate applies to the base before the multiplier: 10 x 3 x 2 = 60. With the base set
        // to 1 further down, the same rate and multiplier give 6.
        Assert.Equal(60f, stat.Value);
        Assert.False(stat.IsDirty);

        // BaseValue and MakeDirty mark it stale and tell nobody, even with a listener.
        var notices = new List<float>();
        stat.OnValueChanged += notices.Add;
        stat.BaseValue = 1f;
        stat.MakeDirty();
        Assert.Empty(notices);
        Assert.Equal(6f, stat.Value);
    }

    [Fact]
    public void TheChangeNoticeRecomputesAndRaisesEvenWhenNothingChanged()
    {
        var stat = Stat(10f);
        var notices = new List<float>();
        stat.OnValueChanged += notices.Add;
        var mod = new Modifier(5f, eBuffType.Add, eStatType.Health);
        stat.SetRate(1f);
        stat.AddModif(mod);
        stat.RemoveModif(mod);
        stat.RemoveModif(mod);
        // Setting the rate to the value it already had still raises a notice with 10. The second
        // removal finds nothing and raises none, so there are three notices for four calls.
        Assert.Equal([10f, 15f, 10f], notices);
        Assert.False(stat.IsDirty);
    }
}
