/*
 * Checks how a run moves through the stages of a floor and the floors of a dungeon. RunWorld
 * builds the content and starts the run; SceneManager.NextStage then moves it on, and
 * SceneGenerator lays out the stages, switches them on and off and raises its events. The tests
 * read the result from the generator, the scene and the walkable surface. Two of them depend on
 * order: which event comes first, and what already exists when an event is raised.
 */
using System.Numerics;
using Delve.Game.Content.Data;
using Delve.Game.Run;
using Delve.Game.Ui.Run;

using Delve.Testing;

namespace Delve.Game.Tests.Run;

public class FloorGeneratorTests
{
    /// <summary>
    /// The window is cut off at both ends of the floor. With 7 slots and stage 3 current it runs
    /// from 1 to 5; with stage 6 current it would run from 4 to 8, of which only 4, 5 and 6 exist.
    /// </summary>
    public static TheoryData<int, int, int[]> Windows => new()
    {
        // slots, stage made current, the stages active then
        { 1, 0, [0] },
        { 2, 0, [0, 1] },
        { 2, 1, [0, 1] },
        { 7, 0, [0, 1, 2] },
        { 7, 2, [0, 1, 2, 3, 4] },
        { 7, 3, [1, 2, 3, 4, 5] },
        { 7, 6, [4, 5, 6] },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void OnlyTheStagesFromTwoBehindToTwoAheadAreActive(int slots, int current, int[] active)
    {
        using var run = new RunWorld(RunWorld.Rooms(slots));
        for (var i = 0; i < current; i++)
        {
            SceneManager.NextStage();
        }

        var generator = run.Generator;
        Assert.Equal(current, generator.StageIndex);
        Assert.Equal(slots, generator.StageMax);
        var environment = run.World.ActiveScene.Find(SceneGenerator.EnvironmentName)!;
        var names = Enumerable.Range(0, slots).Select(static i => "Stage" + i).ToArray();
        Assert.Equal(names, generator.stages.Select(static s => s.Name));
        Assert.All(generator.stages, s => Assert.Same(environment.Transform, s.Transform.Parent));
        // ActiveSelf is the stage's own switch, so the result does not depend on its parent.
        Assert.Equal(active, Enumerable.Range(0, slots).Where(i => generator.stages[i].GameObject.ActiveSelf));
        // Each stage is laid at the exit of the one before it, and its enemies appear only when it is current.
        for (var i = 1; i < slots; i++)
        {
            Assert.Equal(generator.stages[i - 1].ends[0].Position, generator.stages[i].Transform.Position);
        }

        // Stages already passed still count one enemy each, because the test moves on without
        // killing any.
        Assert.Equal(Enumerable.Range(0, slots).Select(i => i <= current ? 1 : 0), generator.stages.Select(static s => s.enemies.Count));
    }

    [Fact]
    public void TheWalkableSurfaceFollowsTheActiveStages()
    {
        using var run = new RunWorld(RunWorld.Rooms(7));
        var surface = run.World.ActiveScene.Find("SceneGenerator")!.GetComponent<Delve.Engine.Navigation.NavSurface>()!;
        // A point 6 units in from the stage's origin, so the check does not fall on the seam where
        // two stages meet.
        var middle = static (Stage s) => s.Transform.Position + new Vector3(0f, 0f, 6f);
        // Stage 0 is current, so stage 2 is the last active one and stage 3 is just outside. After
        // three moves stage 3 is current: stage 0 has dropped out behind and stage 5 has come in
        // ahead.
        Assert.True(surface.IsWalkable(middle(run.Generator.stages[2])));
        Assert.False(surface.IsWalkable(middle(run.Generator.stages[3])));
        for (var i = 0; i < 3; i++)
        {
            SceneManager.NextStage();
        }

        Assert.False(surface.IsWalkable(middle(run.Generator.stages[0])));
        Assert.True(surface.IsWalkable(middle(run.Generator.stages[5])));
    }

    [Fact]
    public void ANewFloorRaisesStageChangedThenFloorChangedAndAppliesItsLightAndFog()
    {
        // Rooms without enemies are left through a NextStage point; here the test moves the run on itself.
        var content = RunWorld.Base()
            .Stage(RunContent.WithReachPoint(RunContent.Stage(1), eReachPointKind.NextStage, z: 10f))
            .Stage(RunContent.WithReachPoint(RunContent.Stage(2, exit: false), eReachPointKind.NextStage, z: 10f))
            .Floor(RunContent.Floor(1, RunContent.Slot(1), RunContent.Slot(2)))
            .Floor(RunContent.Floor(2, RunContent.Slot(2)))
            .Dungeon(RunContent.Dungeon(0, 1, 1, 2));
        using var run = new RunWorld(content);
        // The handlers are added once the run has started, so the events of the first floor are
        // not in the list.
        var order = new List<string>();
        run.Generator.OnStageChanged += () => order.Add("stage " + run.Generator.StageIndex);
        run.Generator.OnFloorChanged += () => order.Add("floor " + run.Generator.FloorIndex);
        // Fetched before the moves, because the new floor has an environment of its own and this
        // one must be gone afterwards.
        var oldFloor = run.World.ActiveScene.Find(SceneGenerator.EnvironmentName)!;

        SceneManager.NextStage();
        SceneManager.NextStage();

        // The first move gives "stage 1". The second leaves the last stage of the floor, so the
        // stage index goes back to 0 and is announced before the floor index 1.
        Assert.Equal(["stage 1", "stage 0", "floor 1"], order);
        Assert.False(oldFloor.IsAlive);
        Assert.Single(run.Generator.stages);
        var s = run.World.RenderSettings;
        Assert.Equal((12f, 52f), (s.FogStartDistance, s.FogEndDistance));
        // The new floor starts at the origin again, so player and camera have to be brought back
        // there.
        Assert.Equal(new Vector3(0f, 0f, 0f), run.Player.Transform.Position);
        Assert.Equal(new Vector3(0f, 0f, 0f), run.World.ActiveScene.Find("CameraRig")!.Transform.Position);
    }

    [Fact]
    public void TheDungeonIsFinishedBeforeItsEndIsAnnouncedAndTheEndStopsTheRunUntilThePlayerGoesHome()
    {
        using var run = new RunWorld(RunWorld.Rooms(1));
        var dungeon = run.Content.Assets.Active.dungeon!;
        // Null means the event was never raised, and Assert.True fails on null as it does on
        // false.
        bool? finishedWhenAnnounced = null;
        run.Generator.OnFinishDungeon += () => finishedWhenAnnounced = dungeon.finished;

        // The dungeon has a single room, so the death of its enemy ends the whole run.
        RunWorld.Kill(run.Generator.ActiveStage!.enemies[0]);

        Assert.True(finishedWhenAnnounced);
        Assert.False(run.World.IsSceneLoadPending);
        Assert.True(SceneManager.ShowResult);
        // Many frames pass to show that the run neither goes home by itself nor starts its time
        // again.
        run.Step(300);
        Assert.Equal(("Game", 0f), (run.World.ActiveScene.Name, run.World.Time.TimeScale));
        SceneManager.me!.BackToHome();
        // BackToHome only asks for the scene; the change is seen after the next step.
        run.Step();
        Assert.Equal("Home", run.World.ActiveScene.Name);
    }

    [Fact]
    public void TheFirstFloorIsAnnouncedBeforeThePlayerExistsSoThePlayerStartsAtTheGenerator()
    {
        var at = new Vector3(5f, 0f, 3f);
        // The generator is moved before the run starts, so the first floor is laid at the new
        // place. A player left at the origin would be nearly 6 units off, far beyond the 0.1
        // allowed.
        using var run = new RunWorld(RunWorld.Rooms(2), afterBuild: w => w.ActiveScene.Find("SceneGenerator")!.Transform.Position = at);
        Assert.Equal(at, run.Generator.stages[0].Transform.Position);
        Assert.True(Vector3.Distance(at, run.Player.Transform.Position) < 0.1f, $"the player starts at {run.Player.Transform.Position}");
        Assert.NotNull(run.World.ActiveScene.Find("Huds"));
        Assert.NotNull(UIManager.me!.hudsParent);
    }
}
