using System.Reflection;

namespace Delve.Engine.Animation;

/// <summary>
/// For each event name of a clip set, the behaviours on one object that have a parameterless
/// operation of that name, as ready delegates. Rebuilt only when the object's components change.
/// </summary>
internal sealed class EventReceivers
{
    private readonly List<(Behaviour Target, Action Call)>[] byFunction;
    private readonly bool[] warned;
    private readonly IReadOnlyList<string> names;
    private int version = -1;

    public EventReceivers(IReadOnlyList<string> functionNames)
    {
        names = functionNames;
        byFunction = new List<(Behaviour, Action)>[functionNames.Count];
        for (var i = 0; i < byFunction.Length; i++)
        {
            byFunction[i] = [];
        }

        warned = new bool[functionNames.Count];
    }

    /// <summary>Looks the receivers up now rather than at the first event, so playing allocates nothing later.</summary>
    public void Prepare(GameObject owner, MethodCache methods)
    {
        if (owner.ComponentsVersion != version)
        {
            Refresh(owner, methods);
        }
    }

    /// <summary>Calls every receiver of the event; the first event nobody handles is logged once.</summary>
    public void Dispatch(GameObject owner, int function, MethodCache methods, string clipName)
    {
        if (owner.ComponentsVersion != version)
        {
            Refresh(owner, methods);
        }

        var list = byFunction[function];
        var any = false;
        for (var i = 0; i < list.Count; i++)
        {
            var (target, call) = list[i];
            if (target.IsAlive)
            {
                any = true;
                call();
            }
        }

        if (!any && !warned[function])
        {
            warned[function] = true;
            owner.World.Log.Warning($"Animation event '{names[function]}' of clip '{clipName}' on '{owner.Name}' has no receiver: no behaviour there has an operation of that name.");
        }
    }

    private void Refresh(GameObject owner, MethodCache methods)
    {
        version = owner.ComponentsVersion;
        for (var f = 0; f < byFunction.Length; f++)
        {
            byFunction[f].Clear();
        }

        foreach (var c in owner.Components)
        {
            if (c is not Behaviour b)
            {
                continue;
            }

            for (var f = 0; f < byFunction.Length; f++)
            {
                var m = methods.Find(b.GetType(), names[f]);
                if (m is not null)
                {
                    byFunction[f].Add((b, (Action)m.CreateDelegate(typeof(Action), b)));
                }
            }
        }
    }
}

/// <summary>Parameterless operations by type and name, looked up once per pair.</summary>
internal sealed class MethodCache
{
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private readonly Dictionary<(Type, string), MethodInfo?> cache = [];

    public MethodInfo? Find(Type type, string name)
    {
        if (!cache.TryGetValue((type, name), out var m))
        {
            for (var t = type; t is not null && m is null; t = t.BaseType)
            {
                m = t.GetMethod(name, Instance, Type.EmptyTypes);
            }

            if (m is not null && m.ReturnType != typeof(void))
            {
                m = null;
            }

            cache.Add((type, name), m);
        }

        return m;
    }
}
