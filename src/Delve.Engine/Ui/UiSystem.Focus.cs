using System.Numerics;
using Delve.Engine.Input;

namespace Delve.Engine.Ui;

/// <summary>
/// The focus: one button of the scope on top, moved on screen by the gamepad's d-pad or left
/// stick (held, it repeats), pressed by A; B presses the scope's back button. The game moves it
/// with the arrow keys too, where a screen gives them no other meaning. It shows (the host draws
/// a ring) while the player plays with keys or a gamepad, not with the mouse.
/// </summary>
public sealed partial class UiSystem
{
    /// <summary>Real seconds a held direction waits before it repeats, then between repeats.</summary>
    public const float RepeatDelay = 0.45f;

    public const float RepeatInterval = 0.15f;

    /// <summary>What a button out of line with the focus adds to its distance: more than any screen is wide.</summary>
    private const float OutOfLine = 1e5f;

    private readonly List<FocusScope> scopes = [];
    private readonly List<Button> candidates = [];
    private FocusScope? focusScope;
    private NavDirection? held;
    private float nextRepeat;
    private Vector2 lastFocusAt;
    private long raises;

    /// <summary>The focused button, or none when no scope with a button is shown.</summary>
    public Button? Focus { get; private set; }

    /// <summary>The scope the focus is in: the one shown last.</summary>
    public FocusScope? TopScope
    {
        get
        {
            FocusScope? top = null;
            foreach (var s in scopes)
            {
                if (s.IsActiveAndEnabled && (top is null || s.Raised > top.Raised))
                {
                    top = s;
                }
            }

            return top;
        }
    }

    /// <summary>True while the focus is to be drawn: there is one, and the player plays with keys or a gamepad.</summary>
    public bool FocusShown => Focus is not null && world.LastDevice != InputDevice.Pointer && (focusScope?.ShowsRing ?? false);

    /// <summary>Raised when the focus moves to another button (or to none).</summary>
    public event Action<Button?>? OnFocusChanged;

    /// <summary>Moves the focus to the nearest button that way (unless the scope steers it itself); false when there is none.</summary>
    public bool MoveFocus(NavDirection direction)
    {
        EnsureFocus();
        if (focusScope?.Steer is { } steer && steer(direction))
        {
            return true;
        }

        if (Focus is not { } from || focusScope is null)
        {
            return false;
        }

        // A window only just shown holds its focus still too, as it holds its presses back.
        if (focusScope.GetComponentInParent<PressGuard>() is { Accepts: false })
        {
            return false;
        }

        Collect(focusScope);
        var origin = from.RectTransform.Rect;
        Button? best = null;
        var bestScore = float.MaxValue;
        foreach (var b in candidates)
        {
            if (b == from)
            {
                continue;
            }

            var score = Score(origin, b.RectTransform.Rect, direction);
            if (score < bestScore)
            {
                best = b;
                bestScore = score;
            }
        }

        candidates.Clear();
        if (best is null)
        {
            return false;
        }

        SetFocus(best);
        if (best.ClicksOnFocus)
        {
            best.Click();
        }

        return true;
    }

    /// <summary>
    /// The arrow keys move the focus and Enter presses it, on a screen where they mean nothing
    /// else; without sideways only up and down move it, and Enter is left to the screen.
    /// </summary>
    public void FocusByArrows(bool sideways = true)
    {
        var kb = world.Keyboard;
        if (kb.WasPressed(Key.Up))
        {
            MoveFocus(NavDirection.Up);
        }
        else if (kb.WasPressed(Key.Down))
        {
            MoveFocus(NavDirection.Down);
        }
        else if (sideways && kb.WasPressed(Key.Left))
        {
            MoveFocus(NavDirection.Left);
        }
        else if (sideways && kb.WasPressed(Key.Right))
        {
            MoveFocus(NavDirection.Right);
        }
        else if (sideways && kb.WasPressed(Key.Enter))
        {
            PressFocus();
        }
    }

