/*
 * Plays whole rooms to test when a stage ends and what its end sets off. Each test builds small
 * content, opens it in a RunWorld, then kills units or moves the hero and reads the generator's
 * floor and stage index, which count from 0. A stage ends when its enemies list is empty or when
 * the hero reaches a NextStage point; chests count as enemies, props do not. Deaths act at once,
 * while reach points wait for a slow tick, so only the latter need frames to pass before the
 * result is read.
 */
using System.Numerics;
using Delve.Game.Content;
using Delve.Game.Content.Data;
using Delve.Game.Core;
using Delve.Game.Run;
using Delve.Game.Tests.Ui.Run;
using Delve.Game.Ui.Run;

using Delve.Testing;

namespace Delve.Game.Tests.Run;

public class StageTests
{
    [Fact]
    public void TheLastEnemysPickupsAreReleasedByTheStageChangeItsDeathCauses()
    {
        // With least and most both at 1, each dummy drops exactly one coin, so the pickups can be
        // counted.
        var content = RunWorld.Rooms(2, dummies: 2, RunWorld.Base(static d => d.rewards = new RewardsDto { coinMin = 1, coinMax = 1 }));
        using var run = new RunWorld(content);
        var stage = run.Generator.ActiveStage!;
        // Both units are taken beforehand because a dead unit leaves the list at once, which would
        // shift the index of the other.
        var (first, last) = (stage.enemies[0], stage.enemies[1]);

        RunWorld.Kill(first);
        var waiting = Pickups(run);
        Assert.Single(waiting);
        run.Step(30);
        Assert.False(waiting[0].stageChanged);

        RunWorld.Kill(last);
        // No frame is stepped after the kill: the stage changes within the death itself. The last
        // coin must already exist by then, or it would miss the release and stay behind.
        Assert.Equal(1, run.Generator.StageIndex);
        Assert.Equal(2, Pickups(run).Count);
        Assert.All(Pickups(run), static p => Assert.True(p.stageChanged));
    }

    [Fact]
    public void ADeathThatSummonsDoesNotFinishTheStageUntilTheSummonedDieToo()
    {
        using var run = new RunWorld(RunWorld.Rooms(2));
        var stage = run.Generator.ActiveStage!;
        var dummy = run.Content.Templates.Unit(new UnitId(RunWorld.DummyId));
        var finished = 0;
        stage.OnFinish += () => finished++;
        // As a split on death does: the new units join the stage before the stage hears of the death.
        stage.enemies[0].OnBeforDeath += u => stage.Spawn(dummy, u.Transform.Position + Vector3.UnitX);

        RunWorld.Kill(stage.enemies[0]);
        Assert.Equal((0, 0, 1), (finished, run.Generator.StageIndex, stage.enemies.Count));

        run.Step();
        RunWorld.Kill(stage.enemies[0]);
        Assert.Equal((1, 1), (finished, run.Generator.StageIndex));
    }

    [Fact]
    public void ALateDeathOnAStageAlreadyLeftStillMovesTheRunOn()
    {
        using var run = new RunWorld(RunWorld.Rooms(4, dummies: 2));
        var old = run.Generator.ActiveStage!;
        // Leaves the first room by force while both its dummies live, so the index moves to 1 with
        // enemies still on the old stage.
        SceneManager.NextStage();
        Assert.Equal(1, run.Generator.StageIndex);

        RunWorld.Kill(old.enemies[0]);
        Assert.Equal(1, run.Generator.StageIndex);
        // The list has shrunk, so index 0 is now the second dummy. With it the old stage becomes
        // empty and its finish moves the run from 1 to 2, although the hero's stage is another.
        RunWorld.Kill(old.enemies[0]);
        Assert.Equal(2, run.Generator.StageIndex);
    }

    [Fact]
    public void AStageHoldsOnWhileAChestStandsAndItsPropsHoldNothing()
    {
        // Two chests and a crate, and no enemy line: the chests alone end the room.
        var room = RunContent.WithPlaced(RunContent.WithPlaced(RunContent.WithPlaced(RunContent.Stage(1), ChestId, -2f, 5f), ChestId, 2f, 5f), CrateId, 0f, 8f);
        var content = Placeables(RunWorld.Base()).Stage(room).Stage(RunContent.Stage(2, exit: false))
            .Floor(RunContent.Floor(1, RunContent.Slot(1), RunContent.Slot(2, RunContent.Line(RunWorld.DummyId, 1, 1))))
            .Dungeon(RunContent.Dungeon(0, 1, 1));
        using var run = new RunWorld(content);
        var stage = run.Generator.ActiveStage!;
        // The two chests are in the enemies list and the crate is in props, which is why the crate
        // can outlive the room.
        Assert.Equal(2, stage.enemies.Count);
        var crate = Assert.Single(stage.props);

        RunWorld.Kill(stage.enemies[0]);
        // Five seconds with one chest left show that the stage waits for it however long it takes.
        run.Step(300);
        Assert.Equal(0, run.Generator.StageIndex);

        RunWorld.Kill(stage.enemies[0]);
        Assert.Equal(1, run.Generator.StageIndex);
        Assert.False(crate.IsDead);
    }

