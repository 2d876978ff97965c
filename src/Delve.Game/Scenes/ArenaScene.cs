using System.Numerics;
using Delve.Engine;
using Delve.Engine.Animation;
using Delve.Engine.Navigation;
using Delve.Engine.Rendering;
using Delve.Engine.Ui;
using Delve.Game.Content;
using Delve.Game.Core;
using Delve.Game.Run;
using Delve.Game.Units;

namespace Delve.Game.Scenes;

/// <summary>
/// A fight on one walkable floor: the player unit at one end, a group of enemies at the other,
/// fighting on their own until one side is dead. Used to watch units at work, by the tests and by
/// the logic bench.
/// </summary>
public static class ArenaScene
{
    public const string Name = "Arena";

    /// <summary>Builds the arena from the world's content (the shipped content if it has none yet).</summary>
    public static void Build(World world) => Build(world, new ArenaSetup());

    public static void Build(World world, ArenaSetup setup)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(setup);
        var content = GameScenes.Content(world);
        content.ArenaRender.ApplyTo(world);
        world.CreateObject("FPSUpdate").AddComponent<FPSUpdate>();
        world.CreateObject("SoundManager").AddComponent<SoundManager>();
        var rig = CameraRig(world, setup, content.ArenaRender);
        Floor(world, setup);
        var ui = RunInterface.Build(world);

        var run = world.CreateObject("SceneManager");
        var generator = run.AddComponent<SceneGenerator>();
        var manager = run.AddComponent(new SceneManager { generator = generator, camCtrl = rig, playerPrefab = content.Templates.PlayerUnit });
        var stage = world.CreateObject("Stage0").AddComponent<Stage>();
        var path = world.CreateObject("Path", stage.Transform);
        path.Transform.Position = setup.PathPoint ?? setup.PlayerStart;
        stage.path = path.Transform;
        generator.SetActiveStage(stage);

        stage.spawners = [.. setup.SpawnAreas.Select(p => SpawnArea(world, stage, p))];
        if (manager.playerPrefab is not null)
        {
            manager.player = manager.playerPrefab.Instantiate(world, setup.PlayerStart, Quaternion.Identity);
            manager.player.pathType = ePathType.None;
            manager.player.Transform.LookAt(setup.EnemyCenter);
        }

        var placed = setup.Placed is { } named ? Placed(world, content, named) : content.Templates.ArenaPlaced;
        foreach (var (template, position) in placed)
        {
            // Chests and props join the stage that holds them when they first run.
            template.Instantiate(world, position, Quaternion.Identity, stage.Transform);
        }

        var enemies = setup.Enemies is { } names ? Named(world, content, names) : content.Templates.ArenaEnemies;
        for (var i = 0; i < enemies.Count; i++)
        {
            var enemy = stage.Spawn(enemies[i], setup.EnemyPosition(i));
            enemy.Transform.LookAt(setup.PlayerStart);
        }

