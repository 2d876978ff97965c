using Delve.Engine;

namespace Delve.Game.Core;

/// <summary>
/// Fires the three tick lists at fixed intervals of game time, so unit logic runs at a rate of its
/// own whatever the frame rate. The lists belong to the program run, not to this object.
/// </summary>
public sealed class FPSUpdate : Behaviour
{
    public float cd_fast = 0.1f;
    public float cd_norm = 0.2f;
    public float cd_slow = 0.5f;
    public float timer_fast;
    public float timer_norm;
    public float timer_slow;

    /// <summary>The normal list, every 0.2 s.</summary>
    public static event Action OnUpdate
    {
        add => Lists.onUpdate += value;
        remove => Lists.onUpdate -= value;
    }

    /// <summary>The fast list, every 0.1 s.</summary>
    public static event Action OnFastUpdate
    {
        add => Lists.onFastUpdate += value;
        remove => Lists.onFastUpdate -= value;
    }

    /// <summary>The slow list, every 0.5 s.</summary>
    public static event Action OnSlowUpdate
    {
        add => Lists.onSlowUpdate += value;
        remove => Lists.onSlowUpdate -= value;
    }

    private static TickLists Lists
    {
        get
        {
            var world = World.Current;
            return (world.ProgramState as ITickListsHolder)?.TickLists ?? throw ProgramStateMissing.For(world);
        }
    }

    protected override void Update()
    {
        var now = GameClock.Now;
        var lists = Lists;
        if (timer_norm < now)
        {
            timer_norm = now + cd_norm;
            // Reading the field once is the snapshot: changes made during the dispatch wait for the next one.
            lists.onUpdate?.Invoke();
        }

        if (timer_fast < now)
        {
            timer_fast = now + cd_fast;
            lists.onFastUpdate?.Invoke();
        }

        if (timer_slow < now)
        {
            timer_slow = now + cd_slow;
            lists.onSlowUpdate?.Invoke();
        }
    }

    /// <summary>The tick lists of one program run.</summary>
    public sealed class TickLists
    {
        internal Action? onUpdate;
        internal Action? onFastUpdate;
        internal Action? onSlowUpdate;

        public int UpdateCount => onUpdate?.GetInvocationList().Length ?? 0;

        public int FastUpdateCount => onFastUpdate?.GetInvocationList().Length ?? 0;

        public int SlowUpdateCount => onSlowUpdate?.GetInvocationList().Length ?? 0;
    }
}
