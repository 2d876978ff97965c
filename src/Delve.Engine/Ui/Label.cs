namespace Delve.Engine.Ui;

/// <summary>Where text sits inside its rectangle.</summary>
public enum TextAlignment
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}

/// <summary>A line or block of text in its rectangle.</summary>
public sealed class Label : Graphic
{
    private string text = string.Empty;
    private float fontSize = 36f;
    private bool wordWrap = true;

    public Label() => RaycastTarget = false;

    public string Text
    {
        get => text;
        set
        {
            value ??= string.Empty;
            if (!ReferenceEquals(text, value) && text != value)
            {
                text = value;
                Version++;
            }
        }
    }

    /// <summary>Height of a line in logical pixels.</summary>
    public float FontSize
    {
        get => fontSize;
        set
        {
            var v = Math.Max(1f, value);
            if (v != fontSize)
            {
                fontSize = v;
                Version++;
            }
        }
    }

    /// <summary>Opacity of the text, kept in the colour.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(Math.Clamp(value, 0f, 1f));
    }

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>A dark edge all round the letters, so the text reads over any floor or bar; off by default.</summary>
    public bool Outline { get; set; }

    /// <summary>
    /// Lets the text shrink, down to the smallest size the host draws, until it fits the rectangle
    /// (wrapped at spaces when word wrap is on), rather than spill over what lies beside it.
    /// </summary>
    public bool ShrinkToFit { get; set; }

    /// <summary>Breaks lines at spaces to fit the rectangle's width.</summary>
    public bool WordWrap
    {
        get => wordWrap;
        set
        {
            if (value != wordWrap)
            {
                wordWrap = value;
                Version++;
            }
        }
    }

    /// <summary>Counts changes to what the text looks like, so a host can keep its layout until then.</summary>
    public int Version { get; private set; }
}
