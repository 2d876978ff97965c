using System.Numerics;

namespace Delve.Engine.Input;

/// <summary>What a device reported: the pointer, the keys, the window's focus, a gamepad's buttons and axes.</summary>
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

    /// <summary>A gamepad button seen down.</summary>
    PadDown,

    /// <summary>A gamepad button seen up.</summary>
    PadUp,

    /// <summary>A gamepad button press the device reported, even one already let go.</summary>
    PadPressed,

    /// <summary>Where a gamepad axis stands now (the value).</summary>
    PadAxis,

    /// <summary>A gamepad was plugged in (the flag set) or out.</summary>
    PadConnected,
}

/// <summary>
/// One input event: the kind, the key it names (if any), the pointer's place, a flag (held,
/// focused, plugged in), and for a gamepad the button or axis it names and the axis's value.
/// </summary>
public readonly record struct InputEvent(InputKind Kind, Key Key, Vector2 Position, bool Flag, GamepadButton Button = GamepadButton.None, GamepadAxis Axis = GamepadAxis.LeftX, float Value = 0f)
{
    public static InputEvent Pointer(Vector2 position, bool down) => new(InputKind.Pointer, Key.None, position, down);

    public static InputEvent KeyDown(Key key) => new(InputKind.KeyDown, key, Vector2.Zero, true);

    public static InputEvent KeyUp(Key key) => new(InputKind.KeyUp, key, Vector2.Zero, false);

    public static InputEvent KeyPressed(Key key) => new(InputKind.KeyPressed, key, Vector2.Zero, true);

    public static InputEvent Focus(bool focused) => new(InputKind.Focus, Key.None, Vector2.Zero, focused);

    public static InputEvent PadDown(GamepadButton button) => new(InputKind.PadDown, Key.None, Vector2.Zero, true, button);

    public static InputEvent PadUp(GamepadButton button) => new(InputKind.PadUp, Key.None, Vector2.Zero, false, button);

    public static InputEvent PadPressed(GamepadButton button) => new(InputKind.PadPressed, Key.None, Vector2.Zero, true, button);

    public static InputEvent PadAxis(GamepadAxis axis, float value) => new(InputKind.PadAxis, Key.None, Vector2.Zero, false, Axis: axis, Value: value);

    public static InputEvent PadConnected(bool connected) => new(InputKind.PadConnected, Key.None, Vector2.Zero, connected);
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

    public void PadDown(GamepadButton button) => Add(InputEvent.PadDown(button));

    public void PadUp(GamepadButton button) => Add(InputEvent.PadUp(button));

    public void PadPressed(GamepadButton button) => Add(InputEvent.PadPressed(button));

    public void PadAxis(GamepadAxis axis, float value) => Add(InputEvent.PadAxis(axis, value));

    public void PadConnected(bool connected) => Add(InputEvent.PadConnected(connected));

    public void Clear() => Count = 0;
}
