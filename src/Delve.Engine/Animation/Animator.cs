namespace Delve.Engine.Animation;

/// <summary>
/// Plays a controller on its object: a trigger enters the state of that name from its start, float
/// parameters blend states, clip events call the operation of that name on the behaviours of this
/// same object, and pose tracks move the object's named children. Advances on scaled time.
/// </summary>
public sealed class Animator : Behaviour, IRosterMember
{
    // A blended clip raises its events only while it shows at least this much.
    private const float EventWeight = 0.1f;
    private const int MaxCyclesPerStep = 4;

    private readonly PoseRig rig = new();
    private AnimatorController? controller;
    private CompiledController? compiled;
    private CompiledController? rigFor;
    private EventReceivers? receivers;
    private float[] parameters = [];
    private int state = -1;
    private double time;
    private int previous = -1;
    private double previousTime;
    private float fadeElapsed;
    private float fadeLength;
    private int serial;

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            if (controller == value)
            {
                return;
            }

            controller = value;
            compiled = null;
            if (IsActiveAndEnabled)
            {
                Setup();
            }
        }
    }

    /// <summary>Playback rate of the whole animator.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>
    /// How far the clips move the parts, for a figure bigger or smaller than the one they were made
    /// for: every position offset is multiplied by it (turns and sizes are not).
    /// </summary>
    public float MotionScale { get; set; } = 1f;

    /// <summary>Playback rate of the current state alone; entering any state sets it back to 1.</summary>
    public float StateSpeed { get; set; } = 1f;

    /// <summary>Name of the state playing now; empty without a controller.</summary>
    public string CurrentStateName => compiled is not null && state >= 0 ? compiled.States[state].Name : string.Empty;

    /// <summary>Progress through the current state: 0 at its start, 1 at its end, beyond 1 after loops.</summary>
    public float NormalizedTime => (float)time;

    /// <summary>Seconds into the current cycle of the current state.</summary>
    public float StateTime
    {
        get
        {
            if (compiled is null || state < 0)
            {
                return 0f;
            }

            var s = compiled.States[state];
            var t = s.Loop ? time - Math.Floor(time) : Math.Min(time, 1.0);
            return (float)t * Length(s, Weight(s));
        }
    }

    int IRosterMember.RosterIndex { get; set; } = -1;

    /// <summary>The key the animator uses for a trigger or parameter name; compute it once and reuse it.</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        unchecked
        {
            // FNV-1a: stable across runs and machines.
            var h = (int)2166136261;
            foreach (var c in name)
            {
                h = (h ^ c) * 16777619;
            }

            return h;
        }
    }

    /// <summary>
    /// Seconds of scaled time from the start of the current state to its first event calling that
    /// function, at the animator's speed and the state's authored speed; negative when there is none.
    /// </summary>
    public float EventTime(string function)
    {
        var c = Compiled();
        if (c is null || state < 0)
        {
            return -1f;
        }

        var s = c.States[state];
        var rate = Speed * s.Speed;
        var f = c.Names.Functions.IndexOf(function);
        if (s.Clip is null || f < 0 || rate <= 0f)
        {
            return -1f;
        }

        for (var e = 0; e < s.Clip.EventCalls.Length; e++)
        {
            if (s.Clip.EventCalls[e] == f)
            {
                return s.Clip.EventTimes[e] * Length(s, Weight(s)) / rate;
            }
        }

        return -1f;
    }

    public bool HasState(string name) => Compiled()?.StateByHash.ContainsKey(StringToHash(name)) ?? false;

    public bool IsInState(string name) => string.Equals(CurrentStateName, name, StringComparison.Ordinal);

    /// <summary>Enters the state of that name from its start; a name with no state is ignored.</summary>
    public void SetTrigger(string name) => SetTrigger(StringToHash(name));

    public void SetTrigger(int id)
    {
        var c = Compiled();
        if (c is not null && c.StateByHash.TryGetValue(id, out var s))
        {
            Enter(s, fade: true);
        }
    }

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);

    /// <summary>Sets a float parameter; a name the controller does not have is ignored.</summary>
    public void SetFloat(int id, float value)
    {
        var c = Compiled();
        if (c is not null && c.ParameterByHash.TryGetValue(id, out var p))
        {
            parameters[p] = value;
        }
    }

    public float GetFloat(string name) => GetFloat(StringToHash(name));

    public float GetFloat(int id)
    {
        var c = Compiled();
        return c is not null && c.ParameterByHash.TryGetValue(id, out var p) ? parameters[p] : 0f;
    }

    /// <summary>Finds the moved children again and takes their pose now as the resting pose (after the model was rebuilt).</summary>
    public void Rebind()
    {
        var c = Compiled();
        if (c is null)
        {
            return;
        }

        rig.Rest();
        rig.Bind(Transform, c.Names.Targets, c.Names.Curves.Count);
        rigFor = c;
    }

    protected override void OnEnable()
    {
        Setup();
        World.Animation.Register(this);
    }

    protected override void OnDisable()
    {
        World.Animation.Unregister(this);
        rig.Rest();
    }

    internal void Tick(float dt, bool poses)
    {
        if (compiled is null || state < 0)
        {
            return;
        }

        var s = compiled.States[state];
        var w = Weight(s);
        var length = Length(s, w);
        var step = dt * Speed * s.Speed * StateSpeed;
        if (step > 0f)
        {
            var from = time;
            var to = length > 0f ? from + (step / length) : (s.Loop ? from : 1.0);
            var mark = serial;
            if (s.Clip is not null && (s.BlendClip is null || 1f - w >= EventWeight) && !Fire(s.Clip, from, to, s.Loop, mark))
            {
                return;
            }

            if (s.BlendClip is not null && w >= EventWeight && !Fire(s.BlendClip, from, to, s.Loop, mark))
            {
                return;
            }

            time = to;
            if (!s.Loop && to >= 1.0)
            {
                Enter(s.Next, fade: true);
            }
        }

        if (previous >= 0)
        {
            fadeElapsed += Math.Max(0f, dt * Speed);
            var p = compiled.States[previous];
            var pl = Length(p, Weight(p));
            previousTime += pl > 0f ? dt * Speed * p.Speed / pl : 0.0;
            if (fadeElapsed >= fadeLength)
            {
                previous = -1;
            }
        }

        if (poses && rig.HasTargets)
        {
            Pose();
        }
    }

    private CompiledController? Compiled()
    {
        if (compiled is null && controller is not null && IsAlive)
        {
            Setup();
        }

        return compiled;
    }

    private void Setup()
    {
        if (controller is null)
        {
            compiled = null;
            state = -1;
            return;
        }

        var c = controller.Compiled;
        if (compiled != c)
        {
            compiled = c;
            parameters = (float[])c.ParameterDefaults.Clone();
            receivers = new EventReceivers(c.Names.Functions);
        }

        if (rigFor != c)
        {
            rig.Rest();
            rig.Bind(Transform, c.Names.Targets, c.Names.Curves.Count);
            rigFor = c;
        }

        receivers!.Prepare(GameObject, World.Animation.Methods);
        previous = -1;
        state = -1;
        Enter(c.DefaultState, fade: false);
    }

    private void Enter(int next, bool fade)
    {
        if (compiled is null || next < 0)
        {
            return;
        }

        var fadeIn = compiled.States[next].FadeIn;
        if (fade && state >= 0 && fadeIn > 0f && rig.HasTargets)
        {
            previous = state;
            previousTime = time;
            fadeElapsed = 0f;
            fadeLength = fadeIn;
        }
        else
        {
            previous = -1;
        }

        state = next;
        time = 0.0;
        StateSpeed = 1f;
        serial++;
    }

    /// <summary>Delivers the clip's events in [from, to) of the state's progress; false when a handler changed the state or switched us off.</summary>
    private bool Fire(CompiledClip clip, double from, double to, bool loop, int mark)
    {
        var times = clip.EventTimes;
        if (times.Length == 0)
        {
            return true;
        }

        if (!loop)
        {
            var end = to >= 1.0;
            var hi = Math.Min(to, 1.0);
            for (var e = 0; e < times.Length; e++)
            {
                if (times[e] >= from && (times[e] < hi || end) && !Deliver(clip, e, mark))
                {
                    return false;
                }
            }

            return true;
        }

        var first = Math.Floor(from);
        var last = Math.Floor(to);
        // A frame longer than several cycles raises the events of the last few only.
        first = Math.Max(first, last - MaxCyclesPerStep);
        for (var c = first; c <= last; c++)
        {
            var lo = Math.Max(from - c, 0.0);
            var hi = Math.Min(to - c, 1.0);
            for (var e = 0; e < times.Length; e++)
            {
                if (times[e] >= lo && times[e] < hi && !Deliver(clip, e, mark))
                {
                    return false;
                }
            }
        }

        return true;
    }

    private bool Deliver(CompiledClip clip, int e, int mark)
    {
        receivers!.Dispatch(GameObject, clip.EventCalls[e], World.Animation.Methods, clip.Name);
        return serial == mark && IsActiveAndEnabled && compiled is not null;
    }

    private void Pose()
    {
        rig.Clear();
        var f = previous >= 0 && fadeLength > 0f ? Math.Clamp(fadeElapsed / fadeLength, 0f, 1f) : 1f;
        AddState(state, time, f);
        if (previous >= 0)
        {
            AddState(previous, previousTime, 1f - f);
        }

        rig.Apply(MotionScale);
    }

    private void AddState(int index, double t, float weight)
    {
        var s = compiled!.States[index];
        var w = Weight(s);
        var share = s.Loop ? t - Math.Floor(t) : Math.Min(t, 1.0);
        if (s.Clip is not null)
        {
            rig.Add(s.Clip, (float)share * s.Clip.Length, weight * (s.BlendClip is null ? 1f : 1f - w));
        }

        if (s.BlendClip is not null)
        {
            rig.Add(s.BlendClip, (float)share * s.BlendClip.Length, weight * w);
        }
    }

    private float Weight(CompiledController.State s) =>
        s.BlendClip is not null && s.BlendParameter >= 0 ? Math.Clamp(parameters[s.BlendParameter], 0f, 1f) : 0f;

    private static float Length(CompiledController.State s, float w)
    {
        if (s.Clip is not null && s.BlendClip is not null)
        {
            return s.Clip.Length + ((s.BlendClip.Length - s.Clip.Length) * w);
        }

        return s.Clip?.Length ?? s.BlendClip?.Length ?? 0f;
    }
}
