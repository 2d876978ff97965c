using System.Numerics;

namespace Delve.Engine.Input;

/// <summary>What a device reported. Another device (a gamepad's buttons and sticks) joins as kinds of its own, fed as keys are.</summary>
public enum InputKind : byte
{
    /// <summary>The pointer's place and whether it is held, as read once for the frame.</summary>
    Pointer,

    /// <summary>A key seen down.</summary>
    KeyDown,

    /// <summary>A key seen up.</summary>
    KeyUp,

    /// <summary>A press the device queued, even one already let go by the time the frame reads it.</summary>
    KeyPressed,

    /// <summary>The window gained or lost the focus.</summary>
    Focus,
}

/// <summary>One input event: the kind, the key it names (if any), the pointer's place and a flag (held, focused).</summary>
public readonly record struct InputEvent(InputKind Kind, Key Key, Vector2 Position, bool Flag)
{
    public static InputEvent Pointer(Vector2 position, bool down) => new(InputKind.Pointer, Key.None, position, down);

    public static InputEvent KeyDown(Key key) => new(InputKind.KeyDown, key, Vector2.Zero, true);

    public static InputEvent KeyUp(Key key) => new(InputKind.KeyUp, key, Vector2.Zero, false);

    public static InputEvent KeyPressed(Key key) => new(InputKind.KeyPressed, key, Vector2.Zero, true);

    public static InputEvent Focus(bool focused) => new(InputKind.Focus, Key.None, Vector2.Zero, focused);
}

/// <summary>
/// Every input event of one frame, in the order the devices reported them. The frame's input
/// phase fills it, the world hands it to the devices as the frame begins; a recorder can keep it
/// and a replay can fill it again. The buffer is reused, so a steady frame allocates nothing.
/// </summary>
public sealed class FrameInput
{
    private InputEvent[] events = new InputEvent[16];

    public int Count { get; private set; }

    public ReadOnlySpan<InputEvent> Events => events.AsSpan(0, Count);

    public void Add(in InputEvent e)
    {
        if (Count == events.Length)
        {
            Array.Resize(ref events, events.Length * 2);
        }

        events[Count++] = e;
    }

    public void Pointer(Vector2 position, bool down) => Add(InputEvent.Pointer(position, down));

    public void KeyDown(Key key) => Add(InputEvent.KeyDown(key));

    public void KeyUp(Key key) => Add(InputEvent.KeyUp(key));

    public void KeyPressed(Key key) => Add(InputEvent.KeyPressed(key));

    public void Focus(bool focused) => Add(InputEvent.Focus(focused));

    public void Clear() => Count = 0;
}
