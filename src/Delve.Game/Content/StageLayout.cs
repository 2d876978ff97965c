using System.Numerics;
using Delve.Engine.Navigation;
using Delve.Game.Content.Data;

namespace Delve.Game.Content;

/// <summary>The geometry of an authored stage in its own space: its floor pieces and points on them.</summary>
internal static class StageLayout
{
    public static Vector3 Point(List<float>? values) => TemplateParts.Vector(values, Vector3.Zero);

    /// <summary>A turn about the vertical axis; positive yaw turns +z towards +x.</summary>
    public static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * (MathF.PI / 180f));

    public static Vector2 Size(List<float> size) => size.Count == 2 ? new Vector2(size[0], size[1]) : Vector2.Zero;

    public static WalkableArea Area(FloorPieceDto piece) => WalkableArea.Turned(Point(piece.position), Size(piece.size), piece.yaw);

    public static List<WalkableArea> Areas(StageDto stage) => [.. stage.floor.Select(Area)];

    /// <summary>Whether the point, seen from above, lies on one of the floor pieces.</summary>
    public static bool OnFloor(StageDto stage, Vector3 point)
    {
        foreach (var piece in stage.floor)
        {
            var local = Vector3.Transform(point - Point(piece.position), Quaternion.Inverse(Yaw(piece.yaw)));
            var half = Size(piece.size) * 0.5f;
            if (MathF.Abs(local.X) <= half.X + 1e-4f && MathF.Abs(local.Z) <= half.Y + 1e-4f)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The direction a marker of that yaw faces.</summary>
    public static Vector3 Heading(float yaw) => Vector3.Transform(Vector3.UnitZ, Yaw(yaw));
}