    [Fact]
    public void AVaultLeftByBreakingItsChestIsNotLeftAgainWhenTheHeroWalksThroughItsWayOut()
    {
        // This room can be left in two ways, by the chest's death and by the point at z 10. The
        // test uses the first and then tries the second.
        var vault = RunContent.WithPlaced(RunContent.WithReachPoint(RunContent.Stage(1), eReachPointKind.NextStage, z: 10f), ChestId, 0f, 5f);
        vault.spawners.Clear();
        var content = Placeables(RunWorld.Base()).Stage(vault).Stage(RunContent.Stage(2)).Stage(RunContent.Stage(3, exit: false))
            .Floor(RunContent.Floor(1, RunContent.Slot(1), RunContent.Slot(2, RunContent.Line(RunWorld.DummyId, 1, 1)), RunContent.Slot(3, RunContent.Line(RunWorld.DummyId, 1, 1))))
            .Dungeon(RunContent.Dungeon(0, 1, 1));
        using var run = new RunWorld(content);
        var chest = Assert.Single(run.Generator.ActiveStage!.enemies);

        RunWorld.Kill(chest);
        Assert.Equal(1, run.Generator.StageIndex);
        Assert.NotEmpty(Pickups(run));
        Assert.All(Pickups(run), static p => Assert.True(p.stageChanged));

        // The point is given in the first stage's own space, so it is turned into world space
        // before the hero is moved there.
        run.Player.Motor!.WrapTo(run.Generator.stages[0].Transform.TransformPoint(new Vector3(0f, 0f, 10f)));
        run.Step(120);
        // Two seconds leave room for several slow ticks. A second exit would show as index 2,
        // which the third room makes possible.
        Assert.Equal(1, run.Generator.StageIndex);
    }

    [Fact]
    public void ABrokenCratesCoinsFlyToTheHeroWithoutWaitingForTheStage()
    {
        var content = Placeables(RunWorld.Base()).Stage(RunContent.WithPlaced(RunContent.Stage(1), CrateId, 1f, 3f)).Stage(RunContent.Stage(2, exit: false))
            .Floor(RunContent.Floor(1, RunContent.Slot(1, RunContent.Line(RunWorld.DummyId, 1, 1)), RunContent.Slot(2, RunContent.Line(RunWorld.DummyId, 1, 1))))
            .Dungeon(RunContent.Dungeon(0, 1, 1));
        using var run = new RunWorld(content);
        var account = run.Content.Assets.Account;
        var crate = Assert.Single(run.Generator.ActiveStage!.props);

        crate.Health!.Hit(1f, eHitType.Physical, isCrit: false);
        // The pickups must be gone within 3 seconds while the dummy is still alive, so no stage
        // change can have released them.
        run.RunUntil(() => Pickups(run).Count == 0, maxFrames: 180);

        Assert.Equal(0, run.Generator.StageIndex);
        Assert.Equal(2 * 5, account.gameCoin);
    }

    [Theory]
    [InlineData(2.4f, true)]
    [InlineData(2.6f, false)]
    public void AReachPointActsAtTheNextSlowTickOnceThePlayerIsWithinRangePlusItsSize(float distance, bool acts)
    {
        var content = RunWorld.Base()
            .Stage(RunContent.WithReachPoint(RunContent.Stage(1), eReachPointKind.NextStage, z: 9f, range: 2))
            .Stage(RunContent.Stage(2, exit: false))
            .Floor(RunContent.Floor(1, RunContent.Slot(1), RunContent.Slot(2, RunContent.Line(RunWorld.DummyId, 1, 1))))
            .Dungeon(RunContent.Dungeon(0, 1, 1));
        using var run = new RunWorld(content);
        run.Step(3);
        var ticks = 0;
        // Subscribed after the first frames, so the counter starts at the next slow tick and the
        // loop below ends in the very frame of that tick.
        Delve.Game.Core.FPSUpdate.OnSlowUpdate += () => ticks++;
        run.Player.Motor!.WrapTo(new Vector3(0f, 0f, 9f - distance));
        var start = run.World.Time.Time;

        while (ticks == 0)
        {
            // Between ticks the point does not look for the player.
            Assert.Equal(0, run.Generator.StageIndex);
            run.Step();
        }

        // Read before any further frame, to prove that the point acted on this tick. The later
        // read shows that the near case moves on just once and that the far case does not act on
        // later ticks either.
        var movedAt = run.Generator.StageIndex;
        run.Step(120);

        Assert.Equal(acts ? 1 : 0, movedAt);
        Assert.Equal(acts ? 1 : 0, run.Generator.StageIndex);
        // The 120 frames account for 2 s, so the wait for the tick itself took at most 0.6 s.
        Assert.InRange(run.World.Time.Time - start, 2f, 2.6f);
    }

