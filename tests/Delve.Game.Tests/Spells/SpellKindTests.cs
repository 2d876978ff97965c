/*
 * Checks each kind of spell by what it does to units on a Battlefield: damage, healing, buffs,
 * pushes, summons and movement. A test gives a recipe its spell, steps once so the units are set
 * up, then fetches the Spell component. From there Cast takes the full way, with costs, animation
 * and a release some frames later, while PerkCast releases the spell at once. Small templates at
 * the end of the class supply the effects. Sixty steps make one second.
 */
using System.Numerics;
using Delve.Engine;
using Delve.Game.Content;
using Delve.Game.Content.Data;
using Delve.Game.Core;
using Delve.Game.Run;
using Delve.Game.Spells;
using Delve.Game.StatModel;
using Delve.Testing;

namespace Delve.Game.Tests.Spells;

public class SpellKindTests
{
    /// <summary>
    /// Spellpower 1 leaves a spell's amounts as written, and CastAt 0.3 puts the release of an
    /// animated cast about 18 steps after Cast. With no attack and no speed, only the spell under
    /// test acts.
    /// </summary>
    private static readonly UnitRecipe Hero = new() { Health = 100f, Mana = 100f, Spellpower = 1f, AttackType = eAttackType.None, CastAt = 0.3f, Speed = 0f };
    private static readonly UnitRecipe Dummy = new() { Health = 1000f, AttackType = eAttackType.None, Speed = 0f };

    [Fact]
    public void StrikeVariesTwiceRollsItsCritAndHealsByWhatItReallyTook()
    {
        using var b = new Battlefield();
        var strike = new Strike { levelsData = [new Strike.Data { range = 10f, amount = 100f, drain = 0.5f }], effectPrefab = Marker() };
        var player = b.Player(Hero with { Spells = [strike] }, Vector3.Zero);
        var tough = b.Enemy(Dummy, new Vector3(0f, 0f, 5f));
        b.Step();
        var spell = player.GetComponent<Spell>()!;
        spell.PerkCast();
        // Two variances of 0.95 to 1.05 multiply: 100 * 0.95 * 0.95 is 90.25 and 100 * 1.05 * 1.05
        // is 110.25. A single variance would stay within 95 to 105.
        Assert.InRange(tough.Health!.Max - tough.Health.Value, 90.25f, 110.25f);
        b.Step();
        var slash = spell.Effect!;
        // The effect starts at the caster's shooting point and faces the target's hit point; the
        // dot product allows only a tiny angle between the two directions.
        Assert.Equal(player.ShootPos, slash.Transform.Position);
        Assert.True(Vector3.Dot(slash.Transform.Forward, Vector3.Normalize(tough.HitPos - player.ShootPos)) > 0.999f);

        // A killing blow heals by the health it really removed: half of the 30 left.
        tough.Health.Hit(tough.Health.Value - 30f, eHitType.Physical, false);
        player.Health!.Hit(50f, eHitType.Physical, false);
        spell.PerkCast();
        Assert.True(tough.IsDead);
        // The hero stands at 50 after its own hit and gains 0.5 * 30, which makes 65. A drain
        // counted on the full strike of about 100 would bring it close to 100.
        Assert.Equal(65f, player.Health.Value, 3);
    }

    [Fact]
    public void StrikeDrawsItsFirstVarianceEvenWithNobodyInReach()
    {
        // Returns the next random value after either a strike that finds nobody or a single draw
        // made by hand. Both worlds start from seed 99 and take the same number of steps, so the
        // values agree only if the strike draws exactly once.
        float Next(bool cast)
        {
            using var b = new Battlefield(seed: 99);
            var strike = new Strike { levelsData = [new Strike.Data { range = 2f, amount = 10f }], manaCost = 10, cooldown = 5f };
            var player = b.Player(Hero with { Spells = [strike] }, Vector3.Zero);
            b.Enemy(Dummy, new Vector3(0f, 0f, 8f));
            b.Step();
            var spell = player.GetComponent<Spell>()!;
            if (cast)
            {
                Assert.True(spell.Cast());
                // Half a second is enough to pass the release at 0.3, where the spell looks for a
                // target; the enemy stands at 8 and the range is 2.
                b.Step(30);
                // Found nobody: the costs stay paid, no effect is made.
                Assert.Equal((90f, true), (player.Mana!.Value, spell.Normal > 0f));
                Assert.Null(spell.Effect);
            }
            else
            {
                b.World.Random.Range(0.95f, 1.05f);
                b.Step(30);
            }

            return b.World.Random.Value;
        }

        Assert.Equal(Next(cast: false), Next(cast: true));
    }

