using System.Numerics;
using Delve.Engine;
using Delve.Engine.Rendering;
using Delve.Game.Core;
using Delve.Game.Progress;
using Delve.Game.Units;

namespace Delve.Game.Run;

/// <summary>
/// The run controller: lays out the first floor, spawns the player, holds the two flags that stop
/// time, turns rewards into pickups, and leaves for home when the dungeon is done.
/// </summary>
[RunOrder(-1000)]
public class SceneManager : Behaviour
{
    public Template<Unit>? playerPrefab;
    public Template<PickAble>? coinPrefab;
    public Template<PickAble>? heartPrefab;
    public Template<PickAble>? xpPrefab;
    public CameraFollow? camCtrl;
    public SceneGenerator? generator;
    public Unit? player;
    public GameData? gameData;
    public bool isPause;
    public bool showPerk;

    /// <summary>The run's end is on screen (the cleared dungeon's banner and results): the fight stands still behind it.</summary>
    public bool showResult;

    /// <summary>The account the run's coins go to; the run's count starts from what it holds at the start.</summary>
    public AccountData? account;

    /// <summary>The hero's figure that falls where the hero died, so the death plays out instead of the hero vanishing.</summary>
    public Template? fallenPrefab;

    // Try again was chosen: this try is paid before the next one begins.
    private bool retrying;
    private int startCoins;

    public static SceneManager? me => ControllerStatics.OrNull?.sceneManager;

    /// <summary>A run controller was created in this program run; never cleared.</summary>
    public static bool created => ControllerStatics.OrNull?.sceneManagerCreated ?? false;

    /// <summary>Seconds of the last run, written when its controller is destroyed; the home flow takes it and sets it back to 0.</summary>
    public static int TotalPlayedTime
    {
        get => ControllerStatics.OrNull?.totalPlayedTime ?? 0;
        set => ControllerStatics.Current.totalPlayedTime = value;
    }

    public static bool IsPause
    {
        get => me?.isPause ?? false;
        set
        {
            if (me is { } m)
            {
                m.isPause = value;
                m.ApplyTimeScale();
                // A paused run is silent: its music and sounds hold where they are until it goes on.
                m.World.Mixer.Paused = value;
            }
        }
    }

    public static bool ShowPerk
    {
        get => me?.showPerk ?? false;
        set
        {
            if (me is { } m)
            {
                m.showPerk = value;
                m.ApplyTimeScale();
            }
        }
    }

    /// <summary>The run's end is on screen; time stands still until the player leaves.</summary>
    public static bool ShowResult
    {
        get => me?.showResult ?? false;
        set
        {
            if (me is { } m)
            {
                m.showResult = value;
                m.ApplyTimeScale();
            }
        }
    }

    public static Unit? Player => me?.player;

    public static Stage? ActiveStage => me?.generator?.ActiveStage;

    public static Vector3 PathPoint => ActiveStage?.PathPoint ?? Vector3.Zero;

    /// <summary>The run's experience; after the run scene closed, still the last run's, which the home start reads.</summary>
    public static GameData? GameData => me?.gameData;

    public static SceneGenerator? Generator => me?.generator;

    public static void ShakeCamera() => me?.camCtrl?.Shake();

    public static void CameraBgColor(Color color)
    {
        var cam = me?.camCtrl?.cam;
        if (cam is not null)
        {
            cam.BackgroundColor = color;
        }
    }

    public static void NextStage() => me?.generator?.Next();

    /// <summary>Plays a one-shot particle effect that removes itself after its duration.</summary>
    public static void Instantiate(Template? particle, Vector3 pos)
    {
        if (particle is null)
        {
            return;
        }

        var world = World.Current;
        var copy = world.Instantiate(particle, pos, Quaternion.Identity);
        var effect = copy.GetComponent<ParticleEffect>();
        world.Destroy(copy, effect?.Duration ?? 0f);
    }

    /// <summary>Turns a reward into pickups: coins always, experience half the time, a heart one time in ten.</summary>
    public static void Drops(Rewards rewards, Vector3 pos, bool alone)
    {
        var manager = me;
        if (manager is null)
        {
            return;
        }

        var random = World.Current.Random;
        Spawn(manager.coinPrefab, random.Range(rewards.coinMin, rewards.coinMax + 1), pos, alone);
        if (random.Value < 0.5f)
        {
            Spawn(manager.xpPrefab, random.Range(rewards.xpMin, rewards.xpMax + 1), pos, alone);
        }

        if (random.Value < 0.1f)
        {
            Spawn(manager.heartPrefab, 1, pos, alone);
        }
    }

    /// <summary>How the run has gone so far: what its end shows.</summary>
    public static RunResult Result(bool cleared)
    {
        var m = me;
        var level = GameData?.Level ?? 0;
        var dungeon = m?.generator?.active?.dungeon;
        var generator = m?.generator;
        return new RunResult(
            cleared,
            m?.account is { } a ? Math.Max(0, a.gameCoin - m.startCoins) : 0,
            level,
            (int)Options.ScoreToHeroXP(level, dungeon?.level ?? 0),
            (generator?.FloorIndex ?? 0) + 1,
            generator?.FloorMax ?? 0,
            (generator?.StageIndex ?? 0) + 1,
            generator?.StageMax ?? 0,
            generator?.Kills ?? 0,
            m is null ? 0f : (float)m.World.Time.TimeSinceSceneLoad);
    }

