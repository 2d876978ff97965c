using System.Numerics;

namespace Delve.Engine.Animation;

/// <summary>
/// The objects a set of clips moves, found by name below the animated object, with their resting
/// pose. Clips add weighted offsets into it; Apply then writes rest + offsets to the transforms.
/// </summary>
internal sealed class PoseRig
{
    private Transform?[] bound = [];
    private Vector3[] restPosition = [];
    private Quaternion[] restRotation = [];
    private Vector3[] restScale = [];
    private Vector3[] offsetPosition = [];
    private Vector3[] offsetRotation = [];
    private Vector3[] offsetScale = [];
    private float[] curveValues = [];

    public bool IsBound { get; private set; }

    public bool HasTargets => bound.Length > 0;

    /// <summary>Finds each target and remembers its pose now as the resting pose.</summary>
    public void Bind(Transform root, IReadOnlyList<string> targets, int curveCount)
    {
        var n = targets.Count;
        bound = new Transform?[n];
        restPosition = new Vector3[n];
        restRotation = new Quaternion[n];
        restScale = new Vector3[n];
        offsetPosition = new Vector3[n];
        offsetRotation = new Vector3[n];
        offsetScale = new Vector3[n];
        curveValues = new float[curveCount];
        for (var i = 0; i < n; i++)
        {
            var t = targets[i].Length == 0 ? root : FindBelow(root, targets[i]);
            bound[i] = t;
            if (t is not null)
            {
                restPosition[i] = t.LocalPosition;
                restRotation[i] = t.LocalRotation;
                restScale[i] = t.LocalScale;
            }
        }

        IsBound = true;
    }

    public void Clear()
    {
        Array.Clear(offsetPosition);
        Array.Clear(offsetRotation);
        Array.Clear(offsetScale);
        Array.Clear(curveValues);
    }

    /// <summary>Adds the clip's pose at that many seconds in, scaled by weight.</summary>
    public void Add(CompiledClip clip, float seconds, float weight)
    {
        if (weight <= 0f)
        {
            return;
        }

        foreach (var track in clip.Tracks)
        {
            if (track.Times.Length == 0)
            {
                continue;
            }

            var (a, b, f) = track.Segment(seconds);
            var i = track.Target;
            offsetPosition[i] += Vector3.Lerp(track.Positions[a], track.Positions[b], f) * weight;
            offsetRotation[i] += Vector3.Lerp(track.Rotations[a], track.Rotations[b], f) * weight;
            offsetScale[i] += (Vector3.Lerp(track.Scales[a], track.Scales[b], f) - Vector3.One) * weight;
        }

        foreach (var curve in clip.Curves)
        {
            curveValues[curve.Curve] += curve.Sample(seconds) * weight;
        }
    }

    public float CurveValue(int index) => (uint)index < (uint)curveValues.Length ? curveValues[index] : 0f;

    public void Apply()
    {
        for (var i = 0; i < bound.Length; i++)
        {
            var t = bound[i];
            if (t is null)
            {
                continue;
            }

            var r = offsetRotation[i] * (MathF.PI / 180f);
            t.LocalPosition = restPosition[i] + offsetPosition[i];
            t.LocalRotation = restRotation[i] * Quaternion.CreateFromYawPitchRoll(r.Y, r.X, r.Z);
            t.LocalScale = restScale[i] * (Vector3.One + offsetScale[i]);
        }
    }

    /// <summary>Puts every moved object back in its resting pose.</summary>
    public void Rest()
    {
        for (var i = 0; i < bound.Length; i++)
        {
            var t = bound[i];
            if (t is not null)
            {
                t.LocalPosition = restPosition[i];
                t.LocalRotation = restRotation[i];
                t.LocalScale = restScale[i];
            }
        }
    }

    /// <summary>Depth first, the first object with that name below the root.</summary>
    private static Transform? FindBelow(Transform root, string name)
    {
        for (var i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i);
            if (child.GameObject.Name == name)
            {
                return child;
            }

            var deeper = FindBelow(child, name);
            if (deeper is not null)
            {
                return deeper;
            }
        }

        return null;
    }
}
