using System.Numerics;
using Delve.Engine;
using Delve.Engine.Animation;
using Delve.Engine.Navigation;
using Delve.Game.Content.Data;
using Delve.Game.Core;
using Delve.Game.Run;
using Delve.Game.Spells;
using Delve.Game.StatModel;
using Delve.Game.Units;

namespace Delve.Testing;

/// <summary>What a test unit is made of; anything left out is a plain value.</summary>
public sealed record UnitRecipe
{
    public eFaction Faction { get; init; } = eFaction.Enemy;
    public eAttackType AttackType { get; init; } = eAttackType.Melee;
    public ePathType PathType { get; init; } = ePathType.None;
    public float Size { get; init; } = 0.5f;
    public float Health { get; init; } = 20f;
    public float Mana { get; init; }
    public float Power { get; init; } = 10f;
    public float Armor { get; init; }
    public float Resist { get; init; }
    public float AttackSpeed { get; init; }
    public float CritChance { get; init; }
    public float CritDamage { get; init; } = 2f;
    public float Drain { get; init; }
    public float Splash { get; init; }
    public float Bash { get; init; }
    public float Speed { get; init; } = 3f;
    public float HealthRegen { get; init; }
    public bool Immortal { get; init; }
    public bool Stunable { get; init; } = true;
    public Rewards Rewards { get; init; }

    /// <summary>An animator with attack states whose hit event lands this long into the clip; none when null.</summary>
    public float? HitAt { get; init; } = 0.3f;

    public Template<Projectile>? Projectile { get; init; }

    /// <summary>What a bash puts on the target it stuns; none when null.</summary>
    public Template? BashEffect { get; init; }

    public float Spellpower { get; init; }
    public float ManaRegen { get; init; }

    /// <summary>Adds cast states Spell1 and Spell2 whose clips release their spell this long in; none when null.</summary>
    public float? CastAt { get; init; }

    /// <summary>Spells the unit owns from birth.</summary>
    public SpellData[] Spells { get; init; } = [];

    /// <summary>Casting behaviours made fresh for each copy.</summary>
    public Func<SpellCasterAI>[] Casters { get; init; } = [];

    /// <summary>A chest or a prop instead of a plain unit (a prop has no stats and no animator).</summary>
    public eUnitKind Kind { get; init; }
}

/// <summary>
/// A small run scene built in code: the tick lists, a run controller whose stage is active, a flat
/// walkable floor, and units made from recipes.
/// </summary>
public sealed class Battlefield : IDisposable
{
    public Battlefield(int seed = 7)
    {
        Test = new TestWorld(seed);
        var world = Test.World;
        world.CreateObject("ticks").AddComponent<FPSUpdate>();
        var floor = world.CreateObject("floor").AddComponent<NavSurface>();
        floor.Areas.Add(new WalkableArea(Vector3.Zero, new Vector2(60f, 60f)));
        floor.BuildNavMesh();
        var run = world.CreateObject("run");
        Generator = run.AddComponent<SceneGenerator>();
        Manager = run.AddComponent(new SceneManager { generator = Generator });
        Stage = world.CreateObject("Stage0").AddComponent<Stage>();
        Generator.SetActiveStage(Stage);
    }

    public TestWorld Test { get; }

    public World World => Test.World;

    public SceneManager Manager { get; }

    public SceneGenerator Generator { get; }

    public Stage Stage { get; }

    public static AnimatorController Controller(float hitAt)
    {
        var controller = new AnimatorController();
        controller.Parameters.Add(new AnimatorParameter { Name = "MovementSpeed" });
        controller.States.Add(new AnimatorState { Name = "Idle", Clip = new AnimationClip { Name = "idle", Length = 1f, Loop = true } });
        foreach (var name in new[] { "Attack1", "Attack2", "Attack3" })
        {
            var clip = new AnimationClip { Name = name, Length = 0.6f };
            clip.Events.Add(new AnimationEvent { Time = hitAt, Function = "OnAnimAttack" });
            controller.States.Add(new AnimatorState { Name = name, Clip = clip, Next = "Idle" });
        }

        controller.DefaultState = "Idle";
        return controller;
    }