    [Fact]
    public void AreaBurnNeedsSomeoneInSightAndItsZoneWarnsBeforeItBurns()
    {
        using var b = new Battlefield();
        var burn = new AreaBurn { tickTime = 1f, amount = 10f, duration = 6f, manaCost = 20, effectPrefab = Zone() };
        var player = b.Player(Hero with { Spellpower = 2f, Spells = [burn] }, Vector3.Zero);
        var far = b.Enemy(Dummy, new Vector3(0f, 0f, 16f));
        b.Step();
        var spell = player.GetComponent<Spell>()!;
        // A refused cast must cost nothing. At 16 units the enemy is out of sight, at 9 it is
        // seen, and only then are the 20 mana due.
        Assert.False(spell.Cast());
        Assert.Equal(100f, player.Mana!.Value);

        far.Motor!.WrapTo(new Vector3(0f, 0f, 9f));
        Assert.True(spell.Cast());
        var zone = Assert.IsType<AreaBurnEffect>(spell.Effect);
        Assert.Equal(far.Transform.Position, zone.Transform.Position);
        // The spell fills in the zone's numbers from its own: the amount is 10 times the hero's
        // spellpower of 2. The zone template sets none of the three.
        Assert.Equal((20f, 1f, 6f), (zone.amount, zone.tickTime, zone.duration));
        var hits = new List<float>();
        far.Health!.OnValueChanged += _ => hits.Add(b.World.Time.TimeSinceSceneLoad);
        var start = b.World.Time.TimeSinceSceneLoad;
        // For the first two seconds the zone only warns. After five seconds in all it has burned
        // twice, near 3 and near 4 seconds, so the enemy has lost 2 * 20.
        b.Step(60 * 2);
        Assert.Empty(hits);
        Assert.False(zone.started);
        b.Step(60 * 3);
        Assert.True(zone.started);
        // About once a second after the warning, on the tenth-of-a-second grid.
        Assert.Equal(2, hits.Count);
        Assert.InRange(hits[0] - start, 3f, 3.3f);
        Assert.InRange(hits[1] - hits[0], 0.95f, 1.15f);
        Assert.Equal(1000f - 40f, far.Health.Value, 2);
    }

    [Fact]
    public void CrusherProtectsItsCasterThenSlamsEnemiesAndPropsAndPushesThem()
    {
        using var b = new Battlefield();
        var crusher = new Crusher { data = [new Crusher.Data { amount = 10f, distance = 1f, range = 3f }], knockBack = Push(), animation = eAnimName.Spell1 };
        var player = b.Player(Hero with { Spells = [crusher] }, Vector3.Zero);
        var near = b.Enemy(Dummy with { Speed = 3f }, new Vector3(2f, 0f, 0f));
        var far = b.Enemy(Dummy, new Vector3(8f, 0f, 0f));
        var crate = b.Placed(new UnitRecipe { Kind = eUnitKind.Props }, new Vector3(-2f, 0f, 0f));
        b.Step();
        var spell = player.GetComponent<Spell>()!;
        Assert.True(spell.Cast());
        Assert.True(player.immortal);
        // The protection begins with the cast and not with the slam, so this hit before the
        // release takes nothing.
        player.Health!.Hit(50f, eHitType.Physical, false);
        Assert.Equal(100f, player.Health.Value);
        // Twenty steps run just past the release at 0.3 seconds, and the protection must be gone
        // with it.
        b.Step(20);

        Assert.False(player.immortal);
        // A slam varies once, so 10 becomes 9.5 to 10.5. The enemy at 8 is outside the range of 3
        // and keeps its full health.
        Assert.InRange(near.Health!.Max - near.Health.Value, 9.5f, 10.5f);
        Assert.Equal(far.Health!.Max, far.Health.Value);
        Assert.True(crate.IsDead);
        // A destroyed prop also leaves the stage's list, not just its health behind.
        Assert.Empty(b.Stage.props);
        var push = near.GetComponentsInChildren<KnockBackEffect>().Single();
        // The push is already a child of the enemy after the slam, but it needs one more step
        // before it pauses the brain.
        b.Step();
        Assert.True(near.Brain!.Paused);
        b.Test.RunUntil(() => !push.IsAlive, 60);
        Assert.False(near.Brain.Paused);
        // Pushed well away, though it kept walking back to the fight all the while.
        Assert.InRange(near.Transform.Position.X, 3.2f, 5f);
    }

