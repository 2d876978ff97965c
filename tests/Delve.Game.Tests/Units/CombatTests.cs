/*
 * Pins down the rules of a fight on a bare Battlefield: the order of events at a death, target
 * search, cooldowns, swing timing, damage and projectiles. Units are built from recipes, and a
 * first step must run before a test uses them, because that is when they are born. Tests then
 * either call Hit directly or let an attacker swing by itself, and read health, brain status and
 * timers. Damage from swings varies by up to 5 %, so it is compared with a range or with another
 * measured loss.
 */
using System.Numerics;
using Delve.Engine;
using Delve.Game.Content;
using Delve.Game.Core;
using Delve.Game.Units;
using Delve.Testing;

namespace Delve.Game.Tests.Units;

public class CombatTests
{
    /// <summary>
    /// A unit that neither attacks nor moves, so whatever changes on it comes from the test. Tests
    /// alter it using with, which makes a copy and leaves this shared one as it is.
    /// </summary>
    private static readonly UnitRecipe Dummy = new() { Health = 100f, AttackType = eAttackType.None, HitAt = null, Speed = 0f };

    [Fact]
    public void TheStageLearnsOfADeathBeforeTheUnitsOwnParts()
    {
        using var b = new Battlefield();
        b.Player(Dummy with { Health = 1000f }, new Vector3(0, 0, -20));
        var first = b.Enemy(Dummy, new Vector3(3, 0, 0));
        var last = b.Enemy(Dummy with { Health = 10f }, Vector3.Zero);
        b.Step();
        // The stage finishes inside its own death handler: what the brain says there is what it had heard by then.
        var finished = new List<eBrainStatus>();
        // Runs inside the Hit call that kills the last enemy, and so catches its brain's status in
        // the middle of that death.
        b.Stage.OnFinish += () => finished.Add(last.Brain!.Status);

        first.Health!.Hit(500f, eHitType.Physical, false);
        Assert.Equal(eBrainStatus.Dead, first.Brain!.Status);
        Assert.Equal([last], b.Stage.enemies);
        Assert.Empty(finished);

        last.Health!.Hit(50f, eHitType.Physical, false);
        // Path is the status from before the blow. If the brain had heard of the death ahead of
        // the stage, this would read Dead.
        Assert.Equal([eBrainStatus.Path], finished);
        Assert.Equal(eBrainStatus.Dead, last.Brain!.Status);
        Assert.Empty(b.Stage.enemies);
        // The brain must not leave Dead when the stage goes on ticking.
        b.Step(20);
        Assert.Equal(eBrainStatus.Dead, last.Brain.Status);
    }

    [Fact]
    public void ADeadUnitLeavesEveryTickListBeforeItIsDestroyed()
    {
        using var b = new Battlefield();
        var lists = ProgramRun.Of(b.World).TickLists;
        b.Step();
        var before = (lists.UpdateCount, lists.FastUpdateCount, lists.SlowUpdateCount);
        var unit = b.Enemy(new UnitRecipe { HealthRegen = 1f }, Vector3.Zero);
        b.Step();
        // Shows that the unit did join a list; otherwise the equal counts after its death would
        // prove nothing.
        Assert.True(lists.UpdateCount > before.UpdateCount);

        unit.Health!.Hit(1000f, eHitType.None, false);
        // No step has run since the hit: the object still exists, yet the lists are already back
        // to their old counts.
        Assert.True(unit.GameObject.IsAlive);
        Assert.Equal(before, (lists.UpdateCount, lists.FastUpdateCount, lists.SlowUpdateCount));
    }

