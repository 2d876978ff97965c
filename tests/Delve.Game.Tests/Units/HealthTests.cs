/*
 * Drives a unit's health and mana on a small built-in battlefield and checks damage, healing,
 * death order, changes of maximum and regeneration. Each test makes one unit with Ready, acts on
 * its Health or Mana directly, and steps the world when time must pass. A step is one frame of
 * 1/60 s, so 60 steps are one second. Regeneration checks use ranges, because the tick that falls
 * on the edge of the period may or may not count.
 */
using System.Numerics;
using Delve.Engine;
using Delve.Game.Core;
using Delve.Game.Run;
using Delve.Game.Units;
using Delve.Testing;

namespace Delve.Game.Tests.Units;

public class HealthTests
{
    /// <summary>
    /// The unit has no animator, as HitAt is null, and is on no list, so nothing else in the scene
    /// acts on it. One frame passes before the caller touches its health.
    /// </summary>
    private static Unit Ready(Battlefield b, UnitRecipe recipe)
    {
        var unit = b.Loose(recipe with { HitAt = null }, Vector3.Zero);
        b.Step();
        return unit;
    }

    /// <summary>
    /// Each point takes 10 % off: armour 5 halves a physical 100 to 50, and armour 12 stops at 0
    /// instead of healing. Negative armour adds damage, so -5 turns 10 into 15. Armour does nothing
    /// against magic; resist 3 leaves 70 of 100.
    /// </summary>
    [Theory]
    [InlineData(eHitType.Physical, 5f, 0f, 100f, 50f)]
    [InlineData(eHitType.Physical, 12f, 0f, 100f, 0f)]
    [InlineData(eHitType.Physical, -5f, 0f, 10f, 15f)]
    [InlineData(eHitType.Magic, 5f, 0f, 100f, 100f)]
    [InlineData(eHitType.Magic, 0f, 3f, 100f, 70f)]
    public void ArmourAndResistanceTakeTenPercentAPoint(eHitType type, float armor, float resist, float hit, float removed)
    {
        using var b = new Battlefield();
        var unit = Ready(b, new UnitRecipe { Health = 1000f, Armor = armor, Resist = resist });
        var e = unit.Health!.Hit(hit, type, isCrit: false);
        Assert.Equal(removed, e.armorPass, 3);
        Assert.Equal(removed, e.actual, 3);
        Assert.Equal(1000f - removed, unit.Health.Value, 3);
    }

    [Fact]
    public void AKillingHitRaisesTheChangeBeforeTheDeathSequence()
    {
        using var b = new Battlefield();
        var order = new List<string>();
        // The build callback runs for each coin made, which is how the drops get into the order
        // list.
        b.Manager.coinPrefab = new Template<PickAble>("coin", root =>
        {
            order.Add("coin");
            root.AddComponent<PickAble>();
        });
        var unit = Ready(b, new UnitRecipe { Health = 20f, Rewards = new Rewards(0, 0, 2, 2) });
        unit.Health!.OnValueChanged += h => order.Add($"changed {h.Value}");
        unit.OnBeforDeath += _ => order.Add("before death");
        unit.OnDeath += _ => order.Add("death");
        var e = unit.Health.Hit(30f, eHitType.Physical, isCrit: false);
        // armorPass is the damage left after armour, 30 here with none; actual is what health
        // could still lose, 20.
        Assert.Equal((30f, 20f), (e.armorPass, e.actual));
        // The rewards are on the floor before anyone hears of the death.
        Assert.Equal(["changed 0", "coin", "coin", "before death", "death"], order);
        Assert.True(unit.IsDead);
        Assert.False(unit.GameObject.ActiveSelf);

        // The dead ignore hits and heals alike.
        var after = unit.Health.Hit(5f, eHitType.Physical, false);
        unit.Health.Heal(50f, false, false);
        Assert.Equal((0f, 0f, 0f), (after.actual, after.armorPass, unit.Health.Value));
    }