    public static Template<Unit> Template(UnitRecipe recipe, string name = "unit") => new(name, root =>
    {
        if (recipe.Kind == eUnitKind.Props)
        {
            root.AddComponent(new Props { faction = recipe.Faction, size = recipe.Size, immortal = recipe.Immortal, rewards = recipe.Rewards, sounds = new Sounds { attackSound = [] } });
            return;
        }

        var stats = root.AddComponent<Stats>();
        stats.health.BaseValue = recipe.Health / 5f; // the level-0 health rate is 5
        stats.mana.BaseValue = recipe.Mana;
        stats.power.BaseValue = recipe.Power / 2.5f; // and the power rate 2.5
        stats.armor.BaseValue = recipe.Armor;
        stats.resist.BaseValue = recipe.Resist;
        stats.attackSpd.BaseValue = recipe.AttackSpeed;
        stats.critChance.BaseValue = recipe.CritChance;
        stats.critDmg.BaseValue = recipe.CritDamage;
        stats.drain.BaseValue = recipe.Drain;
        stats.splash.BaseValue = recipe.Splash;
        stats.bash.BaseValue = recipe.Bash;
        stats.speed.BaseValue = recipe.Speed;
        stats.hRegen.BaseValue = recipe.HealthRegen;
        stats.spellpower.BaseValue = recipe.Spellpower / 8f; // the level-0 spell power rate is 8
        stats.mRegen.BaseValue = recipe.ManaRegen;
        if (recipe.HitAt is { } hitAt)
        {
            var controller = Controller(hitAt);
            if (recipe.CastAt is { } castAt)
            {
                foreach (var state in new[] { "Spell1", "Spell2" })
                {
                    var clip = new AnimationClip { Name = state, Length = castAt * 2f };
                    clip.Events.Add(new AnimationEvent { Time = castAt, Function = "OnAnimSpell" });
                    controller.States.Add(new AnimatorState { Name = state, Clip = clip, Next = "Idle" });
                }
            }

            root.AddComponent(new Animator { Controller = controller });
        }

        Unit unit = recipe.Kind == eUnitKind.Chest ? new Chest() : new Unit();
        unit.faction = recipe.Faction;
        unit.attackType = recipe.AttackType;
        unit.pathType = recipe.PathType;
        unit.size = recipe.Size;
        unit.immortal = recipe.Immortal;
        unit.stunable = recipe.Stunable;
        unit.rewards = recipe.Rewards;
        unit.projectile = recipe.Projectile;
        unit.sounds = new Sounds { attackSound = [] };
        unit.effecs = new Effecs { bashEffect = recipe.BashEffect };
        unit.spells = recipe.Spells;
        root.AddComponent(unit);
        foreach (var caster in recipe.Casters)
        {
            root.AddComponent(caster());
        }
    });

    public Unit Player(UnitRecipe recipe, Vector3 at)
    {
        var unit = Template(recipe with { Faction = eFaction.Player }, "player").Instantiate(World, at, Quaternion.Identity);
        Manager.player = unit;
        return unit;
    }

    public Unit Enemy(UnitRecipe recipe, Vector3 at) => Stage.Spawn(Template(recipe, "enemy"), at);

    /// <summary>A chest or prop standing in the stage, as a stage template places them.</summary>
    public Unit Placed(UnitRecipe recipe, Vector3 at) => Template(recipe, recipe.Kind.ToString()).Instantiate(World, at, Quaternion.Identity, Stage.Transform);

    /// <summary>A spawn area of radius 0 at a point, so summons land exactly there.</summary>
    public SpawnArea SpawnArea(Vector3 at)
    {
        var o = World.CreateObject("SpawnArea", Stage.Transform);
        o.Transform.Position = at;
        var area = o.AddComponent(new SpawnArea { spawnerType = eSpawnerType.Circle, radius = 0 });
        Stage.spawners = [.. Stage.spawners, area];
        return area;
    }

    /// <summary>A unit that is not on any list, for tests of one unit's own parts.</summary>
    public Unit Loose(UnitRecipe recipe, Vector3 at) => Template(recipe, "loose").Instantiate(World, at, Quaternion.Identity);

    public void Step(int frames = 1, float dt = 1f / 60f) => Test.Run(frames, dt);

    public void Dispose() => Test.Dispose();
}