    [Fact]
    public void TargetsAreFoundByStrictSurfaceDistanceAndTiesGoToTheFirstAdded()
    {
        using var b = new Battlefield();
        var player = b.Player(Dummy, Vector3.Zero);
        // Distance is measured to the target's surface, centre distance less its Size. The first
        // two are at 6 - 1 = 5, a tie and just outside a range of 5, and the third is at 18 - 3 =
        // 15.
        var first = b.Enemy(Dummy with { Size = 1f }, new Vector3(6, 0, 0));
        var twin = b.Enemy(Dummy with { Size = 1f }, new Vector3(-6, 0, 0));
        var edge = b.Enemy(Dummy with { Size = 3f }, new Vector3(0, 0, 18));
        b.Step();
        var detector = player.Detector!;

        Assert.Same(first, detector.GetTarget(15f));
        Assert.Null(detector.GetTarget(5f));
        // Exactly at the range: not a target, but inside an area search.
        Assert.Equal([first, twin, edge], detector.GetTargets(15f, includeProps: false));
        // From inside a unit its surface distance is negative, so it is in any range.
        Assert.Same(edge, new Detector(edge.Transform, eFaction.Player).GetTarget(0f));

        // Seen from the enemy, the player's surface lies between 5.5 and 5.6 away. Only the
        // player's size comes off the 6 between centres: taking off the searcher's 1 as well would
        // put it within 5.5.
        var enemySide = first.Detector!;
        Assert.Same(player, enemySide.GetTarget(15f));
        Assert.Empty(enemySide.GetTargets(4.5f, includeProps: false));
        Assert.Empty(enemySide.GetTargets(5.5f, includeProps: true));
        Assert.Equal([player], enemySide.GetTargets(5.6f, includeProps: true));
    }

    /// <summary>
    /// The rows fit 2 - 0.18 * attackSpeed seconds with a floor of 0.21. Speed 5 gives 1.1 and
    /// speed 9 gives 0.38, while speed 10 would give 0.2 and is held at the floor. A multiplier of
    /// 0 ends on the floor too.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 2.0f)]
    [InlineData(5f, 1f, 1.1f)]
    [InlineData(9f, 1f, 0.38f)]
    [InlineData(10f, 1f, 0.21f)]
    [InlineData(30f, 1f, 0.21f)]
    [InlineData(3f, 0f, 0.21f)]
    public void AttackCooldowns(float attackSpeed, float multy, float seconds)
    {
        using var b = new Battlefield();
        var unit = b.Loose(Dummy with { AttackSpeed = attackSpeed }, Vector3.Zero);
        b.Step();
        unit.Attacker!.ResetCD(multy);
        Assert.Equal(seconds, unit.Attacker.Timer.duration, 4);
    }

    /// <summary>
    /// Twenty swings in 300 frames of 1/60 s leave at most 0.25 s for each, less than HitAt in the
    /// three fast rows. The hit must therefore come earlier in a fast swing, or the next swing
    /// would cut it off.
    /// </summary>
    [Theory]
    [InlineData(10f, 0.28f, 20)]
    [InlineData(10f, 0.55f, 20)]
    [InlineData(30f, 0.4f, 20)]
    [InlineData(0f, 0.3f, 2)]
    public void EverySwingLandsItsOneHitWhateverTheAttackSpeed(float attackSpeed, float hitAt, int atLeast)
    {
        using var b = new Battlefield();
        var player = b.Player(new UnitRecipe { Health = 500f, Power = 1f, AttackSpeed = attackSpeed, HitAt = hitAt, Speed = 0f }, Vector3.Zero);
        // Enough health to outlast all the swings.
        var target = b.Enemy(Dummy with { Health = 1e6f }, new Vector3(1f, 0, 0));
        b.Step();
        var hits = 0;
        target.Health!.OnValueChanged += _ => hits++;
        // The first swing started in the step above.
        var swings = 1;
        // A new Start on the attack timer marks a new swing. One look a frame misses none, since
        // the shortest cooldown of 0.21 s spans many frames.
        var swingStart = player.Attacker!.Timer.Start;
        for (var frame = 0; frame < 300; frame++)
        {
            b.Step();
            if (player.Attacker.Timer.Start != swingStart)
            {
                swingStart = player.Attacker.Timer.Start;
                swings++;
            }
        }

        Assert.True(swings >= atLeast, $"{swings} swings");
        // The last swing may still be on its way to the hit frame.
        Assert.InRange(hits, swings - 1, swings);
    }

