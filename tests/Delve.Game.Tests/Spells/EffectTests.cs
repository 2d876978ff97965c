/*
 * Checks how single spell effects live and end: their lifetime, their hold on a unit's brain, the
 * health they take and the tick listeners they leave behind. Place puts one effect into a fresh
 * Battlefield without casting a spell, except in the last test, which goes through a real caster.
 * The tests then step the world, 60 steps to a second, and look at the effect and its owner.
 * Counts of tick listeners are taken after a first step, so that what the battlefield adds itself
 * is already in them.
 */
using System.Numerics;
using Delve.Engine;
using Delve.Engine.Rendering;
using Delve.Game.Content;
using Delve.Game.Core;
using Delve.Game.Spells;
using Delve.Game.Units;
using Delve.Testing;

namespace Delve.Game.Tests.Spells;

public class EffectTests
{
    /// <summary>
    /// Neither attacks nor walks, so a change in its health or position comes from the effect under
    /// test.
    /// </summary>
    private static readonly UnitRecipe Dummy = new() { Health = 1000f, AttackType = eAttackType.None, Speed = 0f };

    /// <summary>
    /// An effect over time lasts its duration of 3 seconds whatever its particle says; an instant
    /// one has none and lasts as long as its particle, 0.75. The 0.15 seconds of slack allow for
    /// ticks that come less often than frames.
    /// </summary>
    [Theory]
    [InlineData(eEffectType.OverTime, 3f, 3f)]
    [InlineData(eEffectType.Instant, 0f, 0.75f)]
    public void AnEffectEndsOnTheFirstTickAtOrAfterItsLifetimeAndLeavesNoTickBehind(eEffectType type, float duration, float lifetime)
    {
        using var b = new Battlefield();
        var ticks = ProgramRun.Of(b.World).TickLists;
        b.Step();
        var before = ticks.FastUpdateCount;
        var effect = Place(b, new Effect { effectType = type, duration = duration }, particle: 0.75f);
        b.Step();
        var start = b.World.Time.Time;
        Assert.Equal(before + 1, ticks.FastUpdateCount);
        b.Test.RunUntil(() => !effect.IsAlive, 60 * 5);
        Assert.InRange(b.World.Time.Time - start, lifetime, lifetime + 0.15f);
        Assert.Equal(before, ticks.FastUpdateCount);
    }

    [Fact]
    public void AnAuraNeverTicksAndStaysUntilItsUnitGoes()
    {
        using var b = new Battlefield();
        var ticks = ProgramRun.Of(b.World).TickLists;
        var unit = b.Loose(Dummy, Vector3.Zero);
        b.Step();
        var before = ticks.FastUpdateCount;
        var aura = Place(b, new Effect { effectType = eEffectType.Aura, owner = unit }, parent: unit.Transform);
        // Three seconds pass with no listener added: nothing but the loss of its unit ends the
        // aura, which hangs below that unit's transform.
        b.Step(60 * 3);
        Assert.True(aura.IsAlive);
        Assert.Equal(before, ticks.FastUpdateCount);
        b.World.Destroy(unit.GameObject);
        b.Step();
        Assert.False(aura.IsAlive);
    }

    [Fact]
    public void ASecondStunRefreshesTheFirstAndADeathOutlastsTheStun()
    {
        using var b = new Battlefield();
        var unit = b.Loose(Dummy, Vector3.Zero);
        b.Step();
        var first = Place(b, new StunEffect { effectType = eEffectType.OverTime, duration = 1f, owner = unit }, parent: unit.Transform);
        b.Step(30);
        Assert.Equal(eBrainStatus.Stun, unit.Brain!.Status);
        var second = Place(b, new StunEffect { effectType = eEffectType.OverTime, duration = 2f, owner = unit }, parent: unit.Transform);
        b.Step();
        Assert.False(second.IsAlive);
        // The second stun hands its 2 seconds to the first, restarts its timer at the present time
        // and goes away itself.
        Assert.Equal((2f, b.World.Time.Time), (first.duration, first.Timer.Start));
        // These 90 steps are 1.5 seconds: past the end of the first stun's own 1 second, still
        // inside the refreshed 2.
        b.Step(60 + 30);
        Assert.True(first.IsAlive);
        Assert.Equal(eBrainStatus.Stun, unit.Brain.Status);

        unit.Health!.Hit(5000f, eHitType.Physical, false);
        b.Step();
        Assert.False(first.IsAlive);
        // The stun's end must not put the brain back to idle here, as it does for a living unit.
        Assert.Equal(eBrainStatus.Dead, unit.Brain.Status);
    }

