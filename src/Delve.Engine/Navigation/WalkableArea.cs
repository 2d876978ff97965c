using System.Numerics;

namespace Delve.Engine.Navigation;

/// <summary>
/// A rectangle of floor in world space: centred on Center, Size.X wide along its own X axis and
/// Size.Y long along its own Z axis, turned by Rotation (usually about Y only).
/// </summary>
public readonly record struct WalkableArea(Vector3 Center, Vector2 Size, Quaternion Rotation)
{
    public WalkableArea(Vector3 center, Vector2 size)
        : this(center, size, Quaternion.Identity)
    {
    }

    /// <summary>An area turned about the vertical axis by that many degrees.</summary>
    public static WalkableArea Turned(Vector3 center, Vector2 size, float yawDegrees) =>
        new(center, size, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * (MathF.PI / 180f)));

    internal Vector3 AxisX => Vector3.Transform(Vector3.UnitX, Rotation);

    internal Vector3 AxisZ => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>
    /// Whether the point, seen from above, lies on the area; height is the floor's height there.
    /// </summary>
    internal bool Covers(float x, float z, out float height) => new Footprint(this).Covers(x, z, out height);

    /// <summary>The horizontal bounds of the area: min x, min z, max x, max z.</summary>
    internal (float MinX, float MinZ, float MaxX, float MaxZ) Bounds()
    {
        var hx = AxisX * (Size.X * 0.5f);
        var hz = AxisZ * (Size.Y * 0.5f);
        var ex = MathF.Abs(hx.X) + MathF.Abs(hz.X);
        var ez = MathF.Abs(hx.Z) + MathF.Abs(hz.Z);
        return (Center.X - ex, Center.Z - ez, Center.X + ex, Center.Z + ez);
    }

    /// <summary>
    /// An area's axes worked out once, for testing many points against it (a bake tests every
    /// cell under it): the same sums per point as asking the area each time.
    /// </summary>
    internal readonly struct Footprint
    {
        private readonly Vector3 center;
        private readonly float halfX;
        private readonly float halfZ;
        private readonly Vector3 ax;
        private readonly Vector3 az;
        private readonly float det;

        public Footprint(WalkableArea area)
        {
            center = area.Center;
            halfX = area.Size.X * 0.5f;
            halfZ = area.Size.Y * 0.5f;
            ax = area.AxisX;
            az = area.AxisZ;
            // Solve (x, z) - centre = u * ax + v * az in the horizontal plane.
            det = (ax.X * az.Z) - (az.X * ax.Z);
        }

        public bool Covers(float x, float z, out float height)
        {
            height = 0f;
            if (MathF.Abs(det) < 1e-6f)
            {
                return false;
            }

            var dx = x - center.X;
            var dz = z - center.Z;
            var u = ((dx * az.Z) - (az.X * dz)) / det;
            var v = ((ax.X * dz) - (dx * ax.Z)) / det;
            if (MathF.Abs(u) > halfX || MathF.Abs(v) > halfZ)
            {
                return false;
            }

            height = center.Y + (u * ax.Y) + (v * az.Y);
            return true;
        }
    }
}