    [Fact]
    public void AStunThatCutsACrusherCastEndsItsProtectionAndItsDash()
    {
        using var b = new Battlefield();
        var crusher = new Crusher { data = [new Crusher.Data { amount = 10f, distance = 6f, range = 3f }], animation = eAnimName.Spell1 };
        var player = b.Player(Hero with { Speed = 3f, Spells = [crusher] }, Vector3.Zero);
        var near = b.Enemy(Dummy, new Vector3(2f, 0f, 0f));
        b.Step();
        var spell = player.GetComponent<Spell>()!;
        Assert.True(spell.Cast());
        // Five steps are well before the release at 0.3 seconds, so the stun lands in the middle
        // of the cast.
        b.Step(5);
        var stun = new Template<Effect>("stun", r => r.AddComponent(new StunEffect { effectType = eEffectType.OverTime, duration = 1f }));
        // The owner is set after the stun is created; the step that follows lets it take hold of
        // the brain.
        stun.Instantiate(b.World, player.HitPos, Quaternion.Identity, player.HitTransform).owner = player;
        b.Step();

        Assert.Equal(eBrainStatus.Stun, player.Brain!.Status);
        Assert.False(player.immortal);
        player.Health!.Hit(40f, eHitType.Physical, false);
        // The hit counts in full, 100 - 40, because the cut cast has taken its protection with it.
        Assert.Equal(60f, player.Health.Value);
        var at = player.Transform.Position;
        b.Step(30);
        Assert.Equal(at, player.Transform.Position);

        // The cut cast still waits for the caster's next release, as a cut cast does.
        Assert.True(spell.IsActive);
        // The enemy stands 2 units off, inside the range of 3, so its full health shows that the
        // slam never came.
        Assert.Equal(near.Health!.Max, near.Health.Value);
    }

    /// <summary>
    /// Player, friend and urn all stand 1 unit from the ogre, inside its range of 3, so only their
    /// side decides who is struck. A player's crusher breaks props as well; an enemy's leaves them
    /// whole.
    /// </summary>
    [Fact]
    public void AnEnemyCrusherStrikesOnlyThePlayer()
    {
        using var b = new Battlefield();
        var crusher = new Crusher { data = [new Crusher.Data { amount = 10f, range = 3f }] };
        var player = b.Player(Dummy, new Vector3(1f, 0f, 0f));
        var ogre = b.Enemy(Hero with { Faction = eFaction.Enemy, Spells = [crusher] }, Vector3.Zero);
        var friend = b.Enemy(Dummy, new Vector3(-1f, 0f, 0f));
        var urn = b.Placed(new UnitRecipe { Kind = eUnitKind.Props }, new Vector3(0f, 0f, 1f));
        b.Step();
        ogre.GetComponent<Spell>()!.PerkCast();
        Assert.True(player.Health!.Value < player.Health.Max);
        Assert.Equal(friend.Health!.Max, friend.Health.Value);
        Assert.False(urn.IsDead);
    }

    [Fact]
    public void MindFlayDrainsIntoItsCasterAndEndsWithItsTarget()
    {
        using var b = new Battlefield();
        var flay = new MindFlay { tickTime = 0.5f, data = [new MindFlay.Data { range = 10f, amount = 40f, duration = 5f, drainPercent = 50f }], effectPrefab = Beam() };
        var player = b.Player(Hero with { Spells = [flay] }, Vector3.Zero);
        // With 100 health the target survives two ticks of 40 and dies on the third, 1.5 seconds
        // in and long before the drain's 5 seconds are over.
        var target = b.Enemy(Dummy with { Health = 100f }, new Vector3(0f, 0f, 6f));
        var ticks = ProgramRun.Of(b.World).TickLists;
        b.Step();
        // Taken before the cast, so the equal count at the end proves that the beam has left the
        // list.
        var fast = ticks.FastUpdateCount;
        player.Health!.Hit(60f, eHitType.Physical, false);
        var spell = player.GetComponent<Spell>()!;
        spell.PerkCast();
        b.Step();
        var beam = Assert.IsType<MindFlayEffect>(spell.Effect);
        Assert.Equal(eBrainStatus.Channelling, player.Brain!.Status);
        Assert.Equal((40f, 5f, 50f, eEffectType.OverTime), (beam.amount, beam.duration, beam.percent, beam.effectType));
        var line = beam.line!;
        Assert.Equal(player.ShootPos, line.GetPosition(0));
        // The last vertex stops one segment short of the target.
        Assert.Equal(player.ShootPos + ((target.HitPos - player.ShootPos) * (7f / 8f)), line.GetPosition(7));

        // After 41 steps one tick has passed: the target is at 100 - 40, and the caster at 40 plus
        // half of 40.
        b.Step(40);
        Assert.Equal(60f, target.Health!.Value, 2);
        Assert.Equal(60f, player.Health.Value, 2);
        b.Step(90);
        Assert.True(target.IsDead);
        b.Step();
        Assert.False(beam.IsAlive);
        Assert.NotEqual(eBrainStatus.Channelling, player.Brain.Status);
        Assert.Equal(fast, ticks.FastUpdateCount);
    }

