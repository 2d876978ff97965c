/*
 * Runs arena fights frame by frame at 60 frames a second under fixed seeds, and checks who wins,
 * when things happen and what is left afterwards. Some tests load shipped content; the others
 * describe a few units with a ContentBuilder and pass them to the Arena helper that builds a
 * scene, steps it once and hands back the player and the stage. Tests then advance the world with
 * Step, Run or RunUntil and read the state. Expected times carry a tolerance of a frame or two,
 * because events are seen only at frame ends.
 */
using System.Numerics;
using Delve.Engine;
using Delve.Engine.Animation;
using Delve.Engine.Rendering;
using Delve.Game.Content;
using Delve.Game.Content.Data;
using Delve.Game.Core;
using Delve.Game.Run;
using Delve.Game.Scenes;
using Delve.Game.Units;
using Delve.Testing;

namespace Delve.Game.Tests.Scenes;

public class ArenaTests
{
    private const float Dt = 1f / 60f;

    [Fact]
    public void TheShippedFightPlaysToAnEndAndDeathsLeaveTheStageInOrder()
    {
        using var t = new TestWorld(seed: 3);
        GameScenes.Register(t.World);
        t.World.LoadScene(ArenaScene.Name);
        t.Step(Dt);
        var arena = Arena(t.World);
        var stage = SceneManager.ActiveStage!;
        var player = SceneManager.Player!;
        // The enemies and the chest, which joins its stage when it first runs.
        var listed = stage.enemies.Count;
        Assert.Equal(GameContent.Current.Templates.ArenaEnemies.Count + 1, listed);
        Assert.Single(stage.enemies.OfType<Chest>());
        Assert.Equal(3, stage.props.Count);
        Assert.Equal(eFaction.Player, player.faction);
        Assert.Equal(ePathType.None, player.pathType);

        var seen = new List<string>();
        // Only units listed at this point are watched. Those summoned or split off later add
        // nothing to the log, which is why its final length is two lines for each unit counted in
        // listed.
        foreach (var enemy in stage.enemies.ToList())
        {
            enemy.OnBeforDeath += u => seen.Add($"before {u.Name} listed={stage.enemies.Contains(u)}");
            // The stage subscribed first, so by now it has let the unit go; the object is still up.
            enemy.OnDeath += u => seen.Add($"death {u.Name} listed={stage.enemies.Contains(u)} active={u.GameObject.ActiveSelf}");
        }

        // The limit is 7200 frames, two minutes of game time.
        t.RunUntil(() => arena.IsOver, maxFrames: 60 * 120, Dt);

        var result = t.World.ActiveScene.Find("Result")!;
        Assert.True(result.ActiveSelf);
        // Under this seed the hero beats them all, the summoned and the split ones too.
        Assert.Equal(eFaction.Player, arena.Winner);
        Assert.Empty(stage.enemies);
        Assert.False(player.IsDead);
        Assert.Equal(ArenaController.PlayerWins, result.GetComponent<Delve.Engine.Ui.Label>()!.Text);

        Assert.Equal(2 * listed, seen.Count);
        // Even entries are the lines written before a death and odd ones those written at it. This
        // pairing also requires that no other watched unit's events fall between the two of one
        // unit.
        for (var i = 0; i < seen.Count; i += 2)
        {
            Assert.EndsWith("listed=True", seen[i], StringComparison.Ordinal);
            Assert.EndsWith("listed=False active=True", seen[i + 1], StringComparison.Ordinal);
        }

        Assert.Equal("Enemies left: 0", t.World.ActiveScene.Find("Enemies Left")!.GetComponent<Delve.Engine.Ui.Label>()!.Text);
    }

