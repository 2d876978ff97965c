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

    protected override void OnDisable() => IsPressed = false;
}
