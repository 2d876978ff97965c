using System.Numerics;

namespace Delve.Engine.Animation;

/// <summary>
/// The objects a set of clips moves, found by name below the animated object. Clips add weighted
/// offsets into it; Apply then swaps last frame's offsets on each object for this frame's, so the
/// pose rides on top of whatever else moves the object (an agent walking it, a pickup sliding).
/// </summary>
internal sealed class PoseRig
{
    private Transform?[] bound = [];
    private Vector3[] appliedPosition = [];
    private Quaternion[] appliedRotation = [];
    private Vector3[] appliedAngles = [];
    private Vector3[] appliedScale = [];
    private Vector3[] baseScale = [];
    private Vector3[] offsetPosition = [];
    private Vector3[] offsetRotation = [];
    private Vector3[] offsetScale = [];
    private float[] curveValues = [];

    public bool IsBound { get; private set; }

    public bool HasTargets => bound.Length > 0;

    /// <summary>Finds each target; the pose they have now is the one offsets are added to.</summary>
    public void Bind(Transform root, IReadOnlyList<string> targets, int curveCount)
    {
        var n = targets.Count;
        bound = new Transform?[n];
        appliedPosition = new Vector3[n];
        appliedRotation = new Quaternion[n];
        appliedAngles = new Vector3[n];
        appliedScale = new Vector3[n];
        baseScale = new Vector3[n];
        offsetPosition = new Vector3[n];
        offsetRotation = new Vector3[n];
        offsetScale = new Vector3[n];
        curveValues = new float[curveCount];
        for (var i = 0; i < n; i++)
        {
            bound[i] = targets[i].Length == 0 ? root : FindBelow(root, targets[i]);
            appliedRotation[i] = Quaternion.Identity;
            appliedScale[i] = Vector3.One;
            baseScale[i] = bound[i]?.LocalScale ?? Vector3.One;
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

            if (!track.Moves && !track.Turns && !track.Resizes)
            {
                continue;
            }

            var (a, b, f) = track.Segment(seconds);
            var i = track.Target;
            if (track.Moves)
            {
                offsetPosition[i] += Vector3.Lerp(track.Positions[a], track.Positions[b], f) * weight;
            }

            if (track.Turns)
            {
                offsetRotation[i] += Vector3.Lerp(track.Rotations[a], track.Rotations[b], f) * weight;
            }

            if (track.Resizes)
            {
                offsetScale[i] += (Vector3.Lerp(track.Scales[a], track.Scales[b], f) - Vector3.One) * weight;
            }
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

            // The same angles as last frame give the same turn: convert only when they changed.
            var angles = offsetRotation[i];
            var rotation = appliedRotation[i];
            if (angles != appliedAngles[i])
            {
                var r = angles * (MathF.PI / 180f);
                rotation = angles == Vector3.Zero ? Quaternion.Identity : Quaternion.CreateFromYawPitchRoll(r.Y, r.X, r.Z);
                appliedAngles[i] = angles;
            }

            Swap(i, t, offsetPosition[i], rotation, Vector3.One + offsetScale[i]);
        }
    }

    /// <summary>Takes every offset off again, leaving the objects as they would be without the clips.</summary>
    public void Rest()
    {
        for (var i = 0; i < bound.Length; i++)
        {
            var t = bound[i];
            if (t is not null)
            {
                Swap(i, t, Vector3.Zero, Quaternion.Identity, Vector3.One);
                appliedAngles[i] = Vector3.Zero;
            }
        }
    }

    // A part whose offset did not change since last frame is left alone: taking it off and putting
    // it back would only move the object by rounding.
    private void Swap(int i, Transform t, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        if (position != appliedPosition[i])
        {
            t.LocalPosition = t.LocalPosition - appliedPosition[i] + position;
            appliedPosition[i] = position;
        }

        if (rotation != appliedRotation[i])
        {
            t.LocalRotation = t.LocalRotation * Quaternion.Inverse(appliedRotation[i]) * rotation;
            appliedRotation[i] = rotation;
        }

        var old = appliedScale[i];
        if (scale == old)
        {
            return;
        }

        var s = t.LocalScale;
        var b = baseScale[i];
        // A scale of 0 cannot be divided out again: then the base scale from before stands.
        b = new Vector3(old.X != 0f ? s.X / old.X : b.X, old.Y != 0f ? s.Y / old.Y : b.Y, old.Z != 0f ? s.Z / old.Z : b.Z);
        t.LocalScale = b * scale;
        baseScale[i] = b;
        appliedScale[i] = scale;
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
