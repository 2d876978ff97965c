using System.Numerics;
using Delve.Engine;
using Delve.Engine.Input;

namespace Delve.Testing;

/// <summary>A player's hand on the engine's input layer: a tap at a screen point, a key pressed and let go, a frame each.</summary>
public static class PlayerInput
{
    public static void Tap(World world, Vector2 at, float dt)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Pointer.Feed(at, true);
        world.Step(dt);
        world.Pointer.Feed(at, false);
        world.Step(dt);
    }

    public static void Key(World world, Key key, float dt)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Keyboard.NextFrame();
        world.Keyboard.Feed(key, true);
        world.Step(dt);
        world.Keyboard.NextFrame();
        world.Keyboard.Feed(key, false);
        world.Step(dt);
    }
}
