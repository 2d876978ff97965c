using System.Numerics;

namespace Delve.Engine;

public sealed partial class World
{
    private readonly List<Component> pendingActivation = [];
    private readonly List<Component> activationBuffer = [];
    private readonly List<GameObject> wokenObjects = [];
    private readonly List<GameObject> destroyQueue = [];
    private readonly List<Component> componentDestroyQueue = [];
    private int batchDepth;
    private bool batchByRunOrder;

    /// <summary>A new empty object with that name, at the root of the current scene or under a parent.</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = new GameObject(this, name, ActiveScene);
        ActiveScene.Objects.Add(go);
        if (parent is not null)
        {
            go.Transform.SetParent(parent, keepWorldPosition: false);
        }

        return go;
    }

    public GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        BeginBatch(byRunOrder: false);
        try
        {
            var root = CreateObject(template.Name, parent);
            root.Transform.SetPositionAndRotation(position, rotation);
            template.Build(root);
            return root;
        }
        finally
        {
            EndBatch();
        }
    }

    public GameObject Instantiate(Template template) => Instantiate(template, Vector3.Zero, Quaternion.Identity);

    public T Instantiate<T>(Template<T> template, Vector3 position, Quaternion rotation, Transform? parent = null)
        where T : Component => template.Instantiate(this, position, rotation, parent);

    /// <summary>Destroys the object and everything below it: it is gone at once, its destroy hooks run at the end of the frame.</summary>
    public void Destroy(GameObject? target)
    {
        if (target is null || !target.IsAlive)
        {
            return;
        }

        target.DeactivateTree();
        target.MarkDestroyed();
        target.Transform.DetachFromParent();
        destroyQueue.Add(target);
    }

    /// <summary>Destroys the object after a delay of scaled time.</summary>
    public void Destroy(GameObject? target, float delay)
    {
        if (target is null || !target.IsAlive)
        {
            return;
        }

        if (delay <= 0f)
        {
            Destroy(target);
            return;
        }

        ScheduleDestroy(target, delay);
    }

    /// <summary>Removes one component from its object.</summary>
    public void Destroy(Component? component)
    {
        if (component is null || !component.IsAlive)
        {
            return;
        }

        if (component is Behaviour b)
        {
            b.DeliverDisable();
        }

        component.MarkDestroyed();
        component.GameObject.RemoveComponent(component);
        componentDestroyQueue.Add(component);
    }

    public static bool IsAlive(GameObject? target) => target is not null && target.IsAlive;

    public static bool IsAlive(Component? target) => target is not null && target.IsAlive;

    /// <summary>Holds back Awake and OnEnable until the outermost batch ends.</summary>
    internal void BeginBatch(bool byRunOrder)
    {
        if (batchDepth == 0)
        {
            batchByRunOrder = byRunOrder;
        }

        batchDepth++;
    }

    internal void EndBatch()
    {
        if (--batchDepth > 0)
        {
            return;
        }

        activationBuffer.Clear();
        activationBuffer.AddRange(pendingActivation);
        pendingActivation.Clear();
        if (batchByRunOrder)
        {
            // A stable sort: equal orders keep creation order.
            var sorted = activationBuffer.OrderBy(static c => c.Order).ThenBy(static c => c.Sequence).ToArray();
            activationBuffer.Clear();
            activationBuffer.AddRange(sorted);
        }

        var batch = activationBuffer.ToArray();
        activationBuffer.Clear();
        foreach (var c in batch)
        {
            Wake(c);
        }
    }

    internal void Activate(Component component)
    {
        if (batchDepth > 0)
        {
            pendingActivation.Add(component);
        }
        else
        {
            Wake(component);
        }
    }

    internal void ActivateTree(GameObject root)
    {
        wokenObjects.Clear();
        root.MarkActive(wokenObjects);
        var objects = wokenObjects.ToArray();
        wokenObjects.Clear();
        foreach (var go in objects)
        {
            var list = go.Components;
            for (var i = 0; i < list.Count; i++)
            {
                Activate(list[i]);
            }
        }
    }

    private static void Wake(Component c)
    {
        if (!c.IsAlive || !c.GameObject.ActiveInHierarchy)
        {
            return;
        }

        c.DeliverAwake();
        if (c is Behaviour b && b.Enabled && c.IsAlive && c.GameObject.ActiveInHierarchy)
        {
            b.DeliverEnable();
        }
    }

    /// <summary>Runs the destroy hooks of everything destroyed so far.</summary>
    private void FlushDestroyed()
    {
        while (destroyQueue.Count > 0 || componentDestroyQueue.Count > 0)
        {
            if (componentDestroyQueue.Count > 0)
            {
                var components = componentDestroyQueue.ToArray();
                componentDestroyQueue.Clear();
                foreach (var c in components)
                {
                    c.DeliverDestroy();
                }

                objectsDestroyedSinceCompact = true;
            }

            if (destroyQueue.Count > 0)
            {
                var objects = destroyQueue.ToArray();
                destroyQueue.Clear();
                foreach (var go in objects)
                {
                    go.DeliverDestroyTree();
                }

                objectsDestroyedSinceCompact = true;
            }
        }
    }
}
