/*
 * Translates gamepad input both ways without state: engine buttons and axes go out as raylib's,
 * and raylib's axis values come back in the engine's range. A reader of an axis passes the same
 * engine axis to ToRaylib and FromRaylib, because the value alone does not tell a trigger from a
 * stick. A trigger value of 0 comes back as 0.5, while a stick's 0 stays 0.
 */
using Delve.Engine.Input;
using RaylibAxis = Raylib_cs.GamepadAxis;
using RaylibButton = Raylib_cs.GamepadButton;

namespace Delve.Desktop.Host;

/// <summary>The engine's gamepad buttons and axes as raylib's, which name them by where they sit.</summary>
internal static class PadCodes
{
    /// <summary>
    /// The D-pad is raylib's left face and A, B, X, Y its right; bumpers are triggers numbered 1,
    /// the pulled triggers 2. None gives Unknown.
    /// </summary>
    public static RaylibButton ToRaylib(GamepadButton button) => button switch
    {
        GamepadButton.A => RaylibButton.RightFaceDown,
        GamepadButton.B => RaylibButton.RightFaceRight,
        GamepadButton.X => RaylibButton.RightFaceLeft,
        GamepadButton.Y => RaylibButton.RightFaceUp,
        GamepadButton.LeftBumper => RaylibButton.LeftTrigger1,
        GamepadButton.RightBumper => RaylibButton.RightTrigger1,
        GamepadButton.LeftTrigger => RaylibButton.LeftTrigger2,
        GamepadButton.RightTrigger => RaylibButton.RightTrigger2,
        GamepadButton.Back => RaylibButton.MiddleLeft,
        GamepadButton.Start => RaylibButton.MiddleRight,
        GamepadButton.LeftStick => RaylibButton.LeftThumb,
        GamepadButton.RightStick => RaylibButton.RightThumb,
        GamepadButton.DPadUp => RaylibButton.LeftFaceUp,
        GamepadButton.DPadDown => RaylibButton.LeftFaceDown,
        GamepadButton.DPadLeft => RaylibButton.LeftFaceLeft,
        GamepadButton.DPadRight => RaylibButton.LeftFaceRight,
        _ => RaylibButton.Unknown,
    };

    /// <summary>
    /// RightTrigger is matched by the default arm, so an axis added to the engine's enum reads as
    /// the right trigger until it gets its own arm.
    /// </summary>
    public static RaylibAxis ToRaylib(GamepadAxis axis) => axis switch
    {
        GamepadAxis.LeftX => RaylibAxis.LeftX,
        GamepadAxis.LeftY => RaylibAxis.LeftY,
        GamepadAxis.RightX => RaylibAxis.RightX,
        GamepadAxis.RightY => RaylibAxis.RightY,
        GamepadAxis.LeftTrigger => RaylibAxis.LeftTrigger,
        _ => RaylibAxis.RightTrigger,
    };

    /// <summary>Raylib's triggers rest at -1 and reach 1 when pulled; the engine's run from 0 to 1.</summary>
    public static float FromRaylib(GamepadAxis axis, float value) =>
        axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger ? (value + 1f) * 0.5f : value;
}