    [Fact]
    public void WhenTheHeroFallsTheEnemiesWinAndTheHeroIsTakenOffTheField()
    {
        var hero = UnitContent.Unit(0, "Hero", eFaction.Player);
        // Power 0 against 40 decides the fight for the brutes, and both of them must still be
        // listed at the end.
        hero.stats!.power = 0f;
        var brute = UnitContent.Unit(1, "Brute");
        brute.stats!.power = 40f;
        // The enemies are centred at z = -5, two units from the player's start at z = -7, so
        // little time goes into walking.
        using var t = Arena(new ContentBuilder().Unit(hero).Unit(brute, UnitContent.Rig(1, hitAt: 0.2f)), ["Brute", "Brute"], out var player, out var stage, new Vector3(0f, 0f, -5f));
        var arena = Arena(t.World);

        t.RunUntil(() => arena.IsOver, maxFrames: 60 * 30, Dt);

        Assert.Equal(eFaction.Enemy, arena.Winner);
        Assert.True(player.IsDead);
        Assert.False(player.GameObject.ActiveSelf);
        Assert.Equal(2, stage.enemies.Count);
        Assert.Equal(ArenaController.EnemiesWin, t.World.ActiveScene.Find("Result")!.GetComponent<Delve.Engine.Ui.Label>()!.Text);
    }