    [Fact]
    public void AnAngelStopsThePlayerThenOpensThePerkWindowAndLetsThePlayerGoAfterIt()
    {
        var content = RunWorld.Base()
            .Spell(RunScreen.HealPerk(RunScreen.Heal))
            .Perks(RunScreen.Heal)
            .Stage(RunContent.WithReachPoint(RunContent.WithReachPoint(RunContent.Stage(1), eReachPointKind.Angel, z: 2f, range: 2), eReachPointKind.NextStage, z: 11f))
            .Stage(RunContent.Stage(2, exit: false))
            .Floor(RunContent.Floor(1, RunContent.Slot(1), RunContent.Slot(2, RunContent.Line(RunWorld.DummyId, 1, 1))))
            .Dungeon(RunContent.Dungeon(0, 1, 1));
        // The hero is left active because it has to walk to the angel by itself. The NextStage
        // point gives the room its way out, as its slot spawns no enemy.
        using var run = new RunWorld(content, heroActive: true);
        var window = UIManager.me!.perks!;
        var brain = run.Player.Brain!;

        run.RunUntil(() => brain.Paused, maxFrames: 60);
        var reached = run.World.Time.Time;
        run.RunUntil(() => SceneManager.ShowPerk, maxFrames: 120);
        // The window follows about 0.8 s, or 48 frames, after the stop. The upper bound allows a
        // few frames for the steps at which the test looks.
        Assert.InRange(run.World.Time.Time - reached, 0.79f, 0.85f);
        Assert.True(window.IsShown);
        run.Step(60);
        Assert.Equal(0f, run.World.Time.TimeScale);
        Assert.True(brain.Paused);

        // Taking a perk closes the window; time runs and the player walks on.
        var card = window.btns[0].button!;
        Assert.True(card.IsActiveAndEnabled);
        // A real tap goes through the input, so the card's own handler has to close the window,
        // restore time and release the brain.
        PlayerInput.Tap(run.Test.Driver, card.RectTransform.Rect.Center, RunWorld.Dt);
        Assert.Equal(1f, run.World.Time.TimeScale);
        Assert.False(brain.Paused);
        Assert.False(window.IsShown);
    }

    [Fact]
    public void AFloorEndingRightAfterAShrineIsReachedStillOpensItsPerkWindow()
    {
        var content = RunWorld.Base()
            .Spell(RunScreen.HealPerk(RunScreen.Heal))
            .Perks(RunScreen.Heal)
            .Stage(RunContent.WithReachPoint(RunContent.Stage(1, exit: false), eReachPointKind.Angel, z: 2f, range: 2))
            .Stage(RunContent.Stage(2, exit: false))
            .Floor(RunContent.Floor(1, RunContent.Slot(1, RunContent.Line(RunWorld.DummyId, 1, 1))))
            .Floor(RunContent.Floor(2, RunContent.Slot(2, RunContent.Line(RunWorld.DummyId, 1, 1))))
            .Dungeon(RunContent.Dungeon(0, 1, 1, 2));
        // Stage 1 is the last slot of floor 1, so leaving it opens floor 2 and not another room.
        using var run = new RunWorld(content, heroActive: true);
        var brain = run.Player.Brain!;
        run.RunUntil(() => brain.Paused, maxFrames: 60);

        // The floor ends before the shrine's perks were due: the shrine goes with its floor.
        SceneManager.NextStage();
        Assert.Equal(1, run.Generator.FloorIndex);
        // The wait for the window has to outlive the shrine. If it were tied to the shrine's
        // object, it would end with the floor and the hero would stay stopped without a perk.
        run.RunUntil(() => SceneManager.ShowPerk, maxFrames: 120);
        Assert.True(UIManager.me!.perks!.IsShown);
        Assert.Equal(0f, run.World.Time.TimeScale);
    }

    [Fact]
    public void ADeadPlayerGetsNoPerkWindow()
    {
        using var run = new RunWorld(RunWorld.Rooms(1));
        RunWorld.Kill(run.Player);

        UIManager.ShowPerks(true);

        Assert.False(UIManager.me!.perks!.IsShown);
        // The flag matters as much as the window: set with no window to close, it would hold the
        // time scale at 0.
        Assert.False(SceneManager.ShowPerk);
    }

    /// <summary>
    /// These ids must stay clear of the hero's 0 and the dummy's 1, which the base content already
    /// uses.
    /// </summary>
    private const int ChestId = 3;
    private const int CrateId = 4;

    private static ContentBuilder Placeables(ContentBuilder builder) => builder.Unit(UnitContent.Chest(ChestId)).Unit(UnitContent.Prop(CrateId));

    /// <summary>
    /// Looks at the scene's root objects only, so a pickup hung below another object is not
    /// counted. Each call returns a new list, but its entries are the live pickups, so a list taken
    /// earlier still shows later changes to stageChanged.
    /// </summary>
    private static List<PickAble> Pickups(RunWorld run) =>
        [.. run.World.ActiveScene.RootObjects.Select(static o => o.GetComponent<PickAble>()).OfType<PickAble>()];
}
