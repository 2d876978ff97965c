using Delve.Engine;
using Delve.Game.Core;
using Delve.Game.Run;
using SaveRecord = Delve.Game.Progress.SaveData;

namespace Delve.Game.Progress;

/// <summary>
/// The home scene's controller. At start it loads the save into the hero, the account and the row,
/// settles the last run (and saves what it brought) and sends a new player into the tutorial; when the scene closes it saves.
/// It publishes itself for the program run, so the run scene can read the hero of the last home
/// scene after that scene has closed. Every scene change goes through it.
/// </summary>
[RunOrder(-900)]
public sealed partial class HomeManager : Behaviour
{
    public const string HomeScene = "Home";
    public const string GameScene = "Game";

    public Hero? hero;
    public AccountData accountData = new();
    public ActiveData active = new();
    public DungeonSlider? dungeonSlider;

    // Set only once a load has run to its end: a load that threw or was refused leaves this
    // scene's state unknown, and writing it would put it over the save it failed to read.
    private bool loaded;

    // The JSON of the last record this home wrote: the same record again is neither posted nor written.
    private string? written;

    /// <summary>Raised before every scene change.</summary>
    public static event Action? OnBeforSceneChange
    {
        add => State.onBeforSceneChange += value;
        remove => State.onBeforSceneChange -= value;
    }

    /// <summary>Raised at the end of loading, with the loaded save or none.</summary>
    public static event Action<SaveRecord?>? OnLoadData
    {
        add => State.onLoadData += value;
        remove => State.onLoadData -= value;
    }

    /// <summary>Raised while saving, with the filled record, before the file is written.</summary>
    public static event Action<SaveRecord>? OnSaveData
    {
        add => State.onSaveData += value;
        remove => State.onSaveData -= value;
    }

    /// <summary>A home controller was created in this program run.</summary>
    public static bool Created => State.homeManagerCreated;

    /// <summary>The hero of the last home controller created; stays readable after its scene closed.</summary>
    public static Hero? ActiveHero => State.homeManager?.hero;

    public static HomeManager? me => State.homeManager;

    /// <summary>What this home start settled from the last run (nothing after no run).</summary>
    public static Settlement LastSettlement => ControllerStatics.OrNull?.settled ?? default;

    /// <summary>The dungeon a first finish opened, marked "New" until it is played; -1 for none.</summary>
    public static int NewDungeonId => ControllerStatics.OrNull?.newDungeon ?? -1;

    private static ControllerStatics State => ControllerStatics.Current;

    /// <summary>The one road between scenes: tells the listeners, then has the engine replace the scene.</summary>
    public static void LoadScene(string name)
    {
        State.onBeforSceneChange?.Invoke();
        World.Current.LoadScene(name);
    }

    /// <summary>Leaves for the run scene with the chosen dungeon; a new dungeon played is new no more.</summary>
    public void GoToGame()
    {
        if (active.dungeon is { } chosen && chosen.Id == State.newDungeon)
        {
            State.newDungeon = -1;
        }

        LoadScene(GameScene);
    }

    /// <summary>
    /// A try given up for another (Try again): its pay is settled into the hero and the account of
    /// the last home, as coming home would, and written before the next try begins. Without a
    /// home before it there is nothing to settle into.
    /// </summary>
    public static void SettleTry()
    {
        if (State.homeManager is { } home)
        {
            home.SettleRun();
            home.SaveData();
        }
    }

    protected override void Awake()
    {
        var state = ControllerStatics.Of(World);
        state.homeManagerCreated = true;
        state.homeManager = this;
    }

    protected override void Start()
    {
        LoadData();
        // This scene's close saves: have the writer compiled by then, off the frame thread.
        _ = SaveManager.WarmUp();
        var before = (Coin: accountData.coin, Level: hero?.Level ?? 0, Xp: hero?.Xp ?? 0f, Normal: hero?.XpNormal ?? 0f);
        State.settled = default;
        SettleRun();
        if (SceneManager.created)
        {
            State.settled = new Settlement(accountData.coin - before.Coin, hero is null ? 0f : GainedXp(before.Level, before.Xp, hero), before.Level, before.Normal);
        }

        ShowFirstFinish();
        World.Time.TimeScale = 1f;
        if (SceneManager.created)
        {
            // What the run brought home is kept at once: a crash or a kill at home must not lose it.
            SaveData();
        }

        if (dungeonSlider is { dungeons.Length: > 0 } row && !row.TutorialDungeon.Finished)
        {
            GoToGame();
        }
    }

    protected override void OnDestroy()
    {
        if (!ActionLeftHalfDone())
        {
            SaveData();
        }
    }

    /// <summary>The last run's pay: experience by its level and the dungeon's, its played time and its coins.</summary>
    private void SettleRun()
    {
        // The run scene has closed, but its controller's pointer still names the run it played.
        if (SceneManager.created && active.dungeon is { } played)
        {
            // One gain: however much it is, the hero rises at most one level.
            hero?.GainXp(Options.ScoreToHeroXP(SceneManager.GameData?.Level ?? 0, played.level));
        }

        if (SceneManager.TotalPlayedTime >= 0)
        {
            accountData.totalPlayedTime = Saturating.Add(accountData.totalPlayedTime, SceneManager.TotalPlayedTime);
            SceneManager.TotalPlayedTime = 0;
        }

        if (accountData.gameCoin > 0)
        {
            accountData.coin = Saturating.Add(accountData.coin, accountData.gameCoin);
            accountData.OnCoinChangedHandler();
            accountData.gameCoin = 0;
            accountData.OnGameCoinChangedHandler();
        }
    }

    /// <summary>Experience gained since (level, xp): within the level, or what was left to fill it plus what came after.</summary>
    private static float GainedXp(int level, float xp, Hero hero) =>
        hero.Level == level ? hero.Xp - xp : Options.MaxXpRate(level) - xp + hero.Xp;

    /// <summary>A dungeon finished for the first time: the row glides from it to the one it opened, which is marked new.</summary>
    private void ShowFirstFinish()
    {
        var finished = State.firstFinished;
        State.firstFinished = -1;
        if (finished < 0 || dungeonSlider is not { } row)
        {
            return;
        }

        var at = Array.FindIndex(row.dungeons, d => d.Id == finished);
        if (at < 0 || at + 1 >= row.dungeons.Length || row.dungeons[at + 1].IsLock)
        {
            return;
        }

        State.newDungeon = row.dungeons[at + 1].Id;
        row.JumpTo(at);
        row.Index = at + 1;
    }

    private void LoadData()
    {
        var s = SaveManager.Load(out var mayWrite);
        hero?.LoadData(s);
        accountData.LoadData(s);
        dungeonSlider?.LoadData(s);
        State.onLoadData?.Invoke(s);
        loaded = mayWrite;
    }

    /// <summary>The record the last home would save now, without saving it; null before any home opened.</summary>
    public static SaveRecord? Snapshot() => State.homeManager?.Fill();

    private SaveRecord Fill()
    {
        var s = new SaveRecord();
        accountData.SaveData(s);
        hero?.SaveData(s);
        dungeonSlider?.SaveData(s);
        return s;
    }

    /// <summary>Account, hero and row into a fresh record; the post leaves first, then the file is written. Once per change.</summary>
    private void SaveData()
    {
        if (!loaded)
        {
            return;
        }

        var s = Fill();
        var form = SaveJson.Write(s);
        if (form == written)
        {
            return;
        }

        LogManager.SendSaveData(s);
        State.onSaveData?.Invoke(s);
        // A write that failed is tried again by the next save, even of the same record.
        written = SaveManager.Save(s) ? form : null;
    }
}
