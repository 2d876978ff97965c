using System.Numerics;

namespace Delve.Engine.Rendering;

/// <summary>One primitive of a shape renderer, placed relative to its object.</summary>
public readonly record struct ShapePart(ShapeKind Kind, Color Color, Vector3 Offset, Quaternion Rotation, Vector3 Scale)
{
    public ShapePart(ShapeKind kind, Color color)
        : this(kind, color, Vector3.Zero, Quaternion.Identity, Vector3.One)
    {
    }

    public ShapePart(ShapeKind kind, Color color, Vector3 offset, Vector3 scale)
        : this(kind, color, offset, Quaternion.Identity, scale)
    {
    }

    /// <summary>From the part's own space to its object's space.</summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(Scale) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Offset);
}
