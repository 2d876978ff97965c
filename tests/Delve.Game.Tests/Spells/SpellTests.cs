/*
 * Checks how a spell is cast, refused, interrupted, upgraded and released on a unit in a simulated
 * battlefield. Tests place a unit whose recipe holds Recording data, step once, then fetch the
 * Spell components and drive them. Recording overrides the hooks that a spell calls and writes
 * each call into a list, so the tests compare the order of events as well as the end state. Timing
 * comes only from the explicit steps, which means step counts and the release frame depend on each
 * other.
 */
using System.Numerics;
using Delve.Game.Core;
using Delve.Game.Spells;
using Delve.Game.StatModel;
using Delve.Game.Units;
using Delve.Testing;

namespace Delve.Game.Tests.Spells;

public class SpellTests
{
    /// <summary>
    /// Costs in the tests are chosen against the 30 mana: 10 leaves 20, 30 leaves exactly nothing
    /// and 500 could not be paid.
    /// </summary>
    private static readonly UnitRecipe Caster = new() { Health = 100f, Mana = 30f, AttackType = eAttackType.None, CastAt = 0.3f };

    [Fact]
    public void ACastPaysInOrderAndTheSpellFrameReleasesIt()
    {
        using var b = new Battlefield();
        var data = new Recording { manaCost = 10, cooldown = 5f, animation = eAnimName.Spell1 };
        var unit = b.Loose(Caster with { Spells = [data] }, Vector3.Zero);
        b.Step();
        var spell = unit.GetComponent<Spell>()!;
        var ui = 0;
        spell.OnUpdateUI += _ => ui++;
        // The recipe needs the data before the unit exists, so Watch can only be set now. From
        // here the entries include the mana at the moment of each call.
        data.Watch = unit;

        Assert.True(spell.IsReady);
        Assert.Equal(0f, spell.Normal);
        Assert.True(spell.Cast());
        // The kind's start sees nothing spent yet; the release comes at the clip's frame.
        Assert.Equal(["try mana=30", "start mana=30 normal=0"], data.Calls);
        Assert.Equal(20f, unit.Mana!.Value);
        Assert.Equal(1f, spell.Normal);
        Assert.True(spell.IsActive);
        Assert.Equal(eBrainStatus.Casting, unit.Brain!.Status);
        Assert.Equal(1, ui);
        Assert.False(spell.IsReady);
        // The second attempt fails while the first is still running. The unchanged list checked
        // after the next 15 steps shows that it never reached OnTryCast.
        Assert.False(spell.Cast());

        b.Step(15);
        Assert.Equal(["try mana=30", "start mana=30 normal=0"], data.Calls);
        b.Step(5);
        // The status is read inside OnCast, so Idle here proves that the brain is freed before the
        // spell's effect runs.
        Assert.Equal("cast rank=0 brain=Idle", data.Calls[^1]);
        Assert.False(spell.IsActive);
        // Normal runs from 1 just after the cast to 0 when ready. With a 5 second cooldown, this
        // range means 0.25 to 0.75 seconds have passed, so the cooldown runs from the cast and not
        // from the release.
        Assert.InRange(spell.Normal, 0.85f, 0.95f);
        Assert.Equal(1, ui);
    }

    [Fact]
    public void ARefusedCastSpendsNothingAndAnUnanimatedOneReleasesBeforeTheNews()
    {
        using var b = new Battlefield();
        var refused = new Recording { manaCost = 10, cooldown = 5f, refuse = true };
        // No animation is set, so there is no clip frame to wait for and OnCast runs inside Cast
        // itself.
        var instant = new Recording { manaCost = 30, cooldown = 5f };
        var unit = b.Loose(Caster with { Spells = [refused, instant] }, Vector3.Zero);
        b.Step();
        var spells = unit.GetComponentsInChildren<Spell>();
        // The handler writes into the same list as the hooks, which is what lets the test see that
        // the event comes after the release.
        spells[1].OnUpdateUI += _ => instant.Calls.Add("ui");

        Assert.False(spells[0].Cast());
        Assert.Equal((30f, 0f), (unit.Mana!.Value, spells[0].Normal));
        // Exactly the cost left is enough, and leaves nothing.
        Assert.True(spells[1].IsReady);
        Assert.True(spells[1].Cast());
        Assert.Equal(["try", "start", "cast rank=0 brain=Idle", "ui"], instant.Calls);
        Assert.Equal(0f, unit.Mana.Value);
    }

    [Theory]
    [InlineData("paused")]
    [InlineData("Casting")]
    [InlineData("Channelling")]
    [InlineData("Stun")]
    [InlineData("dead")]
    public void NoSpellIsReadyWhileTheCasterCannotAct(string state)
    {
        using var b = new Battlefield();
        var unit = b.Loose(Caster with { Spells = [new Recording()] }, Vector3.Zero);
        b.Step();
        var spell = unit.GetComponent<Spell>()!;
        // Being ready first shows that the later refusal comes from the state and not from cost or
        // cooldown.
        Assert.True(spell.IsReady);
        switch (state)
        {
            case "paused":
                unit.BrainPause(true);
                break;
            case "dead":
                unit.Health!.Hit(1000f, eHitType.Physical, false);
                break;
            default:
                unit.BrainStatus(Enum.Parse<eBrainStatus>(state));
                break;
        }

        Assert.False(spell.IsReady);
        Assert.False(spell.Cast());
    }

