namespace Delve.Engine.Input;

/// <summary>Named actions bound to keys and gamepad buttons, so the game asks for "Pause" and not for Escape or Start.</summary>
public sealed class KeyMap(Keyboard keyboard, Gamepad? gamepad = null)
{
    private readonly Dictionary<string, List<Key>> bindings = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<GamepadButton>> padBindings = new(StringComparer.Ordinal);

    /// <summary>Adds a key to an action; an action may have several keys.</summary>
    public void Bind(string action, Key key)
    {
        ArgumentException.ThrowIfNullOrEmpty(action);
        if (!bindings.TryGetValue(action, out var keys))
        {
            keys = [];
            bindings.Add(action, keys);
        }

        if (!keys.Contains(key))
        {
            keys.Add(key);
        }
    }

    /// <summary>Adds a gamepad button to an action.</summary>
    public void Bind(string action, GamepadButton button)
    {
        ArgumentException.ThrowIfNullOrEmpty(action);
        if (!padBindings.TryGetValue(action, out var buttons))
        {
            buttons = [];
            padBindings.Add(action, buttons);
        }

        if (!buttons.Contains(button))
        {
            buttons.Add(button);
        }
    }

    /// <summary>Drops every binding: a new scene binds its own.</summary>
    public void Clear()
    {
        bindings.Clear();
        padBindings.Clear();
    }

    /// <summary>Drops every key and gamepad button of an action.</summary>
    public void Unbind(string action)
    {
        bindings.Remove(action);
        padBindings.Remove(action);
    }

    public IReadOnlyList<Key> KeysOf(string action) => bindings.TryGetValue(action, out var keys) ? keys : [];

    public IReadOnlyList<GamepadButton> ButtonsOf(string action) => padBindings.TryGetValue(action, out var buttons) ? buttons : [];

    /// <summary>True in the frame one of the action's keys or gamepad buttons went down.</summary>
    public bool WasPressed(string action)
    {
        if (gamepad is not null && padBindings.TryGetValue(action, out var buttons))
        {
            foreach (var b in buttons)
            {
                if (gamepad.WasPressed(b))
                {
                    return true;
                }
            }
        }

        if (!bindings.TryGetValue(action, out var keys))
        {
            return false;
        }

        foreach (var k in keys)
        {
            if (keyboard.WasPressed(k))
            {
                return true;
            }
        }

        return false;
    }

    public bool IsDown(string action)
    {
        if (gamepad is not null && padBindings.TryGetValue(action, out var buttons))
        {
            foreach (var b in buttons)
            {
                if (gamepad.IsDown(b))
                {
                    return true;
                }
            }
        }

        if (!bindings.TryGetValue(action, out var keys))
        {
            return false;
        }

        foreach (var k in keys)
        {
            if (keyboard.IsDown(k))
            {
                return true;
            }
        }

        return false;
    }
}
