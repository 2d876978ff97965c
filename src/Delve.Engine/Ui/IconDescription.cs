namespace Delve.Engine.Ui;

/// <summary>The outline of a drawn icon.</summary>
public enum IconShape
{
    Circle,
    Square,
    RoundedSquare,
    Diamond,
    Triangle,
    Hexagon,
    Star,
}

/// <summary>
/// A small picture described in data, drawn by the host: a filled shape with a border and a
/// glyph (a letter or symbol) on top. Spells and items use these instead of image files.
/// </summary>
public sealed record IconDescription(IconShape Shape, Color Fill, Color Border, string Glyph = "", Color? GlyphColor = null)
{
    /// <summary>Border width as a share of the icon's smaller side.</summary>
    public float BorderWidth { get; init; } = 0.08f;

    public Color GlyphTint => GlyphColor ?? Color.White;
}
