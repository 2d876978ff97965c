namespace Delve.Engine.Ui;

/// <summary>A visible widget: it has a colour and may take the pointer.</summary>
public abstract class Graphic : Behaviour
{
    private RectTransform? rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>When true the widget catches the pointer, so nothing under it is pressed.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The widget's rectangle; a graphic without one gets one on first use.</summary>
    public RectTransform RectTransform => rect is not null && rect.IsAlive
        ? rect
        : rect = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
}
