using System.Numerics;

namespace Delve.Engine.Input;

/// <summary>
/// The one pointer (mouse or finger) in logical screen pixels, origin bottom left, y up.
/// The world feeds it from the frame's input as each frame begins; the edge flags and the
/// movement hold for that frame only.
/// </summary>
public sealed class Pointer
{
    /// <summary>How far a held pointer must move, in logical pixels, before it counts as a drag.</summary>
    public const float DragThreshold = 24f;

    private bool everFed;

    public Vector2 Position { get; private set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; private set; }

    public bool IsDown { get; private set; }

    /// <summary>Went down this frame.</summary>
    public bool Pressed { get; private set; }

    /// <summary>Came up this frame (a drag or a tap).</summary>
    public bool Released { get; private set; }

    /// <summary>Came up this frame without having been dragged.</summary>
    public bool Tapped { get; private set; }

    /// <summary>Held and moved past the drag threshold since it went down; stays true until release.</summary>
    public bool IsDragging { get; private set; }

    /// <summary>Where the current (or last) press began.</summary>
    public Vector2 PressPosition { get; private set; }

    /// <summary>Offset from the press position to the pointer now.</summary>
    public Vector2 DragOffset => Position - PressPosition;

    /// <summary>True when the current press began over an interface widget that takes the pointer.</summary>
    public bool OverUi { get; internal set; }

    /// <summary>Starts a new frame: a press, release, tap or movement of the last one is over.</summary>
    public void NextFrame()
    {
        Delta = Vector2.Zero;
        Pressed = false;
        Released = false;
        Tapped = false;
    }

    /// <summary>Reports where the pointer is and whether it is held, against the last report.</summary>
    public void Feed(Vector2 position, bool down)
    {
        Delta = everFed ? position - Position : Vector2.Zero;
        everFed = true;
        Position = position;
        var wasDown = IsDown;
        IsDown = down;
        Pressed = down && !wasDown;
        Released = !down && wasDown;
        Tapped = false;
        if (Pressed)
        {
            PressPosition = position;
            IsDragging = false;
            OverUi = false;
        }
        else if (down && !IsDragging && Vector2.Distance(position, PressPosition) > DragThreshold)
        {
            IsDragging = true;
        }

        if (Released)
        {
            Tapped = !IsDragging && Vector2.Distance(position, PressPosition) <= DragThreshold;
            IsDragging = false;
        }
    }
}
