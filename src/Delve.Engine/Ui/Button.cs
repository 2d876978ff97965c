namespace Delve.Engine.Ui;

/// <summary>Runs an action when pressed and released over it. Its rectangle is where it can be hit.</summary>
public sealed class Button : Behaviour
{
    private RectTransform? rect;

    /// <summary>Raised by a click: a press and a release over the button.</summary>
    public event Action? OnClick;

    /// <summary>A button that is not interactable shows as such and ignores the pointer.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>In a window that has only just appeared (<see cref="PressGuard"/>): it ignores presses for now.</summary>
    public bool IsGuarded => GetComponentInParent<PressGuard>() is { } guard && !guard.Accepts;

    /// <summary>False for a button the focus passes over: it is reached only by the pointer or its own key.</summary>
    public bool Focusable { get; set; } = true;

    /// <summary>An entry of a list: moving the focus onto it chooses it, as a tap would.</summary>
    public bool ClicksOnFocus { get; set; }

    /// <summary>Held down with the pointer still over it.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>The pointer rests over it (the topmost button there), pressed or not.</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>
    /// Real seconds a press must last to count as holding the button rather than tapping it; a
    /// held button shows what it does (its owner asks <see cref="IsHeld"/>) and its release does
    /// not click. 0, the default, makes every press a tap.
    /// </summary>
    public float HoldTime { get; set; }

    /// <summary>Pressed for longer than <see cref="HoldTime"/>: its release will not click.</summary>
    public bool IsHeld { get; internal set; }

    public RectTransform RectTransform => rect is not null && rect.IsAlive
        ? rect
        : rect = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Runs the button's action as a click would (keys that mirror buttons use this).</summary>
    public void Click()
    {
        if (Interactable && IsActiveAndEnabled && !IsGuarded)
        {
            OnClick?.Invoke();
        }
    }

    protected override void OnDisable()
    {
        IsPressed = false;
        IsHovered = false;
        IsHeld = false;
    }
}
