namespace Delve.Engine;

/// <summary>A scene object: a name, an active flag, a transform and the components it carries.</summary>
public sealed class GameObject
{
    private readonly List<Component> components = [];
    private bool activeSelf = true;
    private bool activeInHierarchy;

    internal GameObject(World world, string name, Scene scene)
    {
        World = world;
        Name = name;
        Scene = scene;
        Transform = new Transform(this);
        activeInHierarchy = true;
    }

    public World World { get; }

    public string Name { get; set; }

    public Transform Transform { get; }

    public Scene Scene { get; internal set; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every parent active too: only then do its behaviours run.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>False from the moment the object is destroyed.</summary>
    public bool IsAlive { get; private set; } = true;

    public IReadOnlyList<Component> Components => components;

    /// <summary>Changes whenever a component is added or removed, so callers can keep lookups until then.</summary>
    internal int ComponentsVersion { get; private set; }

    public void SetActive(bool value)
    {
        if (activeSelf == value || !IsAlive)
        {
            return;
        }

        var wasActive = activeInHierarchy;
        activeSelf = value;
        OnHierarchyActivityMaybeChanged(wasActive);
    }

    public T AddComponent<T>()
        where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a component made elsewhere; it wakes now when the object is active.</summary>
    public T AddComponent<T>(T component)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (!IsAlive)
        {
            throw new InvalidOperationException($"Cannot add {typeof(T).Name} to '{Name}': the object was destroyed.");
        }

        component.Attach(this, World.NextSequence(), World.RunOrderOf(component.GetType()));
        components.Add(component);
        ComponentsVersion++;
        if (activeInHierarchy)
        {
            World.Activate(component);
        }

        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>The first component of that kind on this object or the nearest parent that has one.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every component of that kind on this object and below it, depth first.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(results, includeInactive);
        return [.. results];
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        Collect(this, results, includeInactive);

        static void Collect(GameObject go, List<T> into, bool inactiveToo)
        {
            if (!inactiveToo && !go.activeInHierarchy)
            {
                return;
            }

            foreach (var c in go.components)
            {
                if (c is T match && !c.IsDestroyed)
                {
                    into.Add(match);
                }
            }

            for (var i = 0; i < go.Transform.ChildCount; i++)
            {
                Collect(go.Transform.GetChild(i).GameObject, into, inactiveToo);
            }
        }
    }

    public override string ToString() => Name;

    internal void RemoveComponent(Component component)
    {
        components.Remove(component);
        ComponentsVersion++;
    }

    /// <summary>Recomputes the hierarchy flag below this object and sends enable or disable calls.</summary>
    internal void OnHierarchyActivityMaybeChanged(bool wasActive)
    {
        var nowActive = activeSelf && (Transform.Parent is null || Transform.Parent.GameObject.activeInHierarchy);
        if (nowActive == wasActive)
        {
            return;
        }

        if (nowActive)
        {
            World.ActivateTree(this);
        }
        else
        {
            DeactivateTree();
        }
    }

    /// <summary>Marks this object and the ones below it active, returning them in depth-first order.</summary>
    internal void MarkActive(List<GameObject> woken)
    {
        activeInHierarchy = true;
        woken.Add(this);
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).GameObject;
            if (child.activeSelf && child.IsAlive)
            {
                child.MarkActive(woken);
            }
        }
    }

    internal void DeactivateTree()
    {
        if (!activeInHierarchy)
        {
            return;
        }

        activeInHierarchy = false;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b)
            {
                b.DeliverDisable();
            }
        }

        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).GameObject.DeactivateTree();
        }
    }

    internal void MarkDestroyed()
    {
        IsAlive = false;
        foreach (var c in components)
        {
            c.MarkDestroyed();
        }

        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).GameObject.MarkDestroyed();
        }
    }

    internal void DeliverDestroyTree()
    {
        // The lists may change if a destroy hook adds a component or a child: walk copies.
        var own = World.RentComponents();
        own.AddRange(components);
        for (var i = 0; i < own.Count; i++)
        {
            own[i].DeliverDestroy();
        }

        World.Return(own);
        var children = World.RentObjects();
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            children.Add(Transform.GetChild(i).GameObject);
        }

        for (var i = 0; i < children.Count; i++)
        {
            children[i].DeliverDestroyTree();
        }

        World.Return(children);
    }
}
