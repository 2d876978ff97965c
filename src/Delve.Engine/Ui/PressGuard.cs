namespace Delve.Engine.Ui;

/// <summary>
/// Put on a window: for its first moments on screen the buttons in it ignore presses, taps and the
/// keys that mirror them alike, so a press meant for what was there before never lands on the
/// window. Counted in real time, as a window may stop game time.
/// </summary>
public sealed class PressGuard : Behaviour
{
    /// <summary>Real seconds a window holds presses back after it appears.</summary>
    public const float DefaultDelay = 0.4f;

    // Frame times add up in floats; a hair short of the delay still counts as past it.
    private const float Slack = 1e-3f;

    private float shownAt;

    public float Delay { get; set; } = DefaultDelay;

    /// <summary>Shown, and long enough for presses to count.</summary>
    public bool Accepts => IsActiveAndEnabled && World.Time.UnscaledTime - shownAt >= Delay - Slack;

    protected override void OnEnable() => shownAt = World.Time.UnscaledTime;
}
