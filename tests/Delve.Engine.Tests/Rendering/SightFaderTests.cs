/*
 * Checks that a wall hiding a watched point fades and recovers, and tests the segment and box
 * check on its own. The fader sits on the camera's object, Watch gives it the points to keep
 * visible, and the result is read from the Occluder and from the renderer's part colours.
 */
using System.Numerics;
using Delve.Engine.Rendering;
using Delve.Testing;

namespace Delve.Engine.Tests.Rendering;

public class SightFaderTests
{
    [Fact]
    public void AWallBetweenTheCameraAndAWatchedPointFadesWhileItIsInTheWayAndTheRestStays()
    {
        using var t = new TestWorld();
        var world = t.World;
        var eye = world.CreateObject("Camera");
        eye.Transform.Position = new Vector3(0f, 10f, -12f);
        eye.Transform.LookAt(Vector3.Zero);
        var cam = eye.AddComponent<Camera>();
        var fader = eye.AddComponent(new SightFader { Camera = cam, FadeTime = 0.1f });

        // One renderer, two walls: one across the line of sight, one off to the side.
        var walls = world.CreateObject("Walls");
        var r = walls.AddComponent<ShapeRenderer>();
        // The bare line from the eye to the watched point passes the wall's near face at height
        // 3.7, above its top at 3, so the expected fade depends on the fader allowing more than
        // that line.
        r.Add(ShapeKind.Box, new Color(0.5f, 0.5f, 0.5f), new Vector3(0f, 1.5f, -4f), new Vector3(6f, 3f, 0.8f));
        r.Add(ShapeKind.Box, new Color(0.5f, 0.5f, 0.5f), new Vector3(9f, 1.5f, -4f), new Vector3(2f, 3f, 0.8f));
        var occluder = walls.AddComponent<Occluder>();

        fader.Watch([new Vector3(0f, 1f, 0f)]);
        // About a third of a second, over three times FadeTime, so the fade has settled.
        t.Run(20);
        Assert.Equal(0.2f, occluder.Opacity(0), 3);
        Assert.Equal(1f, occluder.Opacity(1));
        Assert.Equal(0.2f, r.Parts[0].Color.A, 3);

        // The point walks out from behind the wall: the wall comes back.
        fader.Watch([new Vector3(0f, 1f, 30f)]);
        t.Run(20);
        Assert.Equal(1f, occluder.Opacity(0));
        Assert.Equal(1f, r.Parts[0].Color.A);
    }

    /// <summary>
    /// The box surrounds the origin. The third segment aims at it but ends at z = -1, so a test of
    /// the endless line would wrongly report a crossing.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -3f, 0f, 0f, 3f, true)]
    [InlineData(2f, 0f, -3f, 2f, 0f, 3f, false)]
    [InlineData(0f, 0f, -3f, 0f, 0f, -1f, false)]
    [InlineData(-3f, 3f, 0f, 3f, -3f, 0f, true)]
    public void ASegmentCrossesABoxOnlyWhereItPassesThroughIt(float ax, float ay, float az, float bx, float by, float bz, bool crosses) =>
        Assert.Equal(crosses, Occluder.Crosses(new Vector3(ax, ay, az), new Vector3(bx, by, bz), new Vector3(0.5f)));
}
