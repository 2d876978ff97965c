using System.Runtime.CompilerServices;

namespace Delve.Engine.Animation;

/// <summary>
/// Advances every enabled animator on scaled time and delivers the events its clips cross, then
/// writes the poses. Nothing advances at time scale 0.
/// </summary>
public sealed class AnimationSystem : IWorldSystem
{
    private readonly Roster<Animator> animators = new();

    // Held no longer than the list itself: a list made for one object goes with it.
    private readonly ConditionalWeakTable<List<AnimationClip>, ClipSet> clipSets = [];

    public int Order => SystemOrder.Animation;

    /// <summary>Whether animators move their figures' parts; a headless run that draws nothing can turn it off.</summary>
    public bool PosesEnabled { get; set; } = true;

    public int AnimatorCount => animators.Count;

    internal MethodCache Methods { get; } = new();

    public void Step(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var dt = world.Time.DeltaTime;
        if (dt > 0f)
        {
            var slots = animators.Slots;
            for (var i = 0; i < slots; i++)
            {
                animators[i]?.Tick(dt, PosesEnabled);
            }
        }

        animators.Compact();
    }

    internal void Register(Animator animator) => animators.Add(animator);

    internal void Unregister(Animator animator) => animators.Remove(animator);

    /// <summary>
    /// The clip list compiled once for every player that shares it; compiled again when its clips
    /// are no longer the ones it was compiled from, or when asked to be fresh.
    /// </summary>
    internal ClipSet ClipSet(List<AnimationClip> clips, bool fresh)
    {
        if (fresh || !clipSets.TryGetValue(clips, out var set) || !set.CompiledFrom(clips))
        {
            set = new ClipSet(clips);
            clipSets.AddOrUpdate(clips, set);
        }

        return set;
    }
}
