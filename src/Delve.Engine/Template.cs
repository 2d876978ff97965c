using System.Numerics;

namespace Delve.Engine;

/// <summary>
/// A factory for an object tree, built from content. Instantiating builds a fresh tree and only then
/// wakes it, so every part is in place before the first Awake.
/// </summary>
public class Template(string name, Action<GameObject> build)
{
    private readonly Action<GameObject> build = build ?? throw new ArgumentNullException(nameof(build));

    public string Name { get; } = name;

    internal void Build(GameObject root) => build(root);

    public override string ToString() => Name;
}

/// <summary>A template whose root carries a component of a known kind, handed back by Instantiate.</summary>
public sealed class Template<T>(string name, Action<GameObject> build) : Template(name, build)
    where T : Component
{
    public T Instantiate(World world, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        var root = world.Instantiate((Template)this, position, rotation, parent);
        return root.GetComponent<T>() ?? throw new InvalidOperationException(
            $"Template '{Name}' must put a {typeof(T).Name} on its root object.");
    }
}
