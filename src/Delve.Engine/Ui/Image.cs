using System.Numerics;

namespace Delve.Engine.Ui;

/// <summary>How an image shows only part of itself.</summary>
public enum FillMethod
{
    /// <summary>Always whole.</summary>
    None,

    /// <summary>A bar growing from one side (origin 0 left, 1 right).</summary>
    Horizontal,

    /// <summary>A bar growing from one edge (origin 0 bottom, 1 top).</summary>
    Vertical,

    /// <summary>A pie sweep around the centre, as on cooldowns (origin 0 bottom, 1 right, 2 top, 3 left).</summary>
    Radial360,
}

/// <summary>A coloured rectangle or icon, optionally filled only in part (bars, cooldowns).</summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    /// <summary>A small drawn picture in place of a plain rectangle.</summary>
    public IconDescription? Icon { get; set; }

    public FillMethod FillMethod { get; set; }

    public int FillOrigin { get; set; }

    public bool FillClockwise { get; set; } = true;

    /// <summary>Cuts a radial fill to an icon's shape, so a cooldown over a round button stays round; none keeps the rectangle.</summary>
    public IconShape? FillMask { get; set; }

    /// <summary>Share shown, 0 to 1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The part of a bar fill that shows; the whole rectangle for other fill methods.</summary>
    public ScreenRect FilledRect => FillGeometry.BarRect(RectTransform.Rect, FillMethod, FillOrigin, fillAmount);

    /// <summary>The pie of a radial fill as a fan around the centre, cut to the mask if any; returns the number of points written.</summary>
    public int RadialFillPolygon(Span<Vector2> points) => FillMask is { } mask
        ? FillGeometry.Radial(RectTransform.Rect, mask, fillAmount, FillOrigin, FillClockwise, points)
        : FillGeometry.Radial(RectTransform.Rect, fillAmount, FillOrigin, FillClockwise, points);
}