    [Fact]
    public void AStunnedCasterLetsGoOfItsDrain()
    {
        using var b = new Battlefield();
        var flay = new MindFlay { tickTime = 0.5f, data = [new MindFlay.Data { range = 10f, amount = 1f, duration = 5f }], effectPrefab = Beam() };
        var player = b.Player(Hero with { Spells = [flay] }, Vector3.Zero);
        b.Enemy(Dummy, new Vector3(0f, 0f, 6f));
        b.Step();
        var spell = player.GetComponent<Spell>()!;
        spell.PerkCast();
        b.Step();
        // The stun comes from outside while the caster is channelling. The beam must let go within
        // two steps, and its end must not overwrite the stun with another status.
        player.BrainStatus(eBrainStatus.Stun);
        b.Step(2);
        Assert.False(spell.Effect!.IsAlive);
        Assert.Equal(eBrainStatus.Stun, player.Brain!.Status);
    }

    [Fact]
    public void ADrainReleasedByACasterDyingInThatFrameNeverStarts()
    {
        using var b = new Battlefield();
        var flay = new MindFlay { tickTime = 0.2f, data = [new MindFlay.Data { range = 10f, amount = 10f, duration = 5f, drainPercent = 50f }], effectPrefab = Beam() };
        var player = b.Player(Dummy with { Health = 100f }, Vector3.Zero);
        var warlock = b.Enemy(Hero with { Faction = eFaction.Enemy, Spells = [flay] }, new Vector3(0f, 0f, 6f));
        b.Step();
        var spell = warlock.GetComponent<Spell>()!;
        spell.PerkCast();
        // No step lies between release and death, so the beam exists but has not begun. Starting
        // it now would set a dead brain to channelling and drain the player; the 60 steps leave
        // time for several ticks of 0.2 seconds.
        warlock.Health!.Hit(5000f, eHitType.Physical, false);
        b.Step(60);

        Assert.Equal(eBrainStatus.Dead, warlock.Brain!.Status);
        Assert.Equal(100f, player.Health!.Value);
        Assert.False(spell.Effect!.IsAlive);
    }

    /// <summary>
    /// The same amount of 20 means 20% of the maximum of 500, which is 100, or plain 20 points.
    /// From 200 health that leads to 300 or 220, and the description follows the same choice.
    /// </summary>
    [Theory]
    [InlineData(eBuffType.Multiplier, 100f, "Recovers 20% of health")]
    [InlineData(eBuffType.Add, 20f, "Recovers 20 points of health")]
    public void SelfHealByShareOrByPoints(eBuffType kind, float healed, string text)
    {
        using var b = new Battlefield();
        var heal = new SelfHeal { buffType = kind, data = [new SelfHeal.Data { amount = 20f }] };
        var player = b.Player(Hero with { Health = 500f, Spells = [heal] }, Vector3.Zero);
        b.Step();
        player.Health!.Hit(300f, eHitType.Physical, false);
        var spell = player.GetComponent<Spell>()!;
        spell.PerkCast();
        Assert.Equal(200f + healed, player.Health.Value, 3);
        Assert.Equal(text, spell.Description);
    }

