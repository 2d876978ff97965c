/*
 * Maps an engine key to its raylib code through one stateless switch, with single keys listed and
 * runs of keys shifted by an offset.
 */
using Delve.Engine.Input;
using Raylib_cs;

namespace Delve.Desktop.Host;

/// <summary>The engine's keys as raylib key codes.</summary>
internal static class KeyCodes
{
    /// <summary>
    /// The range arms add the key's distance from the first of its run, so both enums must number
    /// digits, letters and F1 to F12 consecutively: Key.C, 2 past Key.A, gives KeyboardKey.A + 2. A
    /// key without an arm gives Null.
    /// </summary>
    public static KeyboardKey ToRaylib(Key key) => key switch
    {
        Key.Escape => KeyboardKey.Escape,
        Key.Enter => KeyboardKey.Enter,
        Key.Space => KeyboardKey.Space,
        Key.Tab => KeyboardKey.Tab,
        Key.Backspace => KeyboardKey.Backspace,
        Key.Left => KeyboardKey.Left,
        Key.Right => KeyboardKey.Right,
        Key.Up => KeyboardKey.Up,
        Key.Down => KeyboardKey.Down,
        >= Key.Digit0 and <= Key.Digit9 => KeyboardKey.Zero + (key - Key.Digit0),
        >= Key.A and <= Key.Z => KeyboardKey.A + (key - Key.A),
        >= Key.F1 and <= Key.F12 => KeyboardKey.F1 + (key - Key.F1),
        Key.LeftShift => KeyboardKey.LeftShift,
        Key.RightShift => KeyboardKey.RightShift,
        Key.LeftControl => KeyboardKey.LeftControl,
        Key.RightControl => KeyboardKey.RightControl,
        Key.LeftAlt => KeyboardKey.LeftAlt,
        Key.RightAlt => KeyboardKey.RightAlt,
        _ => KeyboardKey.Null,
    };
}
