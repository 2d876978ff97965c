using Delve.Engine.Rendering;
using Delve.Game.Content.Data;
using Delve.Testing;

namespace Delve.Game.Tests.Run;

public class SightTests
{
    [Fact]
    public void AWallBetweenTheCameraAndTheHeroFadesWhileTheHeroStandsBehindItAndTheOtherWallsStay()
    {
        var room = RunContent.Stage(1, exit: false);
        // Across the room just behind the hero, as the Throne of Bones' entry wall stands behind a fight at its door.
        room.walls.Add(new WallDto { from = [-4f, -1f], to = [4f, -1f], height = 4f, color = "#606060" });
        var content = RunWorld.Base().Stage(room).Floor(RunContent.Floor(1, RunContent.Slot(1, RunContent.Line(RunWorld.DummyId, 1, 1)))).Dungeon(RunContent.Dungeon(0, 1, 1));
        using var run = new RunWorld(content);
        run.Step(30);
        var structure = run.Generator.ActiveStage!.GetComponentsInChildren<Occluder>()[0];
        // Floor, side wall and its coping, then the wall across and its coping.
        Assert.Equal(1f, structure.Opacity(0));
        Assert.Equal(1f, structure.Opacity(1));
        Assert.True(structure.Opacity(3) < 0.5f, $"the wall across shows at {structure.Opacity(3)}");
    }
}