    [Fact]
    public void SelfBubbleReadsItsLastRecordPastTheTableAndLastsThatLong()
    {
        using var b = new Battlefield();
        var bubble = new SelfBubble { buff = new Buff([new Modifier(5f, eBuffType.Add, eStatType.Armor)], 0f), data = [new SelfBubble.Data { duration = 1f }, new SelfBubble.Data { duration = 2f }] };
        var player = b.Player(Hero with { Spells = [bubble] }, Vector3.Zero);
        b.Step();
        var spell = player.GetComponent<Spell>()!;
        // Four upgrades go past a table of two records; the last one, with 2 seconds, stays in
        // force.
        for (var i = 0; i < 4; i++)
        {
            spell.Upgrade();
        }

        spell.PerkCast();
        // The buff is built with a duration of 0 and gets the record's 2 seconds when it is cast.
        Assert.Equal((2f, 5f), (bubble.buff.duration, player.Stats!.GetValue(eStatType.Armor)));
        Assert.Equal("Increases the duration", spell.Description);
        // These 155 steps are about 2.6 seconds, enough for a buff of 2 seconds to run out.
        b.Step(60 * 2 + 35);
        Assert.Equal(0f, player.Stats.GetValue(eStatType.Armor));
    }

    [Fact]
    public void APickedSelfBuffSwapsTheLastRanksBuffForTheNewOne()
    {
        using var b = new Battlefield();
        var might = new SelfBuff
        {
            description = "Hits harder",
            data = [.. new[] { 2f, 5f }.Select(v => new SelfBuff.Data { buffs = new Buff([new Modifier(v, eBuffType.Add, eStatType.Armor)], 0f) })],
        };
        var player = b.Player(Hero with { Spells = [might] }, Vector3.Zero);
        b.Step();
        var spell = player.GetComponent<Spell>()!;
        // The old buff must go before the new one comes: armor reads 2, 5, 5, where adding them up
        // would give 2, 7, 12. The third cast lies past the table and reuses its last record.
        foreach (var armor in new[] { 2f, 5f, 5f })
        {
            spell.PerkCast();
            spell.Upgrade();
            Assert.Equal(armor, player.Stats!.GetValue(eStatType.Armor));
        }

        Assert.Equal("Hits harder", spell.Description);
    }

    [Fact]
    public void ASplitOnDeathKeepsTheStageGoingUntilTheLastPieceDies()
    {
        using var b = new Battlefield();
        var piece = Battlefield.Template(Dummy with { Health = 5f }, "piece");
        var split = new SpawnOnDeath { units = [piece, piece] };
        b.Player(Dummy, new Vector3(0f, 0f, -20f));
        var slime = b.Enemy(Dummy with { Spells = [split] }, Vector3.Zero);
        b.Step();
        var finished = 0;
        b.Stage.OnFinish += () => finished++;
        slime.Health!.Hit(5000f, eHitType.Physical, false);

        // The pieces must be among the enemies before the slime's death is settled, or the stage
        // would see no one left and finish too early. They appear 2 units from where it stood.
        Assert.Equal(0, finished);
        Assert.Equal(2, b.Stage.enemies.Count);
        Assert.All(b.Stage.enemies, u => Assert.Equal(2f, Vector3.Distance(u.Transform.Position, Vector3.Zero), 3));
        b.Step();
        // Iterates over a copy, because each death takes a unit out of the stage's list.
        foreach (var u in b.Stage.enemies.ToList())
        {
            u.Health!.Hit(100f, eHitType.Physical, false);
        }

        Assert.Equal(1, finished);
    }

    [Fact]
    public void ASummonSpawnsItsLineAtTheSpawnAreas()
    {
        using var b = new Battlefield();
        var imp = Battlefield.Template(Dummy, "imp");
        var call = new SpawnUnit { unit = new UnitSpawnData { unit = imp, min = 2, max = 4 } };
        var summoner = b.Enemy(Hero with { Faction = eFaction.Enemy, Spells = [call] }, Vector3.Zero);
        b.Step();
        var spell = summoner.GetComponent<Spell>()!;
        spell.PerkCast();
        // Without a spawn area the call brings nobody, and the summoner stays the only enemy.
        Assert.Single(b.Stage.enemies);

        var area = b.SpawnArea(new Vector3(5f, 0f, 5f));
        for (var i = 0; i < 6; i++)
        {
            var before = b.Stage.enemies.Count;
            spell.PerkCast();
            // The maximum of 4 is exclusive, so a call brings 2 or 3 units.
            Assert.InRange(b.Stage.enemies.Count - before, 2, 3);
        }

        // The first enemy is the summoner itself, which stands elsewhere.
        Assert.All(b.Stage.enemies.Skip(1), u => Assert.Equal(area.Transform.Position, u.Transform.Position));
    }

