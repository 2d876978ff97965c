using System.Collections.Concurrent;
using System.Reflection;

namespace Delve.Engine;

/// <summary>Settings a world starts with.</summary>
public sealed record WorldOptions
{
    public int Seed { get; init; }

    public ILogSink? LogSink { get; init; }

    /// <summary>Logical screen size the game lays itself out in.</summary>
    public int ScreenWidth { get; init; } = 1080;

    public int ScreenHeight { get; init; } = 1920;
}

/// <summary>
/// One program run: the clock, the scenes, the services and all state that outlives a scene.
/// Nothing else in the program holds mutable static state.
/// </summary>
public sealed partial class World : IDisposable
{
    private static readonly AsyncLocal<World?> CurrentWorld = new();

    // Filled as types are first used, or ahead of that from another thread (PrepareComponentTypes).
    private readonly ConcurrentDictionary<Type, TypeInfo> typeInfo = new();
    private readonly List<IWorldSystem> systems = [];
    private long sequence;
    private bool disposed;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Random = new GameRandom(options.Seed);
        Log = new Log(options.LogSink ?? new ConsoleLogSink());
        ScreenWidth = options.ScreenWidth;
        ScreenHeight = options.ScreenHeight;
        Screen = new Rendering.Screen(this, options.ScreenWidth, options.ScreenHeight);
        ActiveScene = new Scene(string.Empty);
        AddEngineSystems();
        Mixer.OnChanged += () => audio.MasterVolume = Mixer.MasterLevel;
    }

    /// <summary>The world that is running here: set by Enter and while a world steps.</summary>
    public static World Current => CurrentWorld.Value ?? throw new InvalidOperationException(
        "No world is current here. Call world.Enter() first (tests: make the world through the test helpers).");

    public static World? CurrentOrNull => CurrentWorld.Value;

    public Clock Time { get; } = new();

    public GameRandom Random { get; }

    public Log Log { get; }

    public int ScreenWidth { get; set; }

    public int ScreenHeight { get; set; }

    /// <summary>
    /// The host's state for the whole program run (what the game calls static lives there, so every
    /// world, and every test, has its own). The engine only keeps it; the host gives it once.
    /// </summary>
    public object? ProgramState { get; set; }

    /// <summary>
    /// One full collection, for the moment after loading, when a long frame is expected anyway:
    /// the loader's leftovers go now, and what loading keeps (content, templates, clips) is moved
    /// to the oldest generation, so a collection in play later looks at young objects only
    /// instead of copying everything the start made.
    /// </summary>
    public static void CollectAfterLoading() =>
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);

    /// <summary>Makes this the current world until the returned scope is disposed.</summary>
    public Scope Enter()
    {
        var previous = CurrentWorld.Value;
        if (previous != this)
        {
            CurrentWorld.Value = this;
        }

        return new Scope(previous, this);
    }

    public void AddSystem(IWorldSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        var i = systems.Count;
        while (i > 0 && systems[i - 1].Order > system.Order)
        {
            i--;
        }

        systems.Insert(i, system);
    }

    public T? GetSystem<T>()
        where T : class, IWorldSystem
    {
        foreach (var s in systems)
        {
            if (s is T match)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>Tears the current scene down so every destroy hook runs and its subscriptions end.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        using var scope = Enter();
        UnloadActiveScene();
    }

    internal long NextSequence() => ++sequence;

    internal int RunOrderOf(Type type) => Info(type).Order;

    /// <summary>
    /// Finds out now, by reflection, what the loop needs to know of every component type in the
    /// assemblies (its run order, whether it has Update and FixedUpdate), which it otherwise asks
    /// the first time an object of the type is made: the first frame of a scene full of new kinds
    /// then does not stop for it. Safe from any thread, while the world runs.
    /// </summary>
    public void PrepareComponentTypes(params Assembly[] assemblies)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
        foreach (var assembly in assemblies)
        {
            foreach (var type in assembly.GetTypes())
            {
                if (typeof(Component).IsAssignableFrom(type) && !type.IsAbstract && !type.ContainsGenericParameters)
                {
                    typeInfo.GetOrAdd(type, static t => new TypeInfo(t));
                }
            }
        }
    }

    private TypeInfo Info(Type type) =>
        typeInfo.TryGetValue(type, out var info) ? info : typeInfo.GetOrAdd(type, static t => new TypeInfo(t));

    /// <summary>Restores the previous current world when disposed.</summary>
    public readonly struct Scope : IDisposable
    {
        private readonly World? previous;
        private readonly World entered;

        internal Scope(World? previous, World entered)
        {
            this.previous = previous;
            this.entered = entered;
        }

        public void Dispose()
        {
            if (previous != entered)
            {
                CurrentWorld.Value = previous;
            }
        }
    }

    /// <summary>
    /// What the loop needs to know about a component type, found once by reflection. Made on any
    /// thread; its lookups by name are filled on the world's own.
    /// </summary>
    private sealed class TypeInfo
    {
        private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

        private readonly Dictionary<string, MethodInfo?> methods = [];
        private readonly Dictionary<string, Action<Behaviour>> invokers = [];

        public TypeInfo(Type type)
        {
            Type = type;
            Order = type.GetCustomAttribute<RunOrderAttribute>(inherit: true)?.Order ?? 0;
            HasUpdate = Overrides(type, "Update");
            HasFixedUpdate = Overrides(type, "FixedUpdate");
        }

        public Type Type { get; }

        public int Order { get; }

        public bool HasUpdate { get; }

        public bool HasFixedUpdate { get; }

        public MethodInfo? Method(string name)
        {
            if (!methods.TryGetValue(name, out var m))
            {
                m = null;
                for (var t = Type; t is not null && m is null; t = t.BaseType)
                {
                    m = t.GetMethod(name, Instance | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                }

                methods.Add(name, m);
            }

            return m;
        }

        /// <summary>
        /// Calls the named parameterless operation on any behaviour of this type; made once per
        /// name, so a delayed call costs no delegate of its own. Null when there is none.
        /// </summary>
        public Action<Behaviour>? Invoker(string name)
        {
            if (invokers.TryGetValue(name, out var invoker))
            {
                return invoker;
            }

            if (Method(name) is not { } method)
            {
                return null;
            }

            // Called through a delegate, not MethodInfo.Invoke: the runtime compiles a stub for an
            // invoked method at its second call, and that landed in the middle of a frame. An
            // operation that cannot be called this way (one returning a value, say) throws from here.
            var open = typeof(TypeInfo).GetMethod(nameof(Open), BindingFlags.NonPublic | BindingFlags.Static)!
                .MakeGenericMethod(method.DeclaringType!)
                .CreateDelegate<Func<MethodInfo, Action<Behaviour>>>();
            invoker = open(method);
            invokers.Add(name, invoker);
            return invoker;
        }

        private static Action<Behaviour> Open<T>(MethodInfo method)
            where T : class
        {
            var call = method.CreateDelegate<Action<T>>();
            return b => call((T)(object)b);
        }

        private static bool Overrides(Type type, string name)
        {
            if (!typeof(Behaviour).IsAssignableFrom(type))
            {
                return false;
            }

            var m = type.GetMethod(name, Instance, Type.EmptyTypes);
            return m is not null && m.DeclaringType != typeof(Behaviour);
        }
    }
}
