namespace Delve.Engine.Input;

/// <summary>
/// The gamepad in use, as the frame's input reported it: whether one is plugged in, its buttons
/// and its axes. One that is unplugged lets go of everything at once; one plugged in mid-game
/// counts from the frame it is reported. Fed by the world from the frame's input, as the keys are.
/// </summary>
public sealed class Gamepad
{
    /// <summary>Every button value, for hosts that poll them all.</summary>
    public static IReadOnlyList<GamepadButton> AllButtons { get; } = EnumValues.Count<GamepadButton>(first: 1, last: (int)GamepadButton.DPadRight);

    /// <summary>Every axis value.</summary>
    public static IReadOnlyList<GamepadAxis> AllAxes { get; } = EnumValues.Count<GamepadAxis>(first: 0, last: (int)GamepadAxis.RightTrigger);

    /// <summary>How far a stick must lean before it counts as a direction.</summary>
    public const float StickThreshold = 0.5f;

    private readonly bool[] down = new bool[AllButtons.Count + 1];
    private readonly bool[] before = new bool[AllButtons.Count + 1];
    private readonly bool[] pressed = new bool[AllButtons.Count + 1];
    private readonly float[] axes = new float[AllAxes.Count];

    /// <summary>A gamepad is plugged in and reported.</summary>
    public bool Connected { get; private set; }

    /// <summary>Raised when a gamepad is plugged in (true) or out (false).</summary>
    public event Action<bool>? OnConnectedChanged;

    public bool IsDown(GamepadButton button) => Valid(button) && down[(int)button];

    /// <summary>Went down this frame: seen down after being up, or reported as a press.</summary>
    public bool WasPressed(GamepadButton button) => Valid(button) && (pressed[(int)button] || (down[(int)button] && !before[(int)button]));

    public bool WasReleased(GamepadButton button) => Valid(button) && !down[(int)button] && before[(int)button];

    /// <summary>An axis from -1 to 1 (triggers from 0 to 1); 0 with no gamepad.</summary>
    public float Axis(GamepadAxis axis) => (int)axis >= 0 && (int)axis < axes.Length ? axes[(int)axis] : 0f;

    /// <summary>Starts a new frame: what was down becomes the previous state; the presses of the last frame are over.</summary>
    public void NextFrame()
    {
        Array.Copy(down, before, down.Length);
        Array.Clear(pressed);
    }

    public void Feed(GamepadButton button, bool isDown)
    {
        if (Valid(button) && Connected)
        {
            down[(int)button] = isDown;
        }
    }

    /// <summary>A press the host saw happen, even one already let go by the time the frame reads the pad.</summary>
    public void Press(GamepadButton button)
    {
        if (Valid(button) && Connected)
        {
            pressed[(int)button] = true;
        }
    }

    public void FeedAxis(GamepadAxis axis, float value)
    {
        if ((int)axis >= 0 && (int)axis < axes.Length && Connected)
        {
            axes[(int)axis] = float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f);
        }
    }

    /// <summary>A gamepad plugged in or out: unplugged, every button lets go and every axis rests.</summary>
    public void SetConnected(bool connected)
    {
        if (connected == Connected)
        {
            return;
        }

        if (!connected)
        {
            Array.Clear(down);
            Array.Clear(pressed);
            Array.Clear(axes);
        }

        Connected = connected;
        OnConnectedChanged?.Invoke(connected);
    }

    private bool Valid(GamepadButton button) => button > GamepadButton.None && (int)button < down.Length;
}