    /// <summary>Seconds of scaled time as the whole seconds a run records: halves go to the even neighbour.</summary>
    public static int PlayedSeconds(double seconds) => (int)Math.Round(seconds, MidpointRounding.ToEven);

    /// <summary>Leaves the run for the home scene.</summary>
    public void BackToHome()
    {
        // Time stood still for the end of a cleared run; home begins with it running, as the run left it.
        ShowResult = false;
        HomeManager.LoadScene(HomeManager.HomeScene);
    }

    /// <summary>A fresh run of the same dungeon.</summary>
    public void ReloadScene()
    {
        retrying = true;
        HomeManager.LoadScene(HomeManager.GameScene);
    }

    protected override void Awake()
    {
        var statics = ControllerStatics.Of(World);
        statics.sceneManager = this;
        statics.sceneManagerCreated = true;
        if (generator is not null)
        {
            generator.OnFinishDungeon += FinishDungeon;
            generator.OnFloorChanged += SetNewFloor;
        }

        gameData ??= GetComponent<GameData>();
    }

    protected override void Start()
    {
        generator?.BuildFloor();
        // A scene that placed its player by hand (the arena) keeps it as it is.
        if (player is null && playerPrefab is not null && generator?.ActiveStage is { } stage)
        {
            player = stage.SpawnPlayer(playerPrefab);
            player.OnBirth += PlayerIsReady;
        }

        if (player is not null)
        {
            player.OnBeforDeath += Fall;
        }

        startCoins = account?.gameCoin ?? 0;

        if (gameData is not null)
        {
            gameData.OnLevelUp += SetPlayerRank;
        }

        isPause = false;
        showPerk = false;
        showResult = false;
        World.Time.TimeScale = 1f;
        World.Mixer.Paused = false;
    }

    protected override void OnDestroy()
    {
        // A run left from the pause window does not leave the next scene silent.
        World.Mixer.Paused = false;
        // Added to what is still waiting for a home, so no try's time is written over.
        TotalPlayedTime = Math.Max(0, TotalPlayedTime) + PlayedSeconds(World.Time.TimeSinceSceneLoad);
        if (retrying)
        {
            HomeManager.SettleTry();
        }

        if (generator is not null)
        {
            generator.OnFinishDungeon -= FinishDungeon;
            generator.OnFloorChanged -= SetNewFloor;
        }
    }

    private static void Spawn(Template<PickAble>? template, int count, Vector3 pos, bool alone)
    {
        if (template is null)
        {
            return;
        }

        for (var i = 0; i < count; i++)
        {
            template.Instantiate(World.Current, pos, Quaternion.Identity).Setup(alone);
        }
    }

    private void ApplyTimeScale() => World.Time.TimeScale = isPause || showPerk || showResult ? 0f : 1f;

    /// <summary>
    /// The dungeon is done: the fight stands still while the display shows the win and its results,
    /// and the player leaves from there. With no display to show it, home at once.
    /// </summary>
    private void FinishDungeon()
    {
        if (IRunDisplay.Current is { } display && display.ShowCleared(Result(cleared: true)))
        {
            player?.BrainPause(true);
            ShowResult = true;

            return;
        }

        BackToHome();
    }

    /// <summary>The hero's figure stays where it fell, in the hero's colours and gear, as the unit itself leaves the scene.</summary>
    private void Fall(Unit unit)
    {
        unit.OnBeforDeath -= Fall;
        if (fallenPrefab is null)
        {
            return;
        }

        var body = World.Instantiate(fallenPrefab, unit.Transform.Position, unit.Transform.Rotation);
        body.Name = "Fallen Hero";
        if (HomeManager.Created)
        {
            HeroFigure.Dress(body, HomeManager.ActiveHero);
        }

        body.AddComponent<FallenFigure>();
    }

    /// <summary>The player has built itself: the hero's level and items, the interface, the camera.</summary>
    private void PlayerIsReady(Unit unit)
    {
        unit.OnBirth -= PlayerIsReady;
        if (HomeManager.Created && HomeManager.ActiveHero is { } hero)
        {
            unit.SetHeroStat(hero);
            HeroFigure.Dress(unit.GameObject, hero);
        }

        IRunDisplay.Current?.PlayerReady(unit);
        camCtrl?.Setup();
    }

    /// <summary>Each run level makes the player stronger.</summary>
    private void SetPlayerRank(Experience exp) => player?.Stats?.SetRank(exp.Level);

    /// <summary>A new floor: the floating texts go, and the player and the camera go back to the origin.</summary>
    private void SetNewFloor()
    {
        IRunDisplay.Current?.NewFloor();
        if (player is null || !player.IsAlive)
        {
            return;
        }

        if (player.Motor is { } motor)
        {
            motor.WrapTo(Vector3.Zero);
        }
        else
        {
            player.Transform.Position = Vector3.Zero;
        }

        camCtrl?.ResetPos();
    }
}
