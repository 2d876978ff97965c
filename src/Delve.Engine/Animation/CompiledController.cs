/*
 * Builds the lookup tables for a controller in a fixed order: parameters, then states, then the
 * links between states. Blend parameters are found through the parameter table, so it must be
 * filled first. A state may name a later one as its next, so links wait for a second pass. Its
 * clips share one name numbering.
 */
namespace Delve.Engine.Animation;

/// <summary>A controller turned into arrays and hash tables once, shared by every animator that plays it.</summary>
internal sealed class CompiledController
{
    public CompiledController(AnimatorController source)
    {
        Names = new ClipNames();
        // Keyed by reference, so a clip used by several states is compiled once.
        var clips = new Dictionary<AnimationClip, CompiledClip>(ReferenceEqualityComparer.Instance);
        CompiledClip? Clip(AnimationClip? c)
        {
            if (c is null)
            {
                return null;
            }

            if (!clips.TryGetValue(c, out var compiled))
            {
                compiled = Names.Compile(c);
                clips.Add(c, compiled);
            }

            return compiled;
        }

        ParameterDefaults = new float[source.Parameters.Count];
        for (var i = 0; i < source.Parameters.Count; i++)
        {
            ParameterDefaults[i] = source.Parameters[i].DefaultValue;
            // With duplicate names the first keeps the hash; the later one still takes a slot in
            // ParameterDefaults.
            ParameterByHash.TryAdd(Animator.StringToHash(source.Parameters[i].Name), i);
        }

        States = new State[source.States.Count];
        for (var i = 0; i < States.Length; i++)
        {
            var s = source.States[i];
            StateByHash.TryAdd(Animator.StringToHash(s.Name), i);
            var blend = -1;
            if (s.BlendClip is not null && s.BlendParameter.Length > 0)
            {
                // An unknown parameter leaves -1, which also drops the blend clip below, so the
                // state plays Clip alone.
                blend = ParameterByHash.TryGetValue(Animator.StringToHash(s.BlendParameter), out var p) ? p : -1;
            }

            States[i] = new State(s.Name, Clip(s.Clip), blend >= 0 ? Clip(s.BlendClip) : null, blend, s.Speed, -1, MathF.Max(0f, s.FadeIn));
        }

        // An unknown default name falls back to the first state, or -1 when there are none.
        DefaultState = StateByHash.TryGetValue(Animator.StringToHash(source.DefaultState), out var d) ? d : (States.Length > 0 ? 0 : -1);
        for (var i = 0; i < States.Length; i++)
        {
            var next = source.States[i].Next;
            States[i] = States[i] with
            {
                Next = next.Length > 0 && StateByHash.TryGetValue(Animator.StringToHash(next), out var n) ? n : DefaultState,
            };
        }
    }

    public ClipNames Names { get; }

    public State[] States { get; }

    public Dictionary<int, int> StateByHash { get; } = [];

    public Dictionary<int, int> ParameterByHash { get; } = [];

    public float[] ParameterDefaults { get; }

    public int DefaultState { get; }

    internal sealed record State(string Name, CompiledClip? Clip, CompiledClip? BlendClip, int BlendParameter, float Speed, int Next, float FadeIn)
    {
        /// <summary>
        /// Clip decides when both are set; a state with neither does not loop.
        /// </summary>
        public bool Loop => (Clip ?? BlendClip)?.Loop ?? false;
    }
}
