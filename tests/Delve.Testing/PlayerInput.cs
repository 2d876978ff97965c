using System.Numerics;
using Delve.Engine;
using Delve.Engine.Input;

namespace Delve.Testing;

/// <summary>
/// A player's hand on the engine's input layer: a tap at a screen point, a key pressed and let go,
/// a drag, each through the frame driver's input, one frame for each thing the hand does.
/// </summary>
public static class PlayerInput
{
    public static void Tap(FrameDriver driver, Vector2 at, float dt)
    {
        ArgumentNullException.ThrowIfNull(driver);
        Pointer(driver, at, true, dt);
        Pointer(driver, at, false, dt);
    }

    public static void Key(FrameDriver driver, Key key, float dt)
    {
        ArgumentNullException.ThrowIfNull(driver);
        driver.World.Input.KeyDown(key);
        driver.Run(dt);
        driver.World.Input.KeyUp(key);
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