    [Fact]
    public void BrainReadinessAndForcedStates()
    {
        using var b = new Battlefield();
        var unit = b.Loose(Dummy, Vector3.Zero);
        var atBirth = (Status: (eBrainStatus?)null, Ready: false);
        // Subscribed before the first step, in which the birth happens. The status starts as null,
        // so a birth that never came would fail the check below.
        unit.OnBirth += u => atBirth = (u.Brain!.Status, u.BrainIsReady);
        b.Step();
        var brain = unit.Brain!;
        Assert.Equal((eBrainStatus.Idle, true), (atBirth.Status!.Value, atBirth.Ready));
        // Idle holds only at birth: by the end of the same step the brain has gone on to Path.
        Assert.Equal(eBrainStatus.Path, brain.Status);

        unit.BrainPause(true);
        Assert.False(unit.BrainIsReady);
        unit.BrainPause(false);
        foreach (var forced in new[] { eBrainStatus.Casting, eBrainStatus.Channelling, eBrainStatus.Stun })
        {
            // Each of these statuses has to last through 15 steps without the brain leaving it by
            // itself, and none of them counts as ready.
            unit.BrainStatus(forced);
            b.Step(15);
            Assert.Equal(forced, brain.Status);
            Assert.False(unit.BrainIsReady);
        }

        // Entering Idle (or Stun) leaves the attack cooldown at 0.21 s from that moment.
        unit.Attacker!.ResetCD(1f);
        unit.BrainStatus(eBrainStatus.Idle);
        Assert.Equal(0.21f, unit.Attacker.Timer.duration, 4);
        Assert.Equal(b.World.Time.Time, unit.Attacker.Timer.Start);
    }

    [Fact]
    public void TheHitFrameStrikesTheTargetRememberedWhenTheSwingStarted()
    {
        using var b = new Battlefield(seed: 3);
        var player = b.Player(new UnitRecipe { Health = 500f, Power = 10f, AttackSpeed = 0f, HitAt = 0.3f, Speed = 0f }, Vector3.Zero);
        var near = b.Enemy(Dummy with { Size = 0.5f }, new Vector3(1.2f, 0, 0));
        b.Step();
        // The attacker takes its target as the swing starts, so this moment is the zero point for
        // the timing below.
        b.Test.RunUntil(() => player.Attacker!.Target == near, 30);
        var swingAt = b.World.Time.Time;

        // A closer enemy appears mid-swing: the brain switches, the hit still lands on the first.
        var closer = b.Enemy(Dummy with { Size = 0.5f }, new Vector3(-0.9f, 0, 0));
        b.Test.RunUntil(() => near.Health!.Value < 100f, 60);
        // HitAt is 0.3 s at attack speed 0; the range allows for whole frames.
        Assert.InRange(b.World.Time.Time - swingAt, 0.28f, 0.4f);
        Assert.InRange(100f - near.Health!.Value, 9.5f, 10.5f);
        // Exactly full: the nearer enemy at 0.9 took nothing from a swing begun against the one at
        // 1.2.
        Assert.Equal(100f, closer.Health!.Value);
    }

    /// <summary>
    /// A chance of 0 gives the plain 10 and a chance of 1 gives 10 * 3 = 30. The 5 % margins, 9.5
    /// to 10.5 and 28.5 to 31.5, lie far apart, so the two cannot be confused.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(1f, 30f)]
    public void ACriticalHitMultipliesTheDamageByCritDamage(float critChance, float damage)
    {
        using var b = new Battlefield();
        b.Player(new UnitRecipe { Health = 500f, Power = 10f, CritChance = critChance, CritDamage = 3f, HitAt = 0.1f, Speed = 0f }, Vector3.Zero);
        var target = b.Enemy(Dummy, new Vector3(1f, 0, 0));
        b.Step();
        b.Test.RunUntil(() => target.Health!.Value < 100f, 60);
        Assert.InRange(100f - target.Health!.Value, damage * 0.95f, damage * 1.05f);
    }

    /// <summary>
    /// The bash chance is 1, so only the target decides. In the last row 5 health is less than the
    /// blow of about 10, and the target dies instead of being stunned.
    /// </summary>
    [Theory]
    [InlineData(true, 1000f, 1)]
    [InlineData(false, 1000f, 0)]
    [InlineData(true, 5f, 0)]
    public void ABashStunsOnlyAStunableTargetThatLivesThroughTheHit(bool stunable, float health, int stuns)
    {
        using var b = new Battlefield();
        var placed = 0;
        // The template's callback runs for each ring placed, which makes the count a count of
        // stuns.
        var ring = new Template("stun", _ => placed++);
        b.Player(new UnitRecipe { Health = 500f, Power = 10f, Bash = 1f, BashEffect = ring, HitAt = 0.1f, Speed = 0f }, Vector3.Zero);
        var target = b.Enemy(Dummy with { Health = health, Stunable = stunable }, new Vector3(1f, 0, 0));
        b.Step();
        b.Test.RunUntil(() => target.Health!.Value < health, 60);
        Assert.Equal(stuns, placed);
    }