    [Fact]
    public void ThePlayerWalksToEightTenthsOfItsRangeAndStrikesAtTheHitFrame()
    {
        var hero = UnitContent.Unit(0, "Hero", eFaction.Player);
        // Without critical hits the damage stays in the narrow band checked below: 5 less or plus
        // 5 % is 4.75 to 5.25.
        hero.stats!.critChance = 0f;
        var dummy = Dummy(1);
        using var t = Arena(new ContentBuilder().Unit(hero, UnitContent.Rig(0, hitAt: 0.35f)).Unit(dummy), ["Dummy"], out var player, out var stage);
        var target = stage.enemies[0];
        // Kept so that the weapon's rotation at the strike can be compared with its pose before
        // the fight.
        var rest = player.Transform.Find("Weapon")!.LocalRotation;
        float? started = null;
        float startDistance = 0f;
        float? struck = null;
        var weaponAtStrike = Quaternion.Identity;
        var damage = 0f;
        // Only the first drop below full health is recorded. The rotation is read inside the
        // handler because it must be the one at the very moment of the hit, not at the end of the
        // frame.
        target.Health!.OnValueChanged += h =>
        {
            if (struck is null && h.Value < h.Max)
            {
                struck = t.World.Time.Time;
                damage = h.Max - h.Value;
                weaponAtStrike = player.Transform.Find("Weapon")!.LocalRotation;
            }
        };

        for (var f = 0; f < 60 * 10 && struck is null; f++)
        {
            t.Step(Dt);
            // The first frame with a target marks the start of the attack, and the distance is
            // taken then, before the strike lands.
            if (started is null && player.Attacker!.Target is not null)
            {
                started = t.World.Time.Time;
                startDistance = target.Distance(player.Transform.Position);
            }
        }

        Assert.NotNull(started);
        Assert.NotNull(struck);
        // It walked from 12 units away and stopped inside its range, near 0.8 of it.
        Assert.InRange(startDistance, (0.8f * player.AttackRange) - 0.25f, player.AttackRange);
        // The rig hits 0.35 s into the swing. Both moments are seen to the nearest frame, so two
        // frames either way are allowed, about 0.317 to 0.383 s.
        Assert.InRange(struck!.Value - started!.Value, 0.35f - (2 * Dt), 0.35f + (2 * Dt));
        // Power 2 at level 0 is 5, varied by up to 5 %.
        Assert.InRange(damage, 4.75f, 5.25f);
        Assert.NotEqual(rest, weaponAtStrike);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnArchersShotFliesStraightAndMissesATargetThatSidesteps(bool sidestep)
    {
        // A dummy neither walks nor strikes, so the hero leaves the line of fire only when the
        // test moves it.
        var hero = Dummy(0);
        hero.faction = eFaction.Player;
        hero.stats!.health = 100f;
        var archer = UnitContent.Unit(1, "Archer", attackType: eAttackType.Range);
        archer.pathType = ePathType.CantMove;
        archer.projectile = new ProjectileId(0);
        var content = new ContentBuilder().Unit(hero).Unit(archer).Projectile(UnitContent.Projectile(0, speed: 10f));
        // The archer stands at z = 1 and the hero at z = -7. At speed 10 the 8 units take about
        // 0.8 s, which leaves time to sidestep after the launch.
        using var t = Arena(content, ["Archer"], out var player, out _, enemyAt: new Vector3(0f, 0f, 1f));

        Projectile? shot = null;
        t.RunUntil(() => (shot = Find<Projectile>(t.World)) is not null, 60 * 5, Dt);
        var launched = t.World.Time.Time;
        var from = shot!.Transform.Position;
        Assert.NotNull(shot.particle);
        if (sidestep)
        {
            // Moved 3 units sideways once the shot is in the air; a shot that followed its target
            // would still hit.
            player.Motor!.WrapTo(player.Transform.Position + new Vector3(3f, 0f, 0f));
        }

        t.Step(Dt);
        var flown = Vector3.Distance(from, shot.Transform.Position);
        // At speed 10 one frame covers about 0.167 units, and a tenth either way is allowed.
        Assert.InRange(flown, 10f * Dt * 0.9f, 10f * Dt * 1.1f);

        var hp = player.Health!.Value;
        // Two endings stop the wait: a miss destroys the shot when its time runs out, about 2 s
        // after launch, while a hit disables the component and keeps the object until its trail is
        // gone.
        t.RunUntil(() => !shot.IsAlive || !shot.Enabled, 60 * 3, Dt);
        if (sidestep)
        {
            Assert.False(shot.IsAlive);
            Assert.InRange(t.World.Time.Time - launched, 2f - Dt, 2f + (2 * Dt));
            Assert.Equal(player.Health.Max, player.Health.Value);
        }
        else
        {
            Assert.True(player.Health.Value < hp);
            // The trail fades before the shot goes.
            Assert.True(shot.IsAlive);
            Assert.False(shot.particle!.IsEmitting);
            // Half a second is enough for the trail to fade and the object to be destroyed.
            t.Run(30, Dt);
            Assert.False(shot.IsAlive);
        }
    }

    [Fact]
    public void ABashPutsTheStunRingOnItsTargetForTheEffectsDuration()
    {
        var hero = Dummy(0);
        hero.faction = eFaction.Player;
        var brute = UnitContent.Unit(1, "Brute");
        brute.stats!.bash = 0.5f;
        // The id must match the effect registered with the content below, as the brute refers to
        // it only by number.
        brute.effecs.bashEffect = new EffectId(2);
        var content = new ContentBuilder().Unit(hero).Unit(brute).Effect(UnitContent.Stun(2));
        using var t = Arena(content, ["Brute"], out var player, out _, enemyAt: new Vector3(0f, 0f, -5f));

        Delve.Game.Spells.Effect? ring = null;
        // The effect is parented to the unit it affects, so it is looked for among the player's
        // children.
        t.RunUntil(() => (ring = player.GetComponentsInChildren<Delve.Game.Spells.Effect>().FirstOrDefault()) is not null, 60 * 5, Dt);
        var placed = t.World.Time.Time;
        Assert.Same(player, ring!.owner);
        Assert.Null(ring.caster);
        Assert.Same(player.Transform, ring.Transform.Parent);
        Assert.Equal(player.HitPos, ring.Transform.Position);
        Assert.NotEmpty(ring.GetComponentsInChildren<ShapeRenderer>());

        // The stun is read one frame after the ring is found, not on the frame of its placing.
        t.Step(Dt);
        Assert.Equal(eBrainStatus.Stun, player.Brain!.Status);
        t.RunUntil(() => !ring.IsAlive, 60 * 2, Dt);
        // It ends on the first tenth-of-a-second tick at or after its second.
        Assert.InRange(t.World.Time.Time - placed, 1f - Dt, 1.1f + (2 * Dt));
        Assert.Equal(eBrainStatus.Idle, player.Brain.Status);
    }

    [Fact]
    public void EveryShippedUnitFightsAndLeavesNothingOnTheTickListsWhenTheSceneCloses()
    {
        using var t = new TestWorld(seed: 5);
        var content = GameContent.Load(t.World, ContentFolder.Default);
        t.World.RegisterScene("Empty", _ => { });
        // Taken once and read through every scene of the loop, so anything a closed scene left
        // behind would show in the counts.
        var ticks = ProgramRun.Of(t.World).TickLists;
        Assert.Contains(content.Templates.Units, u => u.Faction == eFaction.Player);
        foreach (var unit in content.Templates.Units)
        {
            // An ordinary enemy unit fights as itself. Any other unit gets a Grunt as opponent,
            // and kinds other than Unit are set on the field by name at a fixed spot.
            var enemies = unit.Faction == eFaction.Enemy && unit.Kind == eUnitKind.Unit ? new[] { unit.Name } : ["Grunt"];
            var placed = unit.Kind == eUnitKind.Unit ? [] : new[] { (unit.Name, new Vector3(0f, 0f, -4f)) };
            // Registered again under the same name on each turn, so that the load that follows
            // builds the arena for the current unit.
            t.World.RegisterScene("Smoke", w => ArenaScene.Build(w, new ArenaSetup { Enemies = enemies, Placed = placed, EnemyCenter = new Vector3(0f, 0f, -4f) }));
            t.World.LoadScene("Smoke");
            t.Run(60 * 4, Dt);
            var player = SceneManager.Player!;
            // Inactive objects are included because four seconds of fighting may have killed the
            // unit and switched it off. For a player-side unit the arena's own hero is inspected.
            var spawned = unit.Faction == eFaction.Enemy ? SceneManager.ActiveStage!.GetComponentsInChildren<Unit>(includeInactive: true).First(u => u.Name == unit.Name) : player;
            Assert.NotNull(spawned.Health);
            Assert.NotEmpty(spawned.GetComponentsInChildren<ShapeRenderer>(includeInactive: true));
            if (unit.Kind != eUnitKind.Props)
            {
                Assert.NotNull(spawned.Transform.Find(GameContent.HitAnchor));
                Assert.NotNull(spawned.Transform.Find(GameContent.ShootAnchor));
            }

            if (spawned.attackType != eAttackType.None)
            {
                Assert.True(spawned.GetComponent<Animator>()!.HasState("Attack3"), unit.Name);
            }
            // Shows that the lists were in use, without which the zero counts after the unload
            // would prove nothing.
            Assert.True(ticks.UpdateCount > 0);

            t.World.LoadScene("Empty");
            t.Step(Dt);
            Assert.Equal((0, 0, 0), (ticks.UpdateCount, ticks.FastUpdateCount, ticks.SlowUpdateCount));
            Assert.Equal(0, t.World.ActiveScene.LiveObjectCount);
        }
    }

    /// <summary>
    /// A unit that neither attacks nor moves, with 1000 health to outlast the blows of a test.
    /// Tests that need a passive hero change its faction to Player.
    /// </summary>
    private static UnitDto Dummy(int id)
    {
        var dummy = UnitContent.Unit(id, "Dummy", attackType: eAttackType.None);
        dummy.pathType = ePathType.CantMove;
        dummy.stats!.health = 1000f;
        return dummy;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheArenasHeroCastsItsOwnSpellsWhenAskedAndTheBarShowsThem(bool autoCast)
    {
        var hero = UnitContent.Unit(0, "Hero", eFaction.Player);
        hero.stats!.mana = 50f;
        hero.spells.Add(new SpellId(1));
        var content = new ContentBuilder().Unit(hero, UnitContent.WithCast(UnitContent.Rig(0))).Unit(Dummy(1)).Spell(UnitContent.Strike(1));
        using var t = Arena(content, ["Dummy"], out var player, out _, new Vector3(0f, 0f, -3f), autoCast);
        var spell = player.GetComponent<Delve.Game.Spells.Spell>()!;
        // Ten seconds hold casts at about 0, 3, 6 and 9 s. Four casts at 10 mana take 50 down to
        // 10; without automatic casting all 50 remain.
        t.Run(60 * 10, Dt);

        var icon = t.World.ActiveScene.Find("Canvas")!.Transform.Find("Spell " + spell.Name)!.GameObject.GetComponent<Delve.Engine.Ui.Image>()!;
        Assert.Same(spell.Icon, icon.Icon);
        // With no button on it the icon only displays the spell and cannot be pressed.
        Assert.Null(icon.GameObject.GetComponent<Delve.Engine.Ui.Button>());
        // Ten mana a cast every three seconds, from the first frame on; none comes back.
        Assert.Equal(autoCast ? 10f : 50f, player.Mana!.Value);
    }

    [Fact]
    public void TheArenaIsLitAsItsContentSaysAndTheNextSceneStartsFromTheDefaults()
    {
        var content = new ContentBuilder().Unit(UnitContent.Unit(0, "Hero", eFaction.Player)).Unit(Dummy(1))
            .ArenaRender(new RenderDto { background = "#ff0000", fog = true, fogColor = "#00ff00", fogStart = 5f, fogEnd = 9f, lightDirection = [0f, -2f, 0f] });
        using var t = Arena(content, ["Dummy"], out _, out _);
        // The reference is kept across the scene change on purpose: the last assertion reads this
        // same object and expects the defaults in it again.
        var s = t.World.RenderSettings;
        // The light direction given as (0, -2, 0) comes back with length 1.
        Assert.Equal((true, new Color(0f, 1f, 0f), 5f, 9f, -Vector3.UnitY), (s.Fog, s.FogColor, s.FogStartDistance, s.FogEndDistance, s.LightDirection));
        Assert.Equal(new Color(1f, 0f, 0f), t.World.ActiveScene.Find("Main Camera")!.GetComponent<Camera>()!.BackgroundColor);

        t.World.RegisterScene("Bare", _ => { });
        t.World.LoadScene("Bare");
        t.Step(Dt);
        var fresh = new RenderSettings();
        Assert.Equal((fresh.Fog, fresh.FogColor, fresh.FogStartDistance, fresh.FogEndDistance, fresh.LightDirection), (s.Fog, s.FogColor, s.FogStartDistance, s.FogEndDistance, s.LightDirection));
    }

    /// <summary>
    /// Builds a small arena with the hero at z = -7 and the enemies around enemyAt, by default z =
    /// 5 and so 12 units away. Content is installed before the scene is built from it, and one step
    /// runs before the player and stage are read. The caller owns the returned world and must
    /// dispose it.
    /// </summary>
    private static TestWorld Arena(ContentBuilder content, string[] enemies, out Unit player, out Stage stage, Vector3? enemyAt = null, bool autoCast = true)
    {
        var t = new TestWorld(seed: 3);
        content.Install(t.World);
        var setup = new ArenaSetup { Enemies = enemies, Placed = [], PlayerStart = new Vector3(0f, 0f, -7f), EnemyCenter = enemyAt ?? new Vector3(0f, 0f, 5f), AutoCast = autoCast };
        t.World.RegisterScene("Test", w => ArenaScene.Build(w, setup));
        t.World.LoadScene("Test");
        t.Step(Dt);
        player = SceneManager.Player!;
        stage = SceneManager.ActiveStage!;
        return t;
    }

    private static ArenaController Arena(World world) => world.ActiveScene.Find("Arena")!.GetComponent<ArenaController>()!;

    /// <summary>
    /// Looks only at the scene's root objects, not their children, and returns the first match or
    /// null. That suits a shot, which is not parented to its archer.
    /// </summary>
    private static T? Find<T>(World world)
        where T : Component
    {
        foreach (var root in world.ActiveScene.RootObjects)
        {
            if (root.GetComponent<T>() is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
