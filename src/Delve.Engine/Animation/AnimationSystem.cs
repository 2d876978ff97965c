namespace Delve.Engine.Animation;

/// <summary>
/// Advances every enabled animator on scaled time and delivers the events its clips cross, then
/// writes the poses. Nothing advances at time scale 0.
/// </summary>
public sealed class AnimationSystem : IWorldSystem
{
    private readonly Roster<Animator> animators = new();
    private readonly Dictionary<AnimatorController, CompiledController> compiled = new(ReferenceEqualityComparer.Instance);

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

    internal CompiledController Compile(AnimatorController controller)
    {
        if (!compiled.TryGetValue(controller, out var c))
        {
            c = new CompiledController(controller);
            compiled.Add(controller, c);
        }

        return c;
    }
}
