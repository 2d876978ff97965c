/*
 * Pins down the conventions of Transform with worked positions. An unturned object faces +Z, 90
 * degrees about +Y carries +Z to +X, and a child's place comes from the parent's scale, then turn,
 * then position. Results are compared within a small distance, because rotations leave rounding
 * errors.
 */
using System.Numerics;
using Delve.Testing;

namespace Delve.Engine.Tests;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void LookAtTurnsForwardToTheTargetAndRightStaysLevel()
    {
        using var t = new TestWorld();
        var go = t.World.CreateObject("a").Transform;
        go.LookAt(new Vector3(10, 0, 0));
        Near(Vector3.UnitX, go.Forward);
        Near(-Vector3.UnitZ, go.Right);
        Near(Vector3.UnitY, go.Up);

        go.LookAt(go.Position + new Vector3(0, 0, -3));
        Near(-Vector3.UnitZ, go.Forward);
        Near(-Vector3.UnitX, go.Right);
    }

    [Fact]
    public void ChildrenFollowTheParentsPlaceTurnAndScale()
    {
        using var t = new TestWorld();
        var parent = t.World.CreateObject("p").Transform;
        var child = t.World.CreateObject("c", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);
        parent.Position = new Vector3(5, 0, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        parent.Rotate(Vector3.UnitY, 90f);
        // Local (0, 0, 1) scales to (0, 0, 2), turns to (2, 0, 0) and moves by the parent's (5, 0,
        // 0).
        Near(new Vector3(7, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);

        child.Position = new Vector3(5, 0, -2);
        // The same path backwards: the offset (0, 0, -2) turns back to (2, 0, 0) and is halved by
        // the scale.
        Near(new Vector3(1, 0, 0), child.LocalPosition);

        // Detaching keeps the place and turn in the world, though nothing supplies the parent's
        // share any more.
        child.SetParent(null);
        Near(new Vector3(5, 0, -2), child.Position);
        Near(Vector3.UnitX, child.Forward);
    }

    [Fact]
    public void RotateAroundAPointMovesAndTurns()
    {
        using var t = new TestWorld();
        var go = t.World.CreateObject("a").Transform;
        go.Position = new Vector3(0, 0, 5);
        go.RotateAround(Vector3.Zero, Vector3.UnitY, 90f);
        Near(new Vector3(5, 0, 0), go.Position);
        Near(Vector3.UnitX, go.Forward);
        // A second quarter turn about the same axis, so +X goes on to -Z.
        go.Rotate(Vector3.UnitY, 90f, relativeToWorld: true);
        Near(-Vector3.UnitZ, go.Forward);
    }

    [Fact]
    public void AnObjectCannotBecomeItsOwnAncestor()
    {
        using var t = new TestWorld();
        var a = t.World.CreateObject("a").Transform;
        var b = t.World.CreateObject("b", a).Transform;
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }
}
