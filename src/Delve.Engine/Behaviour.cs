namespace Delve.Engine;

/// <summary>
/// A component with a switch and the per-frame lifecycle: OnEnable, Start, Update, FixedUpdate, OnDisable.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;

    /// <summary>The switch of this behaviour; a disabled one gets no Update or FixedUpdate.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            if (!IsAwake || IsDestroyed)
            {
                return;
            }

            if (value && GameObject.ActiveInHierarchy)
            {
                DeliverEnable();
            }
            else if (!value && IsActiveAndEnabled)
            {
                DeliverDisable();
            }
        }
    }

    /// <summary>True between OnEnable and OnDisable.</summary>
    public bool IsActiveAndEnabled { get; private set; }

    internal bool IsStarted { get; private set; }

    internal bool IsStartQueued { get; set; }

    /// <summary>Calls the named parameterless operation of this behaviour after a delay of scaled time.</summary>
    public void Invoke(string methodName, float delay) => World.Schedule(this, methodName, delay);

    /// <summary>Drops every pending delayed call of this behaviour with that name.</summary>
    public void CancelInvoke(string methodName) => World.CancelScheduled(this, methodName);

    /// <summary>Drops every pending delayed call of this behaviour.</summary>
    public void CancelInvoke() => World.CancelScheduled(this, null);

    public bool IsInvoking(string methodName) => World.IsScheduled(this, methodName);

    protected virtual void OnEnable()
    {
    }

    /// <summary>Called before the first frame in which the behaviour is active and enabled.</summary>
    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    internal void DeliverEnable()
    {
        if (IsActiveAndEnabled || IsDestroyed)
        {
            return;
        }

        IsActiveAndEnabled = true;
        OnEnable();
        if (!IsStarted && !IsStartQueued && IsActiveAndEnabled)
        {
            World.QueueStart(this);
        }
    }

    internal void DeliverDisable()
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        IsActiveAndEnabled = false;
        OnDisable();
    }

    internal void DeliverStart()
    {
        IsStarted = true;
        Start();
    }

    internal void DeliverUpdate() => Update();

    internal void DeliverFixedUpdate() => FixedUpdate();
}
