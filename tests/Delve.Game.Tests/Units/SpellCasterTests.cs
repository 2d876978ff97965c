/*
 * Checks when the casting behaviours of a unit fire: on cooldown, under a health share, or on a
 * random timer. Each behaviour is given a Counting spell, which records the game time of its casts
 * and can refuse attempts, so the tests read timing from it and need no real spell effect. The
 * behaviours act on slow ticks about half a second apart, which is why the ranges allow roughly
 * that much delay.
 */
using System.Numerics;
using Delve.Game.Content;
using Delve.Game.Core;
using Delve.Game.Spells;
using Delve.Game.Units;
using Delve.Testing;

namespace Delve.Game.Tests.Units;

public class SpellCasterTests
{
    /// <summary>
    /// No attack and no speed, so the unit does nothing but cast.
    /// </summary>
    private static readonly UnitRecipe Caster = new() { Health = 100f, Mana = 100f, AttackType = eAttackType.None, Speed = 0f };

    [Fact]
    public void CastOnCDCastsOnTheFirstSlowTickAfterEachCooldown()
    {
        var casts = Casts(new CastOnCD(), cooldown: 5f, seconds: 17f);
        // The first cast comes by 0.55 s and gaps are 5 to 5.6 s, so 17 s hold four; a fifth would
        // need at least 20 s.
        Assert.Equal(4, casts.Count);
        Assert.InRange(casts[0], 0f, 0.55f);
        Assert.All(casts.Zip(casts.Skip(1)), p => Assert.InRange(p.Second - p.First, 5f, 5.6f));
    }

    [Fact]
    public void CastOnHpCastsOnlyBelowItsShareAndKeepsOnWhileThere()
    {
        using var b = new Battlefield();
        var data = new Counting { cooldown = 1f };
        var unit = b.Enemy(Caster with { Casters = [() => new CastOnHp { data = data, hpPercent = 50f }] }, Vector3.Zero);
        b.Step();
        // This leaves exactly 50 of 100, which must not trigger: the share is a strict limit. The
        // next hit, to 49, does.
        unit.Health!.Hit(50f, eHitType.Physical, false);
        b.Step(60 * 3);
        Assert.Empty(data.Times);
        unit.Health.Hit(1f, eHitType.Physical, false);
        b.Step(60 * 3);
        Assert.InRange(data.Times.Count, 2, 3);
    }

    [Fact]
    public void CastRandomTimerWaitsBetweenItsBoundsAndRetriesARefusalEveryTick()
    {
        var casts = Casts(new CastRandomTimer { min = 3f, max = 6f }, cooldown: 0f, seconds: 40f);
        // Even if each wait were the longest, 6.6 s, six casts would take 39.6 of the 40 s.
        Assert.True(casts.Count >= 6);
        Assert.All(casts.Zip(casts.Skip(1)), p => Assert.InRange(p.Second - p.First, 3f, 6.6f));

        using var b = new Battlefield();
        var data = new Counting { refuseUntil = 8f };
        b.Enemy(Caster with { Casters = [() => new CastRandomTimer { data = data, min = 1f, max = 1f }] }, Vector3.Zero);
        b.Step(60 * 10);
        // Refused from about 1 s to 8 s, tried twice a second, then cast at once.
        Assert.InRange(data.Tries, 14, 16);
        Assert.InRange(data.Times[0], 8f, 8.6f);
    }

    [Fact]
    public void ADeadUnitsBehavioursNeverCastAndLeaveTheSlowList()
    {
        using var b = new Battlefield();
        var ticks = ProgramRun.Of(b.World).TickLists;
        b.Step();
        var slow = ticks.SlowUpdateCount;
        var data = new Counting();
        var unit = b.Enemy(Caster with { Casters = [() => new CastOnCD { data = data }, () => new CastOnHp { data = data, hpPercent = 100f }] }, Vector3.Zero);
        Assert.Equal(slow + 2, ticks.SlowUpdateCount);
        // One frame only, so that no slow tick lets a behaviour cast before the unit dies.
        b.Step();
        unit.Health!.Hit(5000f, eHitType.Physical, false);
        // The count drops during the hit itself, with no further step.
        Assert.Equal(slow, ticks.SlowUpdateCount);
        b.Step(60 * 2);
        Assert.Empty(data.Times);
    }

    /// <summary>
    /// Runs one rule alone on one enemy and returns its cast times. The factory hands out the same
    /// rule instance, which works because just one unit is spawned.
    /// </summary>
    private static List<float> Casts(SpellCasterAI rule, float cooldown, float seconds)
    {
        using var b = new Battlefield();
        var data = new Counting { cooldown = cooldown };
        rule.data = data;
        b.Enemy(Caster with { Casters = [() => rule] }, Vector3.Zero);
        b.Step((int)(seconds * 60));
        return data.Times;
    }

    private sealed class Counting : SpellData
    {
        /// <summary>
        /// Attempts before this game time are refused; the default 0 refuses none.
        /// </summary>
        public float refuseUntil;

        public List<float> Times { get; } = [];

        public int Tries { get; private set; }

        public override bool OnTryCast(Spell spell)
        {
            // Counts refused and accepted attempts alike, so Tries can exceed the number of casts.
            Tries++;
            return GameClock.Now >= refuseUntil;
        }

        public override void OnCast(Spell spell) => Times.Add(GameClock.Now);
    }
}
