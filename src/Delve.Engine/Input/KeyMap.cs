namespace Delve.Engine.Input;

/// <summary>Named actions bound to keys, so the game asks for "Pause" and not for Escape.</summary>
public sealed class KeyMap(Keyboard keyboard)
{
    private readonly Dictionary<string, List<Key>> bindings = new(StringComparer.Ordinal);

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

    /// <summary>Drops every binding: a new scene binds its own.</summary>
    public void Clear() => bindings.Clear();

    /// <summary>Drops every key of an action.</summary>
    public void Unbind(string action) => bindings.Remove(action);

    public IReadOnlyList<Key> KeysOf(string action) => bindings.TryGetValue(action, out var keys) ? keys : [];

    /// <summary>True in the frame one of the action's keys went down.</summary>
    public bool WasPressed(string action)
    {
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
