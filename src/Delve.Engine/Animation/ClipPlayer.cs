namespace Delve.Engine.Animation;

/// <summary>
/// Plays one of its named clips at a time on its object and the object's named children (a text
/// popping up, a pickup's drop arc, a camera shake). A clip that does not loop plays once and then
/// holds its last pose; IsPlaying tells whether it still runs. Advances on scaled time.
/// </summary>
public sealed class ClipPlayer : Behaviour, IRosterMember
{
    private readonly PoseRig rig = new();
    private ClipSet? set;
    private EventReceivers? receivers;
    private int current = -1;
    private float time;
    private bool playing;
    private int serial;

    public List<AnimationClip> Clips { get; set; } = [];

    /// <summary>The clip Play() plays; empty means the first clip.</summary>
    public string DefaultClip { get; set; } = string.Empty;

    /// <summary>Plays the default clip as soon as the player is enabled.</summary>
    public bool PlayAutomatically { get; set; }

    public bool IsPlaying => playing;

    public int ClipCount => Clips.Count;

    /// <summary>Name of the clip playing or last played; empty before any.</summary>
    public string CurrentClip => current >= 0 ? set!.Clips[current].Name : string.Empty;

    /// <summary>Seconds into the current clip's cycle.</summary>
    public float Time => time;

    int IRosterMember.RosterIndex { get; set; } = -1;

    public int GetClipCount() => Clips.Count;

    public AnimationClip? GetClip(string name)
    {
        foreach (var c in Clips)
        {
            if (string.Equals(c.Name, name, StringComparison.Ordinal))
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>The length in seconds of the named clip, 0 when there is none.</summary>
    public float GetLength(string name) => GetClip(name)?.Length ?? 0f;

    public bool IsPlayingClip(string name) => playing && string.Equals(CurrentClip, name, StringComparison.Ordinal);

    /// <summary>Plays the default clip from its start; false when there are no clips.</summary>
    public bool Play()
    {
        if (Clips.Count == 0)
        {
            return false;
        }

        return Play(DefaultClip.Length > 0 ? DefaultClip : Clips[0].Name);
    }

    /// <summary>Plays the named clip from its start; a name it does not hold plays nothing and gives false.</summary>
    public bool Play(string name)
    {
        var clips = EnsureCompiled().Clips;
        for (var i = 0; i < clips.Length; i++)
        {
            if (string.Equals(clips[i].Name, name, StringComparison.Ordinal))
            {
                current = i;
                time = 0f;
                playing = true;
                serial++;
                return true;
            }
        }

        return false;
    }

    /// <summary>Stops where it is; the pose stays as it was.</summary>
    public void Stop() => playing = false;

    /// <summary>The value of a float curve of the current clip at the current time; 0 when the clip has no such curve.</summary>
    public float GetCurveValue(string name) =>
        set is not null && set.Names.TryGetCurve(name, out var i) ? rig.CurveValue(i) : 0f;

    /// <summary>Reads the clip list again and finds the moved children anew; call after changing Clips.</summary>
    public void Rebind()
    {
        rig.Rest();
        set = null;
        EnsureCompiled(fresh: true);
    }

    protected override void OnEnable()
    {
        EnsureCompiled();
        receivers!.Prepare(GameObject, World.Animation.Methods);
        World.ClipPlayers.Register(this);
        if (PlayAutomatically)
        {
            Play();
        }
    }

    protected override void OnDisable() => World.ClipPlayers.Unregister(this);

    internal void Tick(float dt)
    {
        if (!playing || current < 0)
        {
            return;
        }

        var clip = set!.Clips[current];
        var from = time;
        var to = time + dt;
        var mark = serial;
        if (!FireEvents(clip, from, to, mark))
        {
            return;
        }

        if (clip.Loop && clip.Length > 0f)
        {
            time = to % clip.Length;
        }
        else if (to >= clip.Length)
        {
            time = clip.Length;
            playing = false;
        }
        else
        {
            time = to;
        }

        rig.Clear();
        rig.Add(clip, time, 1f);
        rig.Apply(1f);
    }

    private bool FireEvents(CompiledClip clip, float from, float to, int mark)
    {
        var times = clip.EventTimes;
        if (times.Length == 0)
        {
            return true;
        }

        var length = clip.Length;
        if (length <= 0f)
        {
            for (var e = 0; e < times.Length; e++)
            {
                if (!Deliver(clip, e, mark))
                {
                    return false;
                }
            }

            return true;
        }

        // Shares of the length, as the compiled event times are.
        var lo = from / length;
        var hi = to / length;
        var cycles = clip.Loop ? Math.Min(4, (int)MathF.Floor(hi)) : 0;
        for (var c = 0; c <= cycles; c++)
        {
            var a = MathF.Max(lo - c, 0f);
            var b = clip.Loop ? MathF.Min(hi - c, 1f) : MathF.Min(hi, 1f);
            var end = !clip.Loop && hi >= 1f;
            for (var e = 0; e < times.Length; e++)
            {
                if (times[e] >= a && (times[e] < b || end) && !Deliver(clip, e, mark))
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
        return serial == mark && playing && IsActiveAndEnabled;
    }

    private ClipSet EnsureCompiled(bool fresh = false)
    {
        if (set is not null)
        {
            return set;
        }

        // Copies of one template share their clip list, and so one compiled set.
        set = World.Animation.ClipSet(Clips, fresh);
        receivers = new EventReceivers(set.Names.Functions);
        rig.Bind(Transform, set.Names.Targets, set.Names.Curves.Count);
        current = -1;
        playing = false;
        return set;
    }
}
