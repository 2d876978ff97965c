using Delve.Engine;
using Delve.Engine.Storage;
using Delve.Game.Content;
using Delve.Game.Content.Data;
using Delve.Game.Core;
using Delve.Game.Run;
using Delve.Game.Scenes;
using Delve.Game.Units;
using Delve.Testing;

namespace Delve.Game.Tests.Run;

/// <summary>
/// The real run scene on small content: a hero that stands still (its brain paused) unless a test
/// lets it go, harmless dummies as enemies, the three pickups, and the floors a test gives.
/// </summary>
public sealed class RunWorld : IDisposable
{
    public const float Dt = 1f / 60f;
    public const int HeroId = 0;
    public const int DummyId = 1;

    private readonly TempFolder folder = new();

    public RunWorld(ContentBuilder content, int dungeon = 0, int seed = 5, Action<World>? afterBuild = null, bool heroActive = false, bool fromHome = false)
    {
        Test = new TestWorld(seed);
        World.Storage = new GameStorage(folder.Path, World.Log);
        Content = content.Install(World);
        GameScenes.Register(World);
        World.RegisterScene("Elsewhere", static _ => { });
        if (afterBuild is not null)
        {
            World.RegisterScene("Custom", w =>
            {
                GameScene.Build(w);
                afterBuild(w);
            });
        }

        Assert.True(GameScene.ChooseDungeon(World, dungeon, out _));
        World.LoadScene(fromHome ? HomeScene.Name : afterBuild is null ? GameScene.Name : "Custom");
        Step(fromHome ? 2 : 1);
        if (!heroActive)
        {
            Player.BrainPause(true);
        }
    }

    public TestWorld Test { get; }

    public World World => Test.World;

    public GameContent Content { get; }

    public SceneGenerator Generator => SceneManager.Generator!;

    public Unit Player => SceneManager.Player!;

    /// <summary>A hero and a dummy enemy that never hurts, plus the pickups; a test adds the floors.</summary>
    public static ContentBuilder Base(Action<UnitDto>? dummy = null, Action<UnitDto>? hero = null)
    {
        var player = UnitContent.Unit(HeroId, "Hero", eFaction.Player);
        player.stats!.health = 200f;
        hero?.Invoke(player);
        var enemy = UnitContent.Unit(DummyId, "Dummy", eFaction.Enemy, attackType: eAttackType.None);
        enemy.pathType = ePathType.None;
        enemy.stats!.power = 0f;
        dummy?.Invoke(enemy);
        var builder = new ContentBuilder().Unit(player).Unit(enemy);
        foreach (var p in RunContent.Pickups())
        {
            builder.Pickup(p);
        }

        return builder;
    }

    /// <summary>Rooms 1..n and one dungeon 0 of one floor with a slot per room, each spawning that many dummies.</summary>
    public static ContentBuilder Rooms(int slots, int dummies = 1, ContentBuilder? builder = null)
    {
        builder ??= Base();
        var list = new List<StageSlotDto>();
        for (var i = 1; i <= slots; i++)
        {
            builder.Stage(RunContent.Stage(i, exit: i < slots));
            list.Add(RunContent.Slot(i, RunContent.Line(DummyId, dummies, dummies)));
        }

        return builder.Floor(RunContent.Floor(1, [.. list])).Dungeon(RunContent.Dungeon(0, 1, 1));
    }

    public void Step(int frames = 1, float dt = Dt) => Test.Run(frames, dt);

    public void RunUntil(Func<bool> condition, int maxFrames) => Test.RunUntil(condition, maxFrames, Dt);

    public static void Kill(Unit unit) => unit.Health!.Hit(1e6f, eHitType.Magic, isCrit: false);

    public void Dispose()
    {
        Test.Dispose();
        folder.Dispose();
    }
}
