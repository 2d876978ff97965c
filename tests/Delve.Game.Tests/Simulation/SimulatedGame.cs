using Delve.Engine;
using Delve.Engine.Storage;
using Delve.Game.Content;
using Delve.Game.Content.Data;
using Delve.Game.Core;
using Delve.Game.Progress;
using Delve.Game.Scenes;
using Delve.Game.Simulation;
using Delve.Game.Tests.Run;
using Delve.Game.Tests.Ui.Run;
using Delve.Testing;
using static Delve.Testing.ContentBuilder;

namespace Delve.Game.Tests.Simulation;

/// <summary>
/// The whole game on small content, with its own data folder, played by the auto-player: a hero
/// with one strike, a heal perk, dummies that stand and die, a tutorial of one room and a dungeon
/// of two, and a weapon list of two to craft from.
/// </summary>
public sealed class SimulatedGame : IDisposable
{
    public const int Coins = 300;

    private readonly TempFolder folder = new();

    /// <summary>afterHome changes each home scene once it is built, as a faulty build of it would be.</summary>
    public SimulatedGame(int seed = 3, Action<UnitDto>? dummy = null, Action<World>? afterHome = null, SaveData? save = null, Action<ContentBuilder>? content = null)
    {
        T = new TestWorld(seed);
        World.Storage = new GameStorage(folder.Path, World.Log);
        var builder = Content(dummy);
        content?.Invoke(builder);
        builder.Install(World);
        GameScenes.Register(World);
        if (afterHome is not null)
        {
            World.RegisterScene(HomeScene.Name, w =>
            {
                HomeScene.Build(w);
                afterHome(w);
            });
        }

        if (save is not null)
        {
            SaveManager.Save(save);
        }
    }

    /// <summary>A save of a player who has finished the tutorial.</summary>
    public static SaveData TutorialDone => new()
    {
        activeDungeonId = 1,
        currency = new SCurrency(0, 0),
        heroes = [new SHero(0, 0, 0f, [])],
        finishedDungeons = [new SDungeon(0)],
    };

    public TestWorld T { get; }

    public World World => T.World;

    public string DataFolder => folder.Path;

    /// <summary>Footprints taken at home after each run, when the test asks for them.</summary>
    public List<Footprint> Footprints { get; } = [];

    public static ContentBuilder Content(Action<UnitDto>? dummy = null)
    {
        var builder = RunWorld.Base(
            dummy: d =>
            {
                d.rewards = new RewardsDto { coinMin = 2, coinMax = 2, xpMin = 1, xpMax = 1 };
                dummy?.Invoke(d);
            },
            hero: static h =>
            {
                h.pathType = ePathType.Stage;
                h.stats!.mana = 40f;
                h.stats.mRegen = 5f;
                h.spells = [new SpellId(10)];
            });
        return builder
            .Spell(UnitContent.Strike(10, eAnimName.None))
            .Spell(RunScreen.HealPerk(20))
            .Perks(20)
            .Item(800, eSlotType.Weapon, eRarity.Poor, 0, Plus(eStatType.Power, 1f))
            .Item(801, eSlotType.Weapon, eRarity.Common, 0, Plus(eStatType.Power, 2f))
            .Account(coin: Coins)
            .Stage(RunContent.Stage(1, exit: false))
            .Stage(RunContent.Stage(2))
            .Stage(RunContent.Stage(3, exit: false))
            .Floor(RunContent.Floor(1, RunContent.Slot(1, RunContent.Line(RunWorld.DummyId, 2, 2))))
            .Floor(RunContent.Floor(2, RunContent.Slot(2, RunContent.Line(RunWorld.DummyId, 2, 2)), RunContent.Slot(3, RunContent.Line(RunWorld.DummyId, 3, 3))))
            .Dungeon(RunContent.Dungeon(0, 1, 1))
            .Dungeon(RunContent.Dungeon(1, 2, 2));
    }

    /// <summary>Plays that many runs and disposes of nothing: the world stays where the last run left it.</summary>
    public (List<RunRecord> Runs, SimulationSummary Summary) Play(int runs, SimulationOptions? options = null, bool footprints = false)
    {
        var records = new List<RunRecord>();
        var simulation = new Delve.Game.Simulation.Simulation(World, (options ?? new SimulationOptions()) with { Runs = runs });
        var summary = simulation.Play(r =>
        {
            records.Add(r);
            if (footprints)
            {
                Footprints.Add(Footprint.Of(World));
            }
        });
        return (records, summary);
    }

    /// <summary>The save file as a later start would read it.</summary>
    public SaveData? Saved()
    {
        using var scope = World.Enter();
        return SaveManager.Load();
    }

    public void Dispose()
    {
        try
        {
            T.Dispose();
        }
        finally
        {
            folder.Dispose();
        }
    }
}