    [Fact]
    public void AStunEndsInIdleAndItsMarkSpins()
    {
        using var b = new Battlefield();
        var unit = b.Loose(Dummy, Vector3.Zero);
        b.Step();
        var mark = b.World.CreateObject("mark");
        var stun = Place(b, new StunEffect { effectType = eEffectType.OverTime, duration = 0.5f, owner = unit, rot = mark }, parent: unit.Transform);
        // The mark can only be hung below the stun once Place has created the stun's object, while
        // the effect needs the reference to the mark from the start.
        mark.Transform.SetParent(stun.Transform, keepWorldPosition: false);
        b.Step(10);
        Assert.NotEqual(Quaternion.Identity, mark.Transform.LocalRotation);
        b.Test.RunUntil(() => !stun.IsAlive, 60);
        Assert.Equal(eBrainStatus.Idle, unit.Brain!.Status);
    }

    [Fact]
    public void AShareBurnTakesThatShareOfTheOwnersMaximumEachStrike()
    {
        using var b = new Battlefield();
        var player = b.Player(Dummy with { Health = 400f }, Vector3.Zero);
        var caster = b.Enemy(Dummy, new Vector3(0f, 0f, 30f));
        b.Step();
        var zone = Place(b, new AreaBurnEffect { effectType = eEffectType.OverTime, duration = 4f, range = 1f, tickTime = 1f, amount = 0.05f, buffType = eBuffType.Multiplier, caster = caster, owner = player });
        b.Test.RunUntil(() => player.Health!.Value < 400f, 60 * 4);
        // One strike takes 0.05 of the maximum of 400, which is 20. The wait stops at the first
        // loss of health, so a second strike cannot blur the sum.
        Assert.Equal(380f, player.Health!.Value, 2);
        Assert.True(zone.started);
    }

    [Fact]
    public void APushOnAUnitStandingOnItsCasterGoesNowhere()
    {
        using var b = new Battlefield();
        var caster = b.Placed(new UnitRecipe { Kind = Delve.Game.Content.Data.eUnitKind.Props }, new Vector3(1f, 0f, 1f));
        // Unit and caster share one point, so the offset between them has no direction. The
        // position must stay exactly equal, which a NaN from normalising zero would break, while
        // the brain is paused for the push as usual.
        var unit = b.Loose(Dummy, new Vector3(1f, 0f, 1f));
        b.Step();
        var push = Place(b, new KnockBackEffect { effectType = eEffectType.OverTime, duration = 0.3f, range = 5f, caster = caster, owner = unit }, parent: unit.Transform);
        b.Step(10);
        Assert.Equal(new Vector3(1f, 0f, 1f), unit.Transform.Position);
        Assert.True(unit.Brain!.Paused);
        b.Test.RunUntil(() => !push.IsAlive, 60);
        Assert.False(unit.Brain.Paused);
    }

    [Fact]
    public void EffectsAndUnitsThatAreGoneLeaveTheTickListsAsTheyWere()
    {
        using var b = new Battlefield();
        var ticks = ProgramRun.Of(b.World).TickLists;
        b.Step();
        var before = (ticks.UpdateCount, ticks.FastUpdateCount, ticks.SlowUpdateCount);
        // Both units join after the counts were taken, so their own listeners, the spell's and the
        // beam's must all be gone once they have died.
        var player = b.Player(Dummy, Vector3.Zero);
        var flay = new MindFlay { tickTime = 0.2f, data = [new MindFlay.Data { range = 20f, amount = 1f, duration = 0.8f }], effectPrefab = new("beam", r => r.AddComponent(new MindFlayEffect { line = r.AddComponent<LineRenderer>() })) };
        var warlock = b.Enemy(Dummy with { Mana = 50f, ManaRegen = 1f, Casters = [() => new CastOnCD { data = flay }] }, new Vector3(0f, 0f, 5f));
        b.Step(60);
        Assert.NotNull(warlock.GetComponent<Spell>()!.Effect);
        b.Step(60);
        warlock.Health!.Hit(5000f, eHitType.Physical, false);
        player.Health!.Hit(5000f, eHitType.Physical, false);
        b.Step(60);
        Assert.Equal(before, (ticks.UpdateCount, ticks.FastUpdateCount, ticks.SlowUpdateCount));
    }

    /// <summary>
    /// Instantiates the given effect at its parent, or at the world's origin without one, and
    /// returns it typed. The recipe adds that very object, so a template made here serves one
    /// placement only.
    /// </summary>
    private static T Place<T>(Battlefield b, T effect, float particle = 0f, Transform? parent = null)
        where T : Effect
    {
        var template = new Template<Effect>("effect", root =>
        {
            // The particle is handed over before the effect joins the object, so the effect has it
            // from its first moment there.
            if (particle > 0f)
            {
                var p = root.AddComponent<ParticleEffect>();
                p.Duration = particle;
                effect.particle = p;
            }

            root.AddComponent(effect);
        });
        return (T)template.Instantiate(b.World, parent?.Position ?? Vector3.Zero, Quaternion.Identity, parent);
    }
}