        var canvas = ui.Transform.Parent!;
        var counter = Text(world, canvas, "Enemies Left", new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(900f, 80f), 54f, new Color(0.9f, 0.9f, 0.95f));
        var result = Text(world, canvas, "Result", new Vector2(0.5f, 0.5f), new Vector2(0f, 560f), new Vector2(1000f, 160f), 96f, Color.White);
        result.GameObject.SetActive(false);
        rig.GameObject.AddComponent(new ArenaCamera { start = setup.PlayerStart, halfFloor = setup.FloorSize / 2f });
        var arena = world.CreateObject("Arena");
        arena.AddComponent(new ArenaController { stage = stage, result = result, counter = counter });
        arena.AddComponent(new ArenaSpellBar { canvas = canvas, autoCast = setup.AutoCast });
    }

    /// <summary>A summoning circle: a dark rune on the floor where called units step out.</summary>
    private static SpawnArea SpawnArea(World world, Stage stage, Vector3 at)
    {
        var o = world.CreateObject("SpawnArea", stage.Transform);
        o.Transform.Position = at;
        var rune = o.AddComponent<ShapeRenderer>();
        rune.Add(ShapeKind.Cylinder, new Color(0.45f, 0.2f, 0.6f), new Vector3(0f, 0.015f, 0f), new Vector3(4.2f, 0.01f, 4.2f));
        rune.Add(ShapeKind.Cylinder, new Color(0.16f, 0.08f, 0.2f), new Vector3(0f, 0.02f, 0f), new Vector3(3.8f, 0.01f, 3.8f));
        rune.Add(ShapeKind.Cylinder, new Color(0.55f, 0.3f, 0.75f), new Vector3(0f, 0.025f, 0f), new Vector3(0.9f, 0.01f, 0.9f));
        return o.AddComponent(new SpawnArea { spawnerType = eSpawnerType.Circle, radius = 2 });
    }

    /// <summary>The chests and props a setup names; a name no unit has is left out, with an error in the log.</summary>
    private static List<(Template<Unit> Template, Vector3 Position)> Placed(World world, GameContent content, IReadOnlyList<(string Name, Vector3 Position)> named)
    {
        var templates = Named(world, content, [.. named.Select(static p => p.Name)]);
        return templates.Count == named.Count ? [.. templates.Zip(named, static (t, p) => (t, p.Position))] : [];
    }

    /// <summary>The templates a setup names; a name no unit has is left out, with an error in the log.</summary>
    private static List<Template<Unit>> Named(World world, GameContent content, IReadOnlyList<string> names)
    {
        var found = new List<Template<Unit>>();
        foreach (var name in names)
        {
            if (content.Templates.FindUnit(name) is { } template)
            {
                found.Add(template);
            }
            else
            {
                world.Log.Error($"The arena setup names the unit '{name}', which the content does not have; it is left out.");
            }
        }

        return found;
    }

    /// <summary>The camera hangs behind and above the player's end of the floor and looks down the arena.</summary>
    private static CameraFollow CameraRig(World world, ArenaSetup setup, SceneRender render)
    {
        var rig = world.CreateObject("CameraRig");
        var camera = world.CreateObject("Main Camera", rig.Transform);
        // A little behind the middle, so the hero stands clear of the spell bar.
        var look = setup.FloorCenter + new Vector3(0f, 0f, -1.5f);
        camera.Transform.Position = look + new Vector3(0f, 15.5f, -10.5f);
        camera.Transform.LookAt(look);
        var cam = camera.AddComponent<Camera>();
        render.ApplyTo(cam);
        cam.FieldOfView = 50f;
        var shake = camera.AddComponent(new ClipPlayer { Clips = [ShakeClip()] });
        return rig.AddComponent(new CameraFollow { cam = cam, anim = shake });
    }

    internal static AnimationClip ShakeClip()
    {
        var track = new PoseTrack();
        var offsets = new[] { 0f, 0.18f, -0.15f, 0.1f, -0.06f, 0f };
        for (var i = 0; i < offsets.Length; i++)
        {
            track.Keys.Add(new PoseKey { Time = i * 0.05f, Position = new Vector3(offsets[i], -offsets[i] * 0.6f, 0f) });
        }

        return new AnimationClip { Name = "Shake", Length = 0.25f, Tracks = [track] };
    }

    /// <summary>A stone floor the units walk on, with a low wall around it.</summary>
    private static void Floor(World world, ArenaSetup setup)
    {
        var environment = world.CreateObject("Environment");
        var size = setup.FloorSize;
        var center = setup.FloorCenter;
        environment.Transform.Position = center;
        var surface = environment.AddComponent<NavSurface>();
        surface.Areas.Add(new WalkableArea(center, size));
        surface.BuildNavMesh();

        var ground = environment.AddComponent<ShapeRenderer>();
        ground.Add(ShapeKind.Plane, new Color(0.32f, 0.3f, 0.3f), Vector3.Zero, new Vector3(size.X + 2f, 1f, size.Y + 2f));
        // Flagstones in two shades, so the floor reads as ground and motion shows against it.
        for (var x = 0; x < (int)(size.X / 4f); x++)
        {
            for (var z = 0; z < (int)(size.Y / 4f); z++)
            {
                if ((x + z) % 2 == 0)
                {
                    var at = new Vector3((-size.X / 2f) + 2f + (x * 4f), 0.01f, (-size.Y / 2f) + 2f + (z * 4f));
                    ground.Add(ShapeKind.Plane, new Color(0.27f, 0.26f, 0.27f), at, new Vector3(3.9f, 1f, 3.9f));
                }
            }
        }

        var wall = new Color(0.36f, 0.3f, 0.26f);
        ground.Add(ShapeKind.Box, wall, new Vector3(0f, 0.4f, (size.Y / 2f) + 1.3f), new Vector3(size.X + 3.6f, 0.8f, 0.6f));
        ground.Add(ShapeKind.Box, wall, new Vector3(0f, 0.4f, (-size.Y / 2f) - 1.3f), new Vector3(size.X + 3.6f, 0.8f, 0.6f));
        ground.Add(ShapeKind.Box, wall, new Vector3((size.X / 2f) + 1.3f, 0.4f, 0f), new Vector3(0.6f, 0.8f, size.Y + 2f));
        ground.Add(ShapeKind.Box, wall, new Vector3((-size.X / 2f) - 1.3f, 0.4f, 0f), new Vector3(0.6f, 0.8f, size.Y + 2f));
    }

    private static Label Text(World world, Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color color)
    {
        var o = world.CreateObject(name, parent);
        o.AddComponent<RectTransform>().Place(anchor, new Vector2(0.5f, 0.5f), position, size);
        var label = o.AddComponent<Label>();
        label.FontSize = fontSize;
        label.Color = color;
        label.Text = string.Empty;
        return label;
    }
}