    /// <summary>However content makes units call and split, one stage holds a bounded number of living enemies.</summary>
    [Fact]
    public void SummonsAndSplitsStopAtTheStagesBoundOfLivingEnemies()
    {
        using var b = new Battlefield();
        var piece = Battlefield.Template(Dummy with { Health = 5f }, "piece");
        var slime = Battlefield.Template(Dummy with { Health = 5f, Spells = [new SpawnOnDeath { units = [piece, piece] }] }, "slime");
        var call = new SpawnUnit { unit = new UnitSpawnData { unit = slime, min = 100, max = 100 } };
        b.Player(Dummy, new Vector3(0f, 0f, -20f));
        var summoner = b.Enemy(Hero with { Faction = eFaction.Enemy, Spells = [call] }, Vector3.Zero);
        b.SpawnArea(new Vector3(5f, 0f, 5f));
        b.Step();
        var spell = summoner.GetComponent<Spell>()!;
        // Ten calls ask for a hundred slimes each, far more than the stage takes. The summoner
        // counts towards the bound too.
        for (var i = 0; i < 10; i++)
        {
            spell.PerkCast();
        }

        Assert.Equal(Stage.MaxLivingEnemies, b.Stage.enemies.Count);
        b.Step();

        // A split releases only what fits: the splitter still counts while its pieces come out.
        var slimes = b.Stage.enemies.Where(u => u != summoner).Take(2).ToList();
        slimes[0].Health!.Hit(100f, eHitType.Physical, false);
        // The stage was full and the dying slime still held its place, so no piece fitted; its
        // removal then leaves one place free.
        Assert.Equal((Stage.MaxLivingEnemies - 1, 0), (b.Stage.enemies.Count, b.Stage.enemies.Count(u => u.GameObject.Name == "piece")));
        slimes[1].Health!.Hit(100f, eHitType.Physical, false);
        // Now one place was free, so one of the two pieces came out before the second slime left,
        // and the count is again one below the bound.
        Assert.Equal((Stage.MaxLivingEnemies - 1, 1), (b.Stage.enemies.Count, b.Stage.enemies.Count(u => u.GameObject.Name == "piece")));
    }

    [Fact]
    public void BlinkLandsExactlyItsRangeFromTheStagesPathPointWithAFlashAtTheStart()
    {
        using var b = new Battlefield();
        var path = b.World.CreateObject("path", b.Stage.Transform);
        path.Transform.Position = new Vector3(3f, 0f, 3f);
        // The blink measures from this point and not from the caster or the player, who stand far
        // from it on purpose.
        b.Stage.path = path.Transform;
        var blink = new Blink { range = 4f, animation = eAnimName.Spell1, effectPrefab = Marker() };
        var phantom = b.Enemy(Hero with { Faction = eFaction.Enemy, Spells = [blink] }, new Vector3(-10f, 0f, 0f));
        b.Player(Dummy, new Vector3(20f, 0f, 20f));
        b.Step();
        var spell = phantom.GetComponent<Spell>()!;
        Assert.True(spell.Cast());
        // Checked right after Cast: the flash hangs on the caster while it is still at its
        // starting place, before the release moves it.
        Assert.Same(phantom.HitTransform, spell.Effect!.Transform.Parent);
        b.Step(25);
        var p = phantom.Transform.Position;
        // Height is left out: the distance of 4 is measured on the ground plane from the path
        // point at (3, 3).
        Assert.Equal(4f, Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(3f, 3f)), 2);
    }

    /// <summary>
    /// A bare effect that lasts one second, long enough for a test to look at it. As in the
    /// templates below, the effect is created inside the recipe, so every instance gets its own.
    /// </summary>
    internal static Template<Effect> Marker() => new("marker", root => root.AddComponent(new Effect { effectType = eEffectType.OverTime, duration = 1f }));

    /// <summary>
    /// Only the type and the radius are set; the spell that makes the zone supplies its amount,
    /// tick time and duration.
    /// </summary>
    private static Template<Effect> Zone() => new("zone", root => root.AddComponent(new AreaBurnEffect { effectType = eEffectType.OverTime, range = 2f }));

    private static Template<Effect> Push() => new("push", root => root.AddComponent(new KnockBackEffect { effectType = eEffectType.OverTime, duration = 0.5f, range = 3f }));

    private static Template<Effect> Beam() => new("beam", root =>
    {
        // The line is added first so that the effect can be given it; max sets how many vertices
        // the beam test finds on it.
        var line = root.AddComponent<Delve.Engine.Rendering.LineRenderer>();
        root.AddComponent(new MindFlayEffect { max = 8, line = line });
    });
}
