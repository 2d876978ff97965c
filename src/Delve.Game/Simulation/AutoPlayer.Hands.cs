using System.Numerics;
using Delve.Engine.Input;
using Delve.Engine.Ui;

namespace Delve.Game.Simulation;

public sealed partial class AutoPlayer
{
    /// <summary>Steps of the focus a press may take to reach its button before the player calls the way blocked.</summary>
    public const int FocusStepsLimit = 60;

    private InputEvent? release;
    private bool plugged;
    private int steps;
    private Button? steering;
    private readonly HashSet<Button> passed = [];
    private bool acrossFirst;

    /// <summary>
    /// Presses a button as this hand can: the pointer taps it; the keyboard or the gamepad presses
    /// the key or button shown on it, or else walks the focus to it with the arrows (the d-pad) and
    /// presses Enter (A). True when the press went out; false while the focus is still on its way.
    /// </summary>
    private bool Press(Button button, FrameInput input)
    {
        if (Hand == InputDevice.Pointer)
        {
            pointerAt = button.RectTransform.Rect.Center;
            input.Pointer(pointerAt, true);
            release = InputEvent.Pointer(pointerAt, false);
            return true;
        }

        if (button != steering)
        {
            (steering, steps, acrossFirst) = (button, 0, false);
            passed.Clear();
        }

        var hint = HintOf(button);
        if (Hand == InputDevice.Keyboard && hint is not null && KeyOf(hint.Keys) is { } key)
        {
            Tap(input, key, GamepadButton.None);
            return true;
        }

        if (Hand == InputDevice.Gamepad && hint is not null && PadOf(hint.Pad) is { } pad)
        {
            Tap(input, Key.None, pad);
            return true;
        }

        var focus = world.Interface.Focus;
        if (focus == button)
        {
            Tap(input, Key.Enter, GamepadButton.A);
            return true;
        }

        if (++steps > FocusStepsLimit)
        {
            throw new AutoPlayerStuck($"The auto-player could not bring the focus to {button.GameObject.Name} in the {world.ActiveScene.Name} scene in {FocusStepsLimit} steps; it rests on {focus?.GameObject.Name ?? "nothing"}.");
        }

        // The plain way first; once the focus comes back where it has been (a step that moved
        // nothing, or went round), the other way.
        if (focus is not null && !passed.Add(focus))
        {
            acrossFirst = !acrossFirst;
            passed.Clear();
            passed.Add(focus);
        }

        var (arrow, dpad) = Toward(focus, button, acrossFirst) switch
        {
            NavDirection.Up => (Key.Up, GamepadButton.DPadUp),
            NavDirection.Down => (Key.Down, GamepadButton.DPadDown),
            NavDirection.Left => (Key.Left, GamepadButton.DPadLeft),
            _ => (Key.Right, GamepadButton.DPadRight),
        };
        Tap(input, arrow, dpad);
        return false;
    }

    /// <summary>The frame after a press: the pointer, the key or the button lets go.</summary>
    private bool Release(FrameInput input)
    {
        if (release is not { } e)
        {
            return false;
        }

        release = null;
        input.Add(e);
        return true;
    }

    /// <summary>Presses the key or the gamepad button, whichever this hand holds; it lets go the frame after.</summary>
    private void Tap(FrameInput input, Key key, GamepadButton pad)
    {
        var (down, up) = Hand == InputDevice.Keyboard
            ? (InputEvent.KeyDown(key), InputEvent.KeyUp(key))
            : (InputEvent.PadDown(pad), InputEvent.PadUp(pad));
        input.Add(down);
        release = up;
    }

    /// <summary>A gamepad is plugged in before it is first used.</summary>
    private void Plug(FrameInput input)
    {
        if (Hand == InputDevice.Gamepad && !plugged)
        {
            plugged = true;
            input.PadConnected(true);
        }
    }

    /// <summary>
    /// The way from the focus to the button on screen: straight at it when the two are in line
    /// (above or beside each other), else the longer of the two ways; or the other one.
    /// </summary>
    private static NavDirection Toward(Button? focus, Button target, bool across)
    {
        var to = target.RectTransform.Rect;
        var from = focus?.RectTransform.Rect ?? to;
        var delta = focus is null ? Vector2.UnitY : to.Center - from.Center;
        var above = to.X < from.XMax && from.X < to.XMax;
        var beside = to.Y < from.YMax && from.Y < to.YMax;
        var sideways = beside != above ? beside : MathF.Abs(delta.X) > MathF.Abs(delta.Y);
        if (across && MathF.Abs(delta.X) > 1f && MathF.Abs(delta.Y) > 1f)
        {
            sideways = !sideways;
        }

        return sideways
            ? (delta.X > 0f ? NavDirection.Right : NavDirection.Left)
            : (delta.Y > 0f ? NavDirection.Up : NavDirection.Down);
    }

    /// <summary>The hint drawn on a button: on one of its children, as the key under a caption is.</summary>
    private static DeviceHint? HintOf(Button button)
    {
        var t = button.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i).GameObject.GetComponent<DeviceHint>() is { } hint && hint.IsActiveAndEnabled)
            {
                return hint;
            }
        }

        return null;
    }

    /// <summary>The key a hint names: its first word ("1 Q" is 1), a letter, a digit, or a named key.</summary>
    private static Key? KeyOf(string text)
    {
        var word = text.Split(' ', StringSplitOptions.RemoveEmptyEntries) is [var first, ..] ? first : string.Empty;
        return word switch
        {
            "Esc" => Key.Escape,
            "Enter" => Key.Enter,
            "Tab" => Key.Tab,
            "\u2190" => Key.Left,
            "\u2192" => Key.Right,
            [var c] when c is >= 'A' and <= 'Z' => Key.A + (c - 'A'),
            [var c] when c is >= '0' and <= '9' => Key.Digit0 + (c - '0'),
            _ => null,
        };
    }

    /// <summary>The gamepad button a hint names.</summary>
    private static GamepadButton? PadOf(string text) => text switch
    {
        "A" => GamepadButton.A,
        "B" => GamepadButton.B,
        "X" => GamepadButton.X,
        "Y" => GamepadButton.Y,
        "LB" => GamepadButton.LeftBumper,
        "RB" => GamepadButton.RightBumper,
        "LT" => GamepadButton.LeftTrigger,
        "RT" => GamepadButton.RightTrigger,
        "Start" => GamepadButton.Start,
        "Back" => GamepadButton.Back,
        _ => null,
    };
}
