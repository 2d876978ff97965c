using Delve.Engine;
using Delve.Engine.Ui;

namespace Delve.Testing;

/// <summary>What a test looks up in the open scene: a component anywhere in it, or a widget by its name.</summary>
public static class SceneSearch
{
    /// <summary>The first component of that kind below the scene's roots.</summary>
    public static T Find<T>(World world, bool includeInactive = false)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(world);
        foreach (var o in world.ActiveScene.RootObjects)
        {
            if (o.GetComponentsInChildren<T>(includeInactive) is [var found, ..])
            {
                return found;
            }
        }

        throw new InvalidOperationException($"No {typeof(T).Name} in the scene.");
    }

    /// <summary>The widget object of that name anywhere in the interface, hidden ones included.</summary>
    public static RectTransform Widget(World world, string name)
    {
        ArgumentNullException.ThrowIfNull(world);
        foreach (var o in world.ActiveScene.RootObjects)
        {
            foreach (var r in o.GetComponentsInChildren<RectTransform>(includeInactive: true))
            {
                if (r.Name == name)
                {
                    return r;
                }
            }
        }

        throw new InvalidOperationException($"No widget named '{name}'.");
    }
}