    [Fact]
    public void DrainOnAKillingBlowHealsByWhatWasReallyTaken()
    {
        using var b = new Battlefield();
        var player = b.Player(new UnitRecipe { Health = 100f, Power = 30f, Drain = 0.5f, HitAt = 0.1f, Speed = 0f }, Vector3.Zero);
        var victim = b.Enemy(Dummy with { Health = 20f }, new Vector3(1f, 0, 0));
        b.Step();
        // The player has to be wounded first, or there would be no room for the healing to show.
        player.Health!.Hit(50f, eHitType.None, false);
        b.Test.RunUntil(() => victim.IsDead, 120);
        // The victim had 20 health, so half of 20 is drained and 50 becomes 60. Counting the full
        // blow of about 30 would give about 65.
        Assert.Equal(60f, player.Health.Value, 3);
    }

    [Fact]
    public void SplashStrikesTheOthersInRangeButNeverTheMainTarget()
    {
        using var b = new Battlefield(seed: 11);
        var player = b.Player(new UnitRecipe { Health = 500f, Power = 20f, Splash = 0.5f, HitAt = 0.1f, Speed = 0f, Size = 0.5f }, Vector3.Zero);
        // The armour makes the main target lose less than the full blow, so the check below shows
        // that splash is half of what it really lost.
        var main = b.Enemy(Dummy with { Armor = 5f }, new Vector3(0.9f, 0, 0));
        var beside = b.Enemy(Dummy, new Vector3(-1f, 0, 0.2f));
        var far = b.Enemy(Dummy, new Vector3(-8f, 0, 0));
        b.Step();
        b.Test.RunUntil(() => main.Health!.Value < 100f, 120);
        var taken = 100f - main.Health!.Value;
        // If the splash also struck the main target, its loss would grow and this half would no
        // longer match.
        Assert.Equal(taken * 0.5f, 100f - beside.Health!.Value, 2);
        Assert.Equal(100f, far.Health!.Value);
    }

    [Fact]
    public void AProjectileMissesATargetThatStepsAsideAndIsGoneAtTwoSeconds()
    {
        using var b = new Battlefield();
        var shot = new Template<Projectile>("arrow", root => root.AddComponent(new Projectile { speed = 6f }));
        var archer = b.Loose(Dummy with { AttackType = eAttackType.Range }, Vector3.Zero);
        var target = b.Loose(Dummy, new Vector3(0, 0, 8f));
        var still = b.Loose(Dummy, new Vector3(3f, 0, 0f));
        b.Step();

        var arrow = shot.Instantiate(b.World, Vector3.Zero, Quaternion.Identity);
        arrow.SetData(archer, target, 10f, false);
        b.Step();
        // The arrow is already in flight at the target's old place, 8 away along Z; it must not
        // follow or hit from afar.
        target.Transform.Position = new Vector3(4f, 0, 8f);
        // At speed 6 these 100 frames carry the arrow about 10, past the place where the target
        // stood, and it lives on until the time limit.
        b.Step(100);
        Assert.True(arrow.IsAlive);
        b.Test.RunUntil(() => !arrow.IsAlive, 30);
        Assert.Equal(100f, target.Health!.Value);
        // This is the world's clock, not the arrow's age, but the arrow was fired after a single
        // step, so the two are nearly equal.
        Assert.InRange(b.World.Time.Time, 2f, 2.1f);

        var hit = shot.Instantiate(b.World, Vector3.Zero, Quaternion.Identity);
        hit.SetData(archer, still, 10f, false);
        // The target 3 away is reached in about half a second, well within these 60 frames.
        b.Step(60);
        Assert.False(hit.IsAlive);
        // Exactly the 10 given to SetData, with no spread added. It also shows that the first
        // arrow did no harm to this bystander.
        Assert.Equal(90f, still.Health!.Value);
    }
}
