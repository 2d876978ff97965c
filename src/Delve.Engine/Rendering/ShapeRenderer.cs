using System.Numerics;

namespace Delve.Engine.Rendering;

/// <summary>
/// Draws primitives with its object's world transform. A figure is a root with child objects
/// ("Body", "Head", "Weapon"...) that each carry one, so animation can pose the parts by moving
/// the children; a static prop may hold several parts in one renderer.
/// </summary>
public sealed class ShapeRenderer : Behaviour
{
    private readonly List<ShapePart> parts = [];

    public IReadOnlyList<ShapePart> Parts => parts;

    /// <summary>Adds a part; returns the renderer so parts can be chained.</summary>
    public ShapeRenderer Add(ShapePart part)
    {
        // Most renderers carry one part (a figure's body, head, weapon each have their own).
        if (parts.Capacity == 0)
        {
            parts.Capacity = 1;
        }

        parts.Add(part);
        return this;
    }

    /// <summary>Adds parts in order, with room made for them at once.</summary>
    public ShapeRenderer Add(ReadOnlySpan<ShapePart> more)
    {
        parts.AddRange(more);
        return this;
    }

    public ShapeRenderer Add(ShapeKind kind, Color color, Vector3 offset, Vector3 scale) =>
        Add(new ShapePart(kind, color, offset, scale));

    public ShapeRenderer Add(ShapeKind kind, Color color, Vector3 offset, Quaternion rotation, Vector3 scale) =>
        Add(new ShapePart(kind, color, offset, rotation, scale));

    public void SetPart(int index, ShapePart part) => parts[index] = part;

    public void ClearParts() => parts.Clear();

    /// <summary>Recolours every part, for a hit flash or a faded figure.</summary>
    public void SetColor(Color color)
    {
        for (var i = 0; i < parts.Count; i++)
        {
            parts[i] = parts[i] with { Color = color };
        }
    }

    protected override void OnEnable() => World.Rendering.Add(this);

    protected override void OnDisable() => World.Rendering.Remove(this);
}