    /// <summary>Presses the focused button, as a tap on it would; false when nothing is focused.</summary>
    public bool PressFocus()
    {
        EnsureFocus();
        if (Focus is not { } b)
        {
            return false;
        }

        b.Click();
        return true;
    }

    /// <summary>Presses the top scope's back button, if it is shown; false when there is none.</summary>
    public bool GoBack()
    {
        if (TopScope?.Back is not { } back || !Focusing(back))
        {
            return false;
        }

        back.Click();
        return true;
    }

    /// <summary>Puts the focus on a button of the scope on top; a button elsewhere is refused.</summary>
    public bool SetFocus(Button? button)
    {
        var top = TopScope;
        if (button is null || top is null || !IsCandidate(button, top))
        {
            return false;
        }

        Place(top, button);
        return true;
    }

    internal void Raise(FocusScope scope)
    {
        scope.Raised = ++raises;
        if (!scopes.Contains(scope))
        {
            scopes.Add(scope);
        }
    }

    internal void Lower(FocusScope scope)
    {
        scopes.Remove(scope);
        if (focusScope == scope)
        {
            focusScope = null;
        }
    }

    /// <summary>Once a frame: the focus kept on a shown button of the top scope, then the gamepad's turn.</summary>
    private void StepFocus()
    {
        EnsureFocus();
        var pad = world.Gamepad;
        if (!pad.Connected)
        {
            held = null;
            return;
        }

        var direction = PadDirection(pad);
        var now = world.Time.UnscaledTime;
        if (direction is { } d && (held != d || now >= nextRepeat))
        {
            nextRepeat = now + (held == d ? RepeatInterval : RepeatDelay);
            held = d;
            MoveFocus(d);
        }
        else if (direction is null)
        {
            held = null;
        }

        if (pad.WasPressed(GamepadButton.A))
        {
            PressFocus();
        }
        else if (pad.WasPressed(GamepadButton.B))
        {
            GoBack();
        }
    }

    /// <summary>Down now, or pressed and let go since the last frame.</summary>
    private static bool Held(Gamepad pad, GamepadButton button) => pad.IsDown(button) || pad.WasPressed(button);

    /// <summary>The d-pad's direction, else the left stick's, when it leans far enough.</summary>
    private static NavDirection? PadDirection(Gamepad pad)
    {
        if (Held(pad, GamepadButton.DPadUp))
        {
            return NavDirection.Up;
        }

        if (Held(pad, GamepadButton.DPadDown))
        {
            return NavDirection.Down;
        }

        if (Held(pad, GamepadButton.DPadLeft))
        {
            return NavDirection.Left;
        }

        if (Held(pad, GamepadButton.DPadRight))
        {
            return NavDirection.Right;
        }

        var x = pad.Axis(GamepadAxis.LeftX);
        var y = pad.Axis(GamepadAxis.LeftY);
        if (MathF.Max(MathF.Abs(x), MathF.Abs(y)) < Gamepad.StickThreshold)
        {
            return null;
        }

        // Pads report the stick's y growing downwards.
        return MathF.Abs(x) > MathF.Abs(y)
            ? (x > 0f ? NavDirection.Right : NavDirection.Left)
            : (y > 0f ? NavDirection.Down : NavDirection.Up);
    }

    private void FocusByPointer(Button button)
    {
        if (TopScope is { } top && IsCandidate(button, top))
        {
            Place(top, button);
        }
    }

    /// <summary>
    /// Keeps the focus on a shown button of the top scope: when the focused button hides, on the
    /// one nearest to it; after a scope opens or closes, on what the scope had, else its first
    /// button, else the one nearest to where the focus was.
    /// </summary>
    private void EnsureFocus()
    {
        var top = TopScope;
        if (top is not null && top == focusScope && Focus is { } f && IsCandidate(f, top))
        {
            return;
        }

        Button? next = null;
        if (top is not null)
        {
            if (top == focusScope && Focus is not null)
            {
                // The focused button hid: the one nearest to it takes over.
                next = Nearest(top, lastFocusAt);
            }
            else if (top.Remembered is { } r && IsCandidate(r, top))
            {
                next = r;
            }
            else if (top.First is { } first && IsCandidate(first, top))
            {
                next = first;
            }
            else
            {
                next = Nearest(top, lastFocusAt);
            }
        }

        if (next is null || top is null)
        {
            focusScope = top;
            if (Focus is not null)
            {
                Focus = null;
                OnFocusChanged?.Invoke(null);
            }

            return;
        }

        Place(top, next);
    }

