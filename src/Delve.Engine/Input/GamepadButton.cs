namespace Delve.Engine.Input;

/// <summary>The buttons of a gamepad, named by where they sit on an Xbox-style pad; the host maps its own codes onto these.</summary>
public enum GamepadButton
{
    None,

    /// <summary>The bottom face button.</summary>
    A,

    /// <summary>The right face button.</summary>
    B,

    /// <summary>The left face button.</summary>
    X,

    /// <summary>The top face button.</summary>
    Y,
    LeftBumper,
    RightBumper,
    LeftTrigger,
    RightTrigger,

    /// <summary>The small button left of the middle (Back, Select, View).</summary>
    Back,

    /// <summary>The small button right of the middle (Start, Menu).</summary>
    Start,
    LeftStick,
    RightStick,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
}

/// <summary>A gamepad's analogue inputs: two sticks, x to the right and y down as pads report them, and two triggers.</summary>
public enum GamepadAxis
{
    LeftX,
    LeftY,
    RightX,
    RightY,
    LeftTrigger,
    RightTrigger,
}
