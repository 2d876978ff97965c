/*
 * Creates, wakes and destroys the world's objects and components. Activate wakes a component at
 * once, or, while a batch is open, holds it in pendingActivation until the outermost EndBatch.
 * Destroy works in two stages: the target is marked destroyed and queued immediately, and
 * FlushDestroyed runs its destroy hooks later, at the end of Step or while a scene unloads.
 * Deliveries that may re-enter this code walk rented lists, which go back to a shared pool
 * afterwards.
 */
using System.Numerics;

namespace Delve.Engine;

public sealed partial class World
{
    /// <summary>
    /// Components activated while batchDepth is above zero, in the order they were activated.
    /// </summary>
    private readonly List<Component> pendingActivation = [];
    /// <summary>
    /// Already marked destroyed, waiting only for their destroy hooks.
    /// </summary>
    private readonly List<GameObject> destroyQueue = [];
    private readonly List<Component> componentDestroyQueue = [];

    // Hooks may create and destroy objects while a batch is being delivered, so each delivery
    // works on a copy; the copies are reused rather than made anew.
    private readonly Stack<List<Component>> spareComponentLists = [];
    private readonly Stack<List<GameObject>> spareObjectLists = [];
    private int batchDepth;
    /// <summary>
    /// Set by the outermost batch only; nested batches leave it alone.
    /// </summary>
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

    /// <summary>
    /// The batch holds Awake back until the object is placed and fully built. Inside an outer
    /// batch, such as a scene build, the returned object is not awake yet.
    /// </summary>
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
            // Runs even if Build throws; otherwise the depth would stay raised and later
            // activations would be held back for good.
            EndBatch();
        }
    }

    public GameObject Instantiate(Template template) => Instantiate(template, Vector3.Zero, Quaternion.Identity);

    public T Instantiate<T>(Template<T> template, Vector3 position, Quaternion rotation, Transform? parent = null)
        where T : Component => template.Instantiate(this, position, rotation, parent);

    /// <summary>Destroys the object and everything below it: it is gone at once, its destroy hooks run at the end of the frame.</summary>
    public void Destroy(GameObject? target)
    {
        // A target that is null or already destroyed is ignored, so nothing is queued for its
        // hooks twice.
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

        // Zero or less destroys right now instead of waiting for RunDue.
        if (delay <= 0f)
        {
            Destroy(target);
            return;
        }

        // The object stays alive until RunDue passes it to Destroy, which ignores it if it has
        // died by then.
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
            // Delivered before the component is marked and removed, so the disable hook still
            // finds it alive on its object.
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
        // A scene build opens with true, and an Instantiate inside it passes false at depth 1,
        // which is ignored: the whole scene still wakes in run order.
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

        // The depth is zero again here, so hooks may activate components or open new batches.
        // Moving the held ones to a rented list keeps pendingActivation free for them.
        var batch = RentComponents();
        batch.AddRange(pendingActivation);
        pendingActivation.Clear();
        if (batchByRunOrder)
        {
            // Sequences are unique, so this orders like a stable sort by run order: equal orders keep creation order.
            batch.Sort(ByRunOrderThenCreation);
        }

        for (var i = 0; i < batch.Count; i++)
        {
            Wake(batch[i]);
        }

        Return(batch);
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
        var objects = RentObjects();
        // Fills the list with the objects to activate before any component wakes, so hooks that
        // change the hierarchy do not disturb the walk.
        root.MarkActive(objects);
        for (var o = 0; o < objects.Count; o++)
        {
            var list = objects[o].Components;
            for (var i = 0; i < list.Count; i++)
            {
                Activate(list[i]);
            }
        }

        Return(objects);
    }

    private static void Wake(Component c)
    {
        // A component held in a batch may have been destroyed or its object deactivated before the
        // batch ended.
        if (!c.IsAlive || !c.GameObject.ActiveInHierarchy)
        {
            return;
        }

        c.DeliverAwake();
        // Checked again because Awake itself may disable the behaviour, destroy it or deactivate
        // its object.
        if (c is Behaviour b && b.Enabled && c.IsAlive && c.GameObject.ActiveInHierarchy)
        {
            b.DeliverEnable();
        }
    }

    /// <summary>Runs the destroy hooks of everything destroyed so far.</summary>
    private void FlushDestroyed()
    {
        // Destroy hooks may destroy more, which lands in the emptied queues; the loop goes round
        // until both stay empty.
        while (destroyQueue.Count > 0 || componentDestroyQueue.Count > 0)
        {
            if (componentDestroyQueue.Count > 0)
            {
                var components = RentComponents();
                components.AddRange(componentDestroyQueue);
                componentDestroyQueue.Clear();
                for (var i = 0; i < components.Count; i++)
                {
                    components[i].DeliverDestroy();
                }

                Return(components);

                // Tells Compact, which both callers run next, that the update lists and the scene
                // have dead entries to drop.
                objectsDestroyedSinceCompact = true;
            }

            if (destroyQueue.Count > 0)
            {
                var objects = RentObjects();
                objects.AddRange(destroyQueue);
                destroyQueue.Clear();
                for (var i = 0; i < objects.Count; i++)
                {
                    objects[i].DeliverDestroyTree();
                }

                Return(objects);

                objectsDestroyedSinceCompact = true;
            }
        }
    }

    /// <summary>
    /// Nested deliveries each pop a list of their own, and a new one is made when the pool is
    /// empty.
    /// </summary>
    internal List<Component> RentComponents() => spareComponentLists.TryPop(out var list) ? list : [];

    internal List<GameObject> RentObjects() => spareObjectLists.TryPop(out var list) ? list : [];

    /// <summary>
    /// The caller must not touch the list afterwards, as the next rent may hand it out. Clearing
    /// also stops the pool from holding on to destroyed components.
    /// </summary>
    internal void Return(List<Component> list)
    {
        list.Clear();
        spareComponentLists.Push(list);
    }

    internal void Return(List<GameObject> list)
    {
        list.Clear();
        spareObjectLists.Push(list);
    }

    /// <summary>
    /// Lower orders come first, then lower sequences: order -5 with sequence 9 goes before order 0
    /// with sequences 3 and 7.
    /// </summary>
    private static int ByRunOrderThenCreation(Component a, Component b) =>
        a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence);
}
