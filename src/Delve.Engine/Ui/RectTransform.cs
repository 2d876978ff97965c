using System.Numerics;

namespace Delve.Engine.Ui;

/// <summary>
/// A widget's rectangle in logical screen pixels, placed inside its parent's rectangle (or the
/// screen): anchors pick points of the parent (0 to 1 on each axis), the pivot is the point of
/// this rectangle that sits at the anchored position, and the size adds to the anchors' span.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchors' reference point, in pixels.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size beyond the anchors' span: the plain size when both anchors coincide.</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>The nearest rectangle above this one, or none when it sits on the screen.</summary>
    public RectTransform? ParentRect
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                var r = t.GameObject.GetComponent<RectTransform>();
                if (r is not null)
                {
                    return r;
                }
            }

            return null;
        }
    }

    /// <summary>The rectangle on the screen.</summary>
    public ScreenRect Rect
    {
        get
        {
            var parent = ParentRect?.Rect ?? new ScreenRect(0f, 0f, World.ScreenWidth, World.ScreenHeight);
            var anchorLow = new Vector2(parent.X + (AnchorMin.X * parent.Width), parent.Y + (AnchorMin.Y * parent.Height));
            var anchorHigh = new Vector2(parent.X + (AnchorMax.X * parent.Width), parent.Y + (AnchorMax.Y * parent.Height));
            var size = anchorHigh - anchorLow + SizeDelta;
            var pivotAt = anchorLow + ((anchorHigh - anchorLow) * Pivot) + AnchoredPosition;
            return new ScreenRect(pivotAt.X - (Pivot.X * size.X), pivotAt.Y - (Pivot.Y * size.Y), size.X, size.Y);
        }
    }

    /// <summary>The pivot's place on the screen; setting it moves the widget there.</summary>
    public Vector2 Position
    {
        get
        {
            var r = Rect;
            return new Vector2(r.X + (Pivot.X * r.Width), r.Y + (Pivot.Y * r.Height));
        }
        set => AnchoredPosition += value - Position;
    }

    /// <summary>Width and height on the screen.</summary>
    public Vector2 Size
    {
        get
        {
            var r = Rect;
            return new Vector2(r.Width, r.Height);
        }
    }

    /// <summary>Places a fixed-size rectangle: anchored at one point of the parent, with a pivot and an offset.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Fills the parent, less a margin on every side.</summary>
    public RectTransform Stretch(float margin = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2f * margin, -2f * margin);
        return this;
    }
}
