using System.Numerics;
using Delve.Engine;
using Delve.Engine.Input;

namespace Delve.Testing;

/// <summary>
/// A player's hand on the engine's input layer: a tap at a screen point, a key pressed and let go,
/// a drag, a gamepad plugged in and its buttons pressed, each through the frame driver's input,
/// one frame for each thing the hand does.
/// </summary>
public static class PlayerInput
{
    public static void Tap(FrameDriver driver, Vector2 at, float dt)
    {
        ArgumentNullException.ThrowIfNull(driver);
        Pointer(driver, at, true, dt);
        Pointer(driver, at, false, dt);
    }

    public static void Key(FrameDriver driver, Key key, float dt) => Press(driver, InputEvent.KeyDown(key), InputEvent.KeyUp(key), dt);

    /// <summary>A gamepad button pressed for a frame and let go in the next.</summary>
    public static void Pad(FrameDriver driver, GamepadButton button, float dt) => Press(driver, InputEvent.PadDown(button), InputEvent.PadUp(button), dt);

    /// <summary>One frame in which a gamepad is plugged in, or pulled out.</summary>
    public static void PlugPad(FrameDriver driver, bool connected, float dt)
    {
        ArgumentNullException.ThrowIfNull(driver);
        driver.World.Input.PadConnected(connected);
        driver.Run(dt);
    }

    /// <summary>Something goes down for a frame and comes up in the next.</summary>
    private static void Press(FrameDriver driver, InputEvent down, InputEvent up, float dt)
    {
        ArgumentNullException.ThrowIfNull(driver);
        driver.World.Input.Add(down);
        driver.Run(dt);
        driver.World.Input.Add(up);
        driver.Run(dt);
    }

    /// <summary>One frame with the pointer at a point, held or not.</summary>
    public static void Pointer(FrameDriver driver, Vector2 at, bool down, float dt)
    {
        ArgumentNullException.ThrowIfNull(driver);
        driver.World.Input.Pointer(at, down);
        driver.Run(dt);
    }
}
