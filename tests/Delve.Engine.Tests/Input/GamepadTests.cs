/*
 * Drives a TestWorld frame by frame with made-up pad, key and pointer reports and checks what the
 * world's Gamepad, LastDevice and Keys show afterwards. Raw reports go into World.Input and are
 * read after the next step; the PlayerInput helpers work through the driver with a given frame
 * length. A pad's reports count only once it has been plugged in, so PlugPad comes before anything
 * expected of it.
 */
using Delve.Engine.Input;
using Delve.Testing;

namespace Delve.Engine.Tests.Input;

public class GamepadTests
{
    private const float Dt = 1f / 60f;

    [Fact]
    public void APadCountsFromThePlugAndLetsGoOfEverythingWhenPulledOut()
    {
        using var t = new TestWorld();
        var pad = t.World.Gamepad;
        var plugs = new List<bool>();
        pad.OnConnectedChanged += plugs.Add;

        // Nothing is read from a pad that was never reported.
        t.World.Input.PadDown(GamepadButton.A);
        t.Step();
        Assert.False(pad.IsDown(GamepadButton.A));

        PlayerInput.PlugPad(t.Driver, true, Dt);
        t.World.Input.PadDown(GamepadButton.A);
        t.World.Input.PadAxis(GamepadAxis.LeftX, 0.8f);
        t.Step();
        Assert.True(pad.WasPressed(GamepadButton.A));
        // The axis comes through as reported, 0.8 in and 0.8 out, not rescaled.
        Assert.Equal(0.8f, pad.Axis(GamepadAxis.LeftX));
        // No new report here: the held state carries over, while WasPressed lasts one frame.
        t.Step();
        Assert.True(pad.IsDown(GamepadButton.A));
        Assert.False(pad.WasPressed(GamepadButton.A));

        // Pulled out mid-hold: the button and the stick rest at once, no release is owed later.
        PlayerInput.PlugPad(t.Driver, false, Dt);
        Assert.False(pad.IsDown(GamepadButton.A));
        Assert.Equal(0f, pad.Axis(GamepadAxis.LeftX));
        Assert.Equal([true, false], plugs);

        // A press reported between two frames still counts once; plugged in again, it plays again.
        PlayerInput.PlugPad(t.Driver, true, Dt);
        t.World.Input.PadPressed(GamepadButton.Start);
        t.Step();
        Assert.True(pad.WasPressed(GamepadButton.Start));
        t.Step();
        Assert.False(pad.WasPressed(GamepadButton.Start));
    }

    [Fact]
    public void TheLastDeviceIsTheOneThePlayerActedWithNotOneMerelyReported()
    {
        using var t = new TestWorld();
        var seen = new List<InputDevice>();
        t.World.OnLastDeviceChanged += seen.Add;
        Assert.Equal(InputDevice.Pointer, t.World.LastDevice);

        PlayerInput.Key(t.Driver, Key.Enter, Dt);
        // A resting mouse, reported every frame, and a stick in its dead zone change nothing.
        PlayerInput.Pointer(t.Driver, new(100f, 100f), false, Dt);
        PlayerInput.Pointer(t.Driver, new(101f, 100f), false, Dt);
        PlayerInput.PlugPad(t.Driver, true, Dt);
        t.World.Input.PadAxis(GamepadAxis.LeftY, 0.2f);
        t.Step();
        Assert.Equal(InputDevice.Keyboard, t.World.LastDevice);

        PlayerInput.Pad(t.Driver, GamepadButton.DPadDown, Dt);
        // A move from x 101 to 300 counts as acting with the pointer; the single unit from 100 to
        // 101 above did not.
        PlayerInput.Pointer(t.Driver, new(300f, 100f), false, Dt);
        t.World.Input.PadAxis(GamepadAxis.LeftX, -0.9f);
        t.Step();
        // The tap lands where the pointer already is, so the press alone takes the device back
        // from the stick.
        PlayerInput.Tap(t.Driver, new(300f, 100f), Dt);

        Assert.Equal([InputDevice.Keyboard, InputDevice.Gamepad, InputDevice.Pointer, InputDevice.Gamepad, InputDevice.Pointer], seen);
    }

    [Fact]
    public void AnActionAnswersToItsKeysAndItsGamepadButtonsAlike()
    {
        using var t = new TestWorld();
        var keys = t.World.Keys;
        keys.Bind("Pause", Key.Escape);
        keys.Bind("Pause", GamepadButton.Start);
        PlayerInput.PlugPad(t.Driver, true, Dt);
        var frames = new List<bool>();

        t.World.Input.PadDown(GamepadButton.Start);
        t.Step();
        frames.Add(keys.WasPressed("Pause"));
        t.Step();
        frames.Add(keys.WasPressed("Pause"));
        Assert.True(keys.IsDown("Pause"));
        // One binding is let go as the other goes down in the same frame; the new key still counts
        // as a press of the action.
        t.World.Input.PadUp(GamepadButton.Start);
        t.World.Input.KeyDown(Key.Escape);
        t.Step();
        frames.Add(keys.WasPressed("Pause"));
        // Escape is still held and A is not bound to the action, so no new press shows.
        t.World.Input.PadDown(GamepadButton.A);
        t.Step();
        frames.Add(keys.WasPressed("Pause"));

        Assert.Equal([true, false, true, false], frames);
        Assert.Equal([GamepadButton.Start], keys.ButtonsOf("Pause"));
    }
}
