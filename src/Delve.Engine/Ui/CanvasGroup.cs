namespace Delve.Engine.Ui;

/// <summary>
/// Fades a whole piece of interface at once: every widget below it is drawn with its own opacity
/// times this one (groups inside groups multiply), so a window can fade in without touching its parts.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float alpha = 1f;

    /// <summary>Opacity of the group, 0 to 1.</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}
