/*
 * Turns animation clips into sorted arrays in which targets, event functions and curves are plain
 * indexes, then samples those arrays by time. ClipSet compiles a whole clip list into one
 * ClipNames numbering, so PoseRig and EventReceivers can size their arrays from the name lists and
 * index them directly. During play, track segments and curve samples both go through Keys.Find,
 * which needs the key times in ascending order, as Compile leaves them.
 */
using System.Numerics;

namespace Delve.Engine.Animation;

/// <summary>
/// The names a set of clips refers to (track targets, event functions, curves), each numbered once,
/// so playing a clip works on indexes and arrays only.
/// </summary>
internal sealed class ClipNames
{
    private readonly Dictionary<string, int> targets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> functions = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> curves = new(StringComparer.Ordinal);

    public List<string> Targets { get; } = [];

    public List<string> Functions { get; } = [];

    public List<string> Curves { get; } = [];

    public bool TryGetCurve(string name, out int index) => curves.TryGetValue(name, out index);

    public CompiledClip Compile(AnimationClip clip)
    {
        // A negative length counts as 0, which the player treats as a clip that ends at once.
        var length = MathF.Max(0f, clip.Length);
        // OrderBy is stable, so events with equal times fire in the order the clip lists them.
        var events = clip.Events.OrderBy(static e => e.Time).ToArray();
        var times = new float[events.Length];
        var calls = new int[events.Length];
        for (var i = 0; i < events.Length; i++)
        {
            // An event at 0.5 s in a 2 s clip is stored as 0.25; one beyond the end is held at 1,
            // and with no length each becomes 0.
            times[i] = length > 0f ? Math.Clamp(events[i].Time / length, 0f, 1f) : 0f;
            calls[i] = Number(functions, Functions, events[i].Function);
        }

        var tracks = new CompiledTrack[clip.Tracks.Count];
        for (var i = 0; i < tracks.Length; i++)
        {
            var keys = clip.Tracks[i].Keys.OrderBy(static k => k.Time).ToArray();
            // A null target becomes the empty name, which PoseRig.Bind resolves to the animated
            // object itself.
            tracks[i] = new CompiledTrack(
                Number(targets, Targets, clip.Tracks[i].Target ?? string.Empty),
                [.. keys.Select(static k => k.Time)],
                [.. keys.Select(static k => k.Position)],
                [.. keys.Select(static k => k.Rotation)],
                [.. keys.Select(static k => k.Scale)]);
        }

        var compiledCurves = new CompiledCurve[clip.Curves.Count];
        for (var i = 0; i < compiledCurves.Length; i++)
        {
            var keys = clip.Curves[i].Keys.OrderBy(static k => k.Time).ToArray();
            compiledCurves[i] = new CompiledCurve(
                Number(curves, Curves, clip.Curves[i].Name),
                [.. keys.Select(static k => k.Time)],
                [.. keys.Select(static k => k.Value)]);
        }

        return new CompiledClip(clip.Name, length, clip.Loop, times, calls, tracks, compiledCurves);
    }

    /// <summary>
    /// A new name gets the list's current count as its index before it is added, so list[index]
    /// gives the name back. Map and list must grow together, or indexes already compiled into clips
    /// would point at the wrong name.
    /// </summary>
    private static int Number(Dictionary<string, int> map, List<string> list, string name)
    {
        if (!map.TryGetValue(name, out var index))
        {
            index = list.Count;
            list.Add(name);
            map.Add(name, index);
        }

        return index;
    }
}

/// <summary>A clip list compiled for playing: the names numbered once, each clip's data in that numbering. Shared, so read-only.</summary>
internal sealed class ClipSet
{
    private readonly AnimationClip[] source;

    public ClipSet(List<AnimationClip> clips)
    {
        // Copies the list, so later edits to the caller's list can be noticed by CompiledFrom.
        source = [.. clips];
        Clips = new CompiledClip[source.Length];
        for (var i = 0; i < source.Length; i++)
        {
            Clips[i] = Names.Compile(source[i]);
        }
    }

    public ClipNames Names { get; } = new();

    public CompiledClip[] Clips { get; }

    /// <summary>
    /// True only for the same clip objects in the same order. Changes made inside a clip go
    /// unnoticed, because references are compared and not contents.
    /// </summary>
    public bool CompiledFrom(List<AnimationClip> clips)
    {
        if (clips.Count != source.Length)
        {
            return false;
        }

        for (var i = 0; i < source.Length; i++)
        {
            if (!ReferenceEquals(clips[i], source[i]))
            {
                return false;
            }
        }

        return true;
    }
}

/// <summary>A clip ready to play: event times as shares of the length (0 to 1), in order.</summary>
internal sealed record CompiledClip(
    string Name,
    float Length,
    bool Loop,
    float[] EventTimes,
    int[] EventCalls,
    CompiledTrack[] Tracks,
    CompiledCurve[] Curves);

internal sealed record CompiledTrack(int Target, float[] Times, Vector3[] Positions, Vector3[] Rotations, Vector3[] Scales)
{
    // Most tracks key only one or two of the three: the parts left at rest add nothing, so skip them.
    public bool Moves { get; } = Array.Exists(Positions, static p => p != Vector3.Zero);

    public bool Turns { get; } = Array.Exists(Rotations, static r => r != Vector3.Zero);

    /// <summary>
    /// A scale at rest is one rather than zero, matching PoseRig.Add, which subtracts one before
    /// weighting.
    /// </summary>
    public bool Resizes { get; } = Array.Exists(Scales, static s => s != Vector3.One);

    /// <summary>The segment around t: the key before, the key after and how far between them.</summary>
    public (int A, int B, float F) Segment(float t) => Keys.Find(Times, t);
}

internal sealed record CompiledCurve(int Curve, float[] Times, float[] Values)
{
    /// <summary>
    /// Interpolates linearly between the two keys around t; before the first key or after the last,
    /// that key's value holds.
    /// </summary>
    public float Sample(float t)
    {
        if (Times.Length == 0)
        {
            return 0f;
        }

        var (a, b, f) = Keys.Find(Times, t);
        return Values[a] + ((Values[b] - Values[a]) * f);
    }
}

internal static class Keys
{
    /// <summary>
    /// Binary search over ascending times. With times 0, 1, 3 and t = 2, the middle key 1 becomes
    /// lo, giving keys 1 and 2 and a share of (2 - 1) / 2 = 0.5. An empty array also yields index
    /// 0, so callers must check for that before reading a key.
    /// </summary>
    public static (int A, int B, float F) Find(float[] times, float t)
    {
        var n = times.Length;
        if (n <= 1 || t <= times[0])
        {
            return (0, 0, 0f);
        }

        if (t >= times[n - 1])
        {
            return (n - 1, n - 1, 0f);
        }

        var lo = 0;
        var hi = n - 1;
        // Holds times[lo] <= t < times[hi] throughout, so the loop ends on two neighbouring keys.
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (times[mid] <= t)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        var span = times[hi] - times[lo];
        return (lo, hi, span > 0f ? (t - times[lo]) / span : 0f);
    }
}