    [Fact]
    public void AnImmortalUnitIgnoresDamageButTakesHeals()
    {
        using var b = new Battlefield();
        var unit = Ready(b, new UnitRecipe { Health = 100f, Immortal = true });
        // Immortality is lifted for one hit to bring health to 60, since a heal at full health
        // would show nothing.
        unit.immortal = false;
        unit.Health!.Hit(40f, eHitType.Physical, false);
        unit.immortal = true;
        var e = unit.Health.Hit(50f, eHitType.Magic, false);
        Assert.Equal((0f, 0f, 60f), (e.actual, e.armorPass, unit.Health.Value));
        unit.Health.Heal(25f, false, false);
        Assert.Equal(85f, unit.Health.Value);
    }

    [Fact]
    public void SetMaxHealsByTheRiseAndClampsOnAFall()
    {
        using var b = new Battlefield();
        var unit = Ready(b, new UnitRecipe { Health = 100f });
        var health = unit.Health!;
        health.Hit(20f, eHitType.None, false);
        // Health is 80 of 100, and the rise of 50 is added to it as well, giving 130. The fall to
        // 100 then cuts the value, and a maximum of 0 kills.
        health.SetMax(150f);
        Assert.Equal(130f, health.Value);
        health.SetMax(100f);
        Assert.Equal(100f, health.Value);
        health.SetMax(0f);
        Assert.True(unit.IsDead);
    }

    [Fact]
    public void RegenerationFollowsItsStatToZeroAndBack()
    {
        using var b = new Battlefield();
        var unit = Ready(b, new UnitRecipe { Health = 200f, HealthRegen = 1f });
        var stats = unit.Stats!;
        var health = unit.Health!;
        Assert.True(health.IsBound);
        health.Hit(50f, eHitType.None, false);
        // Five ticks a second, each 1 % of the 200 maximum.
        b.Step(60);
        // Five ticks of 2 make 10; the range leaves one tick of slack on either side.
        Assert.InRange(health.Value, 150f + 8f, 150f + 12f);

        stats.hRegen.BaseValue = 0f;
        stats.hRegen.SetRate(1f);
        // At a rate of zero the health lets go of its ticking altogether, and a later positive
        // rate must bind it again.
        Assert.False(health.IsBound);
        var before = health.Value;
        b.Step(60);
        Assert.Equal(before, health.Value);

        stats.hRegen.BaseValue = 2f;
        stats.hRegen.SetRate(1f);
        Assert.True(health.IsBound);
        b.Step(30);
        Assert.True(health.Value > before);
    }

    [Fact]
    public void ManaRegeneratesOnlyIfTheUnitWasBornWithManaAndNeverPastTheMaximum()
    {
        using var b = new Battlefield();
        var caster = Ready(b, new UnitRecipe { Mana = 100f });
        caster.Stats!.mRegen.BaseValue = 5f;
        caster.Mana!.Use(60);
        b.Step(60);
        // 40 is left after the use, and five ticks of 5 % of 100 add about 25.
        Assert.InRange(caster.Mana.Value, 40f + 20f, 40f + 30f);
        Assert.True(caster.Mana.IsEnough((int)caster.Mana.Value));
        caster.Mana.Use(1000);
        Assert.Equal(0f, caster.Mana.Value);

        caster.Mana.Value = 80f;
        caster.Mana.SetMax(50f);
        // Unlike health, mana above a lowered maximum is not cut; regeneration just adds nothing
        // to it.
        Assert.Equal(80f, caster.Mana.Value);
        b.Step(30);
        Assert.Equal(80f, caster.Mana.Value);

        var plain = Ready(b, new UnitRecipe { Mana = 0f });
        plain.Stats!.mRegen.BaseValue = 5f;
        // A maximum gained later does not start regeneration in a unit that began with no mana.
        plain.Mana!.SetMax(10f);
        b.Step(30);
        Assert.Equal(0f, plain.Mana.Value);
    }
}