    [Fact]
    public void ACastCutOffByAStunReleasesAtTheNextSpellFrameOnItsUnit()
    {
        using var b = new Battlefield();
        var first = new Recording { animation = eAnimName.Spell1 };
        var second = new Recording { animation = eAnimName.Spell2 };
        var unit = b.Loose(Caster with { Spells = [first, second] }, Vector3.Zero);
        b.Step();
        var spells = unit.GetComponentsInChildren<Spell>();
        Assert.True(spells[0].Cast());
        // Six steps stop short of the release, which the first test sees only after more than 15.
        b.Step(6);
        unit.BrainStatus(eBrainStatus.Stun);
        b.Step(60);
        Assert.True(spells[0].IsActive);
        Assert.DoesNotContain(first.Calls, c => c.StartsWith("cast", StringComparison.Ordinal));

        // A stunned caster has no ready spell, so the brain must be idle again before the second
        // cast can start.
        unit.BrainStatus(eBrainStatus.Idle);
        Assert.True(spells[1].Cast());
        b.Step(25);
        // The later cast's frame reaches every spell of the unit; the cut-off one lets go too.
        Assert.False(spells[0].IsActive);
        Assert.Single(first.Calls, c => c.StartsWith("cast", StringComparison.Ordinal));
        Assert.Single(second.Calls, c => c.StartsWith("cast", StringComparison.Ordinal));
    }

    [Fact]
    public void RanksStopAtTheFifthAndEveryUpgradeIsNews()
    {
        using var b = new Battlefield();
        var unit = b.Loose(Caster with { Spells = [new Recording()] }, Vector3.Zero);
        b.Step();
        var spell = unit.GetComponent<Spell>()!;
        var ui = 0;
        spell.OnUpdateUI += _ => ui++;
        Assert.Equal((0, "Lvl 1"), (spell.Rank, spell.RankString));
        // Upgrades one to four raise the rank from 0 to 4. The last two leave it there but still
        // raise the event, hence six notices.
        for (var i = 0; i < 6; i++)
        {
            spell.Upgrade();
        }

        Assert.Equal((4, "Lvl 5", 6), (spell.Rank, spell.RankString, ui));
    }

    [Theory]
    [InlineData(false, 12f)]
    [InlineData(true, 17f)]
    public void BuffsGivenByASpellReplaceOrStack(bool stack, float armor)
    {
        using var b = new Battlefield();
        var unit = b.Loose(Caster with { Armor = 10f, Spells = [new Recording()] }, Vector3.Zero);
        b.Step();
        var spell = unit.GetComponent<Spell>()!;
        spell.AddBuffToCaster(new Buff([new Modifier(5f, eBuffType.Add, eStatType.Armor)], 0f), stack);
        spell.AddBuffToCaster(new Buff([new Modifier(2f, eBuffType.Add, eStatType.Armor)], 0f), stack);
        Assert.Equal(armor, unit.Stats!.GetValue(eStatType.Armor));
    }

    [Fact]
    public void APerkCastAppliesTheKindFreeOfCostsButNotForTheDead()
    {
        using var b = new Battlefield();
        var data = new Recording { manaCost = 500, cooldown = 60f };
        var unit = b.Loose(Caster with { Spells = [data] }, Vector3.Zero);
        b.Step();
        var spell = unit.GetComponent<Spell>()!;
        // One upgrade makes the rank differ from its default, so the entries show that PerkCast
        // passes the current rank on.
        spell.Upgrade();
        spell.PerkCast();
        spell.PerkCast();
        // No test, no cost, no cooldown, and the brain is left as it was.
        Assert.Equal(["cast rank=1 brain=Path", "cast rank=1 brain=Path"], data.Calls);
        Assert.Equal((30f, 0f), (unit.Mana!.Value, spell.Normal));

        unit.Health!.Hit(1000f, eHitType.Physical, false);
        Assert.Equal(["cast rank=1 brain=Path", "cast rank=1 brain=Path", "death"], data.Calls);
        spell.PerkCast();
        // The count stays at two casts and one death, so the call on a dead caster never reached
        // OnCast.
        Assert.Equal(3, data.Calls.Count);
    }

    /// <summary>A kind that writes down what the spell asks of it.</summary>
    private sealed class Recording : SpellData
    {
        public bool refuse;

        public List<string> Calls { get; } = [];

        public Unit? Watch { get; set; }

        public override bool OnTryCast(Spell spell)
        {
            // The entry is written before the answer is given, so a refused attempt shows up in
            // the list too.
            Calls.Add(Watch is null ? "try" : $"try mana={Watch.Mana!.Value}");
            return !refuse;
        }

        public override void OnStartCast(Spell spell) =>
            Calls.Add(Watch is null ? "start" : $"start mana={Watch.Mana!.Value} normal={spell.Normal}");

        public override void OnCast(Spell spell) => Calls.Add($"cast rank={spell.Rank} brain={spell.Caster.Brain!.Status}");

        public override void OnDeath(Spell spell) => Calls.Add("death");
    }
}
