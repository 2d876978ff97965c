using System.Globalization;
using System.Numerics;
using Delve.Engine;
using Delve.Engine.Animation;
using Delve.Engine.Audio;
using Delve.Engine.Navigation;
using Delve.Engine.Rendering;
using Delve.Game.Core;
using Delve.Game.Progress;
using Delve.Game.Run;

namespace Delve.Game.Scenes;

/// <summary>
/// The run scene: the run controller with the run's experience, the floor generator, the tick
/// lists, the sound channels, the camera rig and the run interface, laid out for the chosen dungeon.
/// </summary>
public static class GameScene
{
    public const string Name = HomeManager.GameScene;

    /// <summary>Makes the dungeon with that id the one the run plays; false, with the known ids, when there is none.</summary>
    public static bool ChooseDungeon(World world, int id, out string known)
    {
        var content = GameScenes.Content(world);
        known = string.Join(", ", content.Assets.Dungeons.Select(static d => d.id.ToString(CultureInfo.InvariantCulture) + " (" + d.dungeonName + ")"));
        var dungeon = content.Assets.Dungeon(id);
        if (dungeon is null)
        {
            return false;
        }

        content.Assets.Active.dungeon = dungeon;
        return true;
    }

    public static void Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var content = GameScenes.Content(world);
        var settings = content.RunSettings;
        // Each floor adds its own colours and fog distances as it is built.
        content.RunRender.ApplyTo(world);

        // The run controller comes first: its creation and first-frame steps run before every other object's.
        var run = world.CreateObject("SceneManager");
        var gameData = run.AddComponent(new GameData { exp = settings.experience.ToExperience() });
        var manager = run.AddComponent(new SceneManager
        {
            playerPrefab = content.Templates.PlayerUnit,
            coinPrefab = content.Templates.Coin,
            xpPrefab = content.Templates.Xp,
            heartPrefab = content.Templates.Heart,
            fallenPrefab = content.Templates.HeroModel,
            account = content.Assets.Account,
            gameData = gameData,
        });

        var generatorObject = world.CreateObject("SceneGenerator");
        var navmesh = generatorObject.AddComponent(new NavSurface { CellSize = SceneGenerator.NavCellSize });
        manager.generator = generatorObject.AddComponent(new SceneGenerator { active = content.Assets.Active, navmesh = navmesh });
        var ticks = world.CreateObject("FPSUpdate");
        ticks.AddComponent<FPSUpdate>();
        Sound(world, content.Templates.Music);
        manager.camCtrl = CameraRig(world, settings.camera);
        world.CreateObject("Backdrop").AddComponent(new FloorBackdrop { follow = manager.camCtrl.Transform });
        var ui = RunInterface.Build(world);
        var tutorial = RunHud.Build(world, ui, content);
        var teacher = ticks.AddComponent(new TutorialManager
        {
            active = content.Assets.Active,
            finger = RunHud.Finger(),
            uiBGOverlay = tutorial.Overlay,
            uiSpellsPnl = tutorial.SpellsPanel,
        });
        if (ui.spellTip is { } tip)
        {
            // The tutorial's first spell explains itself while it is pointed at.
            tip.tutorial = teacher;
        }
    }

    private static void Sound(World world, SoundClip? music)
    {
        var root = world.CreateObject("SoundManager");
        AudioChannel Channel(string name) => world.CreateObject(name, root.Transform).AddComponent<AudioChannel>();
        var background = Channel("Background");
        background.Clip = music;
        background.Loop = true;
        background.PlayOnAwake = true;
        background.Volume = 0.45f;
        root.AddComponent(new SoundManager
        {
            background = background,
            attacks = Channel("Attacks"),
            hits = Channel("Hits"),
            spells = Channel("Spells"),
            effects = Channel("Effects"),
            drops = Channel("Drops"),
            foots = Channel("Foots"),
        });
    }

    /// <summary>The rig trails the player; the camera hangs behind and above it and turns to the look point.</summary>
    private static CameraFollow CameraRig(World world, Content.Data.CameraRigDto c)
    {
        var rig = world.CreateObject("CameraRig");
        var camera = world.CreateObject("Main Camera", rig.Transform);
        camera.Transform.LocalPosition = new Vector3(0f, c.height, -c.distance);
        camera.Transform.LookAt(Vector3.Zero);
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = c.fieldOfView;
        cam.FarClipPlane = 200f;
        var shake = camera.AddComponent(new ClipPlayer { Clips = [ArenaScene.ShakeClip()] });
        var fader = camera.AddComponent(new SightFader { Camera = cam });
        rig.AddComponent(new SightFocus { fader = fader });
        return rig.AddComponent(new CameraFollow
        {
            cam = cam,
            speed = c.speed,
            forwardSpd = c.forwardSpd,
            forwardScale = c.forwardScale,
            lookAt = camera.Transform,
            anim = shake,
        });
    }
}