    private void Place(FocusScope scope, Button button)
    {
        focusScope = scope;
        scope.Remembered = button;
        lastFocusAt = button.RectTransform.Rect.Center;
        if (Focus == button)
        {
            return;
        }

        Focus = button;
        OnFocusChanged?.Invoke(button);
    }

    private Button? Nearest(FocusScope scope, Vector2 at)
    {
        Collect(scope);
        Button? best = null;
        var bestDistance = float.MaxValue;
        foreach (var b in candidates)
        {
            var d = Vector2.DistanceSquared(b.RectTransform.Rect.Center, at);
            if (d < bestDistance)
            {
                best = b;
                bestDistance = d;
            }
        }

        candidates.Clear();
        return best;
    }

    /// <summary>
    /// How far a button lies that way from the focused one, or MaxValue when it lies elsewhere
    /// (behind, or farther across the way than along it). A button in line with the focused one
    /// (overlapping it across the way) comes before any that is not, the nearer first; the others
    /// by the distance along the way plus three times the gap across it.
    /// </summary>
    private static float Score(ScreenRect from, ScreenRect to, NavDirection direction)
    {
        var delta = to.Center - from.Center;
        var (along, across, fromLow, fromHigh, toLow, toHigh) = direction switch
        {
            NavDirection.Right => (delta.X, delta.Y, from.Y, from.YMax, to.Y, to.YMax),
            NavDirection.Left => (-delta.X, delta.Y, from.Y, from.YMax, to.Y, to.YMax),
            // The logical screen's y grows upwards.
            NavDirection.Up => (delta.Y, delta.X, from.X, from.XMax, to.X, to.XMax),
            _ => (-delta.Y, delta.X, from.X, from.XMax, to.X, to.XMax),
        };
        if (along < 1f)
        {
            return float.MaxValue;
        }

        var gap = MathF.Max(0f, MathF.Max(toLow - fromHigh, fromLow - toHigh));
        if (gap > along)
        {
            return float.MaxValue;
        }

        return along + (3f * gap) + (0.1f * MathF.Abs(across)) + (gap > 0f ? OutOfLine : 0f);
    }

    /// <summary>The buttons the focus may take in a scope, in hierarchy order, into the reused list.</summary>
    private void Collect(FocusScope scope)
    {
        candidates.Clear();
        Collect(scope.Transform, scope);
    }

    private void Collect(Transform node, FocusScope scope)
    {
        var o = node.GameObject;
        if (!o.ActiveInHierarchy)
        {
            return;
        }

        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case FocusScope inner when inner != scope && inner.IsActiveAndEnabled:
                    // A window inside the scope is a scope of its own.
                    return;
                case Button b when Focusing(b):
                    candidates.Add(b);
                    break;
                default:
                    break;
            }
        }

        for (var c = 0; c < node.ChildCount; c++)
        {
            Collect(node.GetChild(c), scope);
        }
    }

    /// <summary>A button the focus may rest on: alive, shown, pressable and not passed over.</summary>
    private static bool Focusing(Button b) => b.IsAlive && b.IsActiveAndEnabled && b.Interactable && b.Focusable;

    /// <summary>A shown button inside the scope and inside no other scope within it.</summary>
    private static bool IsCandidate(Button b, FocusScope scope)
    {
        if (!Focusing(b))
        {
            return false;
        }

        for (var t = b.Transform; t is not null; t = t.Parent)
        {
            if (t == scope.Transform)
            {
                return true;
            }

            if (t.GameObject.GetComponent<FocusScope>() is { } inner && inner.IsActiveAndEnabled)
            {
                return false;
            }
        }

        return false;
    }
}
