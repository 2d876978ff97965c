using System.Numerics;

namespace Delve.Engine.Ui;

/// <summary>
/// Hands the pointer, the gamepad and the keys to the interface once a frame: a press marks the
/// button under the pointer, and a release over the same button clicks it; the gamepad moves the
/// focus and presses it; then the keys that mirror buttons press theirs. Widgets drawn on top
/// catch the pointer first.
/// </summary>
public sealed partial class UiSystem(World world) : IWorldSystem
{
    private readonly World world = world ?? throw new ArgumentNullException(nameof(world));
    private readonly List<IButtonKeys> listeners = [];
    private readonly List<IButtonKeys> asking = [];
    private Button? pressed;
    private Button? hovered;
    private Vector2 hoveredAt = new(float.NaN, float.NaN);
    private float pressedAt;

    public int Order => SystemOrder.Interface;

    public void Step(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        StepPointer(world);
        StepFocus();
        // A key's press may enable or disable listeners (a window opens or closes): the frame asks
        // those that listened as it came here and still do.
        asking.AddRange(listeners);
        try
        {
            for (var i = 0; i < asking.Count; i++)
            {
                if (listeners.Contains(asking[i]))
                {
                    asking[i].PressKeys();
                }
            }
        }
        finally
        {
            asking.Clear();
        }
    }

    /// <summary>Asks these keys every frame from now on, after those already listening.</summary>
    public void Listen(IButtonKeys keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (!listeners.Contains(keys))
        {
            listeners.Add(keys);
        }
    }

    public void StopListening(IButtonKeys keys) => listeners.Remove(keys);

    /// <summary>The button the pointer rests over, if any.</summary>
    public Button? Hovered => hovered is not null && hovered.IsAlive && hovered.IsActiveAndEnabled ? hovered : null;

    private void StepPointer(World world)
    {
        var pointer = world.Pointer;
        Hover(world, pointer);
        if (pointer.Pressed)
        {
            var hit = HitTest(world, pointer.Position);
            pointer.OverUi = hit is not null;
            // A button that holds presses back still catches this one, so it falls through to nothing.
            pressed = ButtonOf(hit) is { IsGuarded: false } b ? b : null;
            pressedAt = world.Time.UnscaledTime;
        }

        if (pressed is null)
        {
            return;
        }

        if (!pressed.IsAlive || !pressed.IsActiveAndEnabled)
        {
            pressed.IsPressed = false;
            pressed = null;
            return;
        }

        var over = ButtonOf(HitTest(world, pointer.Position)) == pressed;
        pressed.IsPressed = pointer.IsDown && over;
        pressed.IsHeld = pressed.HoldTime > 0f && world.Time.UnscaledTime - pressedAt >= pressed.HoldTime;
        if (!pointer.IsDown)
        {
            var button = pressed;
            pressed = null;
            button.IsPressed = false;
            var held = button.IsHeld;
            button.IsHeld = false;
            if (over && !held)
            {
                // The focus follows the pointer, so keys or a gamepad go on from what was last pressed.
                FocusByPointer(button);
                button.Click();
            }
        }
    }

    /// <summary>Finds the button under the pointer when the pointer moved, and while it rests on one.</summary>
    private void Hover(World world, Input.Pointer pointer)
    {
        var lost = hovered is not null && (!hovered.IsAlive || !hovered.IsActiveAndEnabled);
        // While over a button, every frame: a window that opens over it takes the hover away.
        if (pointer.Position == hoveredAt && hovered is null && !pointer.Pressed && !pointer.Released && !lost)
        {
            return;
        }

        hoveredAt = pointer.Position;
        var now = ButtonOf(HitTest(world, pointer.Position));
        if (now == hovered)
        {
            return;
        }

        if (hovered is not null)
        {
            hovered.IsHovered = false;
        }

        hovered = now;
        if (hovered is not null)
        {
            hovered.IsHovered = true;
        }
    }

    /// <summary>The topmost widget under a logical screen point that takes the pointer: a raycast graphic or a button.</summary>
    public static Component? HitTest(World world, Vector2 point)
    {
        ArgumentNullException.ThrowIfNull(world);
        var canvases = world.Rendering.Canvases;
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var hit = HitTest(canvases[i].Transform, point);
            if (hit is not null)
            {
                return hit;
            }
        }

        return null;
    }

    /// <summary>The button a hit belongs to: on the widget itself or on a parent.</summary>
    public static Button? ButtonOf(Component? hit)
    {
        var b = hit?.GetComponentInParent<Button>();
        return b is not null && b.Interactable && b.IsActiveAndEnabled ? b : null;
    }

    private static Component? HitTest(Transform node, Vector2 point)
    {
        if (!node.GameObject.ActiveInHierarchy)
        {
            return null;
        }

        // Children draw over their parent, later ones over earlier ones: test them first.
        for (var c = node.ChildCount - 1; c >= 0; c--)
        {
            var hit = HitTest(node.GetChild(c), point);
            if (hit is not null)
            {
                return hit;
            }
        }

        var components = node.GameObject.Components;
        for (var i = components.Count - 1; i >= 0; i--)
        {
            switch (components[i])
            {
                case Graphic g when g.RaycastTarget && g.IsActiveAndEnabled && g.RectTransform.Rect.Contains(point):
                    return g;
                case Button b when b.IsActiveAndEnabled && b.Interactable && b.RectTransform.Rect.Contains(point):
                    return b;
                default:
                    break;
            }
        }

        return null;
    }
}
