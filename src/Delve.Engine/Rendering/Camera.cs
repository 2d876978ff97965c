using System.Numerics;

namespace Delve.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its transform's forward. Screen points are in the game's
/// logical screen: pixels from the bottom left, y up, with z the distance in front of the camera.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 500f;

    /// <summary>What shows where nothing is drawn.</summary>
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>The camera the scene is drawn through: the first one enabled in the current world.</summary>
    public static Camera? Main => World.CurrentOrNull?.Rendering.MainCamera;

    public float Aspect => World.ScreenHeight > 0 ? (float)World.ScreenWidth / World.ScreenHeight : 1f;

    /// <summary>A world point on the logical screen; z is its depth along the view (negative behind the camera).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        var depth = local.Z;
        var tan = MathF.Tan(FieldOfView * (MathF.PI / 360f));
        // Points behind the camera still project (mirrored), as callers may test z themselves.
        var z = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        var ndcX = local.X / (z * tan * Aspect);
        var ndcY = local.Y / (z * tan);
        return new Vector3(
            (ndcX + 1f) * 0.5f * World.ScreenWidth,
            (ndcY + 1f) * 0.5f * World.ScreenHeight,
            depth);
    }

    /// <summary>The world point at a logical screen point and a depth in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var direction = LocalDirection(new Vector2(screen.X, screen.Y));
        return Transform.Position + Vector3.Transform(direction * screen.Z, Transform.Rotation);
    }

    /// <summary>The ray from the camera through a logical screen point.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var direction = Vector3.Transform(LocalDirection(screen), Transform.Rotation);
        return new Ray(Transform.Position, Vector3.Normalize(direction));
    }

    protected override void OnEnable() => World.Rendering.Add(this);

    protected override void OnDisable() => World.Rendering.Remove(this);

    /// <summary>Camera-space direction through a screen point, scaled so its z is 1.</summary>
    private Vector3 LocalDirection(Vector2 screen)
    {
        var tan = MathF.Tan(FieldOfView * (MathF.PI / 360f));
        var ndcX = (screen.X / Math.Max(1, World.ScreenWidth) * 2f) - 1f;
        var ndcY = (screen.Y / Math.Max(1, World.ScreenHeight) * 2f) - 1f;
        return new Vector3(ndcX * tan * Aspect, ndcY * tan, 1f);
    }
}

/// <summary>A half-line from an origin along a unit direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + (Direction * distance);

    /// <summary>Where the ray meets the horizontal plane at that height, if it does in front of the origin.</summary>
    public bool IntersectHorizontal(float height, out Vector3 point)
    {
        point = default;
        if (MathF.Abs(Direction.Y) < 1e-6f)
        {
            return false;
        }

        var t = (height - Origin.Y) / Direction.Y;
        if (t < 0f)
        {
            return false;
        }

        point = GetPoint(t);
        return true;
    }
}
