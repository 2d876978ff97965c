namespace Delve.Engine;

/// <summary>One loaded scene: the objects that live until the next scene replaces it.</summary>
public sealed class Scene
{
    private readonly List<GameObject> objects = [];

    internal Scene(string name) => Name = name;

    public string Name { get; }

    /// <summary>The objects of this scene that have no parent, in creation order.</summary>
    public IEnumerable<GameObject> RootObjects
    {
        get
        {
            foreach (var o in objects)
            {
                if (o.IsAlive && o.Transform.Parent is null)
                {
                    yield return o;
                }
            }
        }
    }

    /// <summary>The first live object with that name, at any depth.</summary>
    public GameObject? Find(string name)
    {
        foreach (var o in objects)
        {
            if (o.IsAlive && o.Name == name)
            {
                return o;
            }
        }

        return null;
    }

    public int LiveObjectCount
    {
        get
        {
            var n = 0;
            foreach (var o in objects)
            {
                if (o.IsAlive)
                {
                    n++;
                }
            }

            return n;
        }
    }

    internal List<GameObject> Objects => objects;

    internal void Compact() => objects.RemoveAll(static o => !o.IsAlive);
}
