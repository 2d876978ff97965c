namespace Delve.Engine;

/// <summary>A part carried by a scene object. Awake and OnDestroy bracket its life.</summary>
public abstract class Component
{
    private GameObject? gameObject;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException(
        $"{GetType().Name} is not on a scene object yet: add it with GameObject.AddComponent.");

    public Transform Transform => GameObject.Transform;

    public World World => GameObject.World;

    public string Name
    {
        get => GameObject.Name;
        set => GameObject.Name = value;
    }

    /// <summary>False once this component or its object has been destroyed.</summary>
    public bool IsAlive => gameObject is not null && !IsDestroyed && gameObject.IsAlive;

    internal bool IsAwake { get; private set; }

    internal bool IsDestroyed { get; private set; }

    internal long Sequence { get; private set; }

    internal int Order { get; private set; }

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component)
        where T : class => GameObject.TryGetComponent(out component);

    public T? GetComponentInParent<T>()
        where T : class => GameObject.GetComponentInParent<T>();

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Called once, when the object is first active in the hierarchy.</summary>
    protected virtual void Awake()
    {
    }

    /// <summary>Called when the component or its object is destroyed, if it ever woke.</summary>
    protected virtual void OnDestroy()
    {
    }

    internal void Attach(GameObject owner, long sequence, int order)
    {
        if (gameObject is not null)
        {
            throw new InvalidOperationException($"{GetType().Name} is already on '{gameObject.Name}'.");
        }

        gameObject = owner;
        Sequence = sequence;
        Order = order;
    }

    internal void DeliverAwake()
    {
        if (IsAwake || IsDestroyed)
        {
            return;
        }

        IsAwake = true;
        Awake();
    }

    internal virtual void MarkDestroyed() => IsDestroyed = true;

    internal void DeliverDestroy()
    {
        if (IsAwake)
        {
            OnDestroy();
        }
    }
}
