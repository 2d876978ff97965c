namespace Delve.Engine.Ui;

/// <summary>A direction the focus moves in, on screen.</summary>
public enum NavDirection
{
    Up,
    Down,
    Left,
    Right,
}

/// <summary>
/// Put on a screen or a window: the buttons in it are where a visible focus moves, with a
/// gamepad's stick or d-pad (and the arrow keys where the screen lets them). The scope shown last
/// is on top and the only one that takes the focus; one below gets its focus back when the one
/// over it closes.
/// </summary>
public sealed class FocusScope : Behaviour
{
    /// <summary>Where the focus lands when the scope comes on top, if it is shown.</summary>
    public Button? First { get; set; }

    /// <summary>What the gamepad's B (back) presses; none means B does nothing here.</summary>
    public Button? Back { get; set; }

    /// <summary>
    /// Takes a direction before the focus does, for a focused control that uses it itself (a
    /// slider's left and right); true when it did.
    /// </summary>
    public Func<NavDirection, bool>? Steer { get; set; }

    /// <summary>False when the screen marks its focus itself (a lit card), so no ring is drawn over it.</summary>
    public bool ShowsRing { get; set; } = true;

    /// <summary>The focus this scope had when another went over it.</summary>
    internal Button? Remembered { get; set; }

    /// <summary>When this scope came on top, in the world's frames: the later one is above.</summary>
    internal long Raised { get; set; }

    protected override void OnEnable() => World.Interface.Raise(this);

    protected override void OnDisable() => World.Interface.Lower(this);
}
