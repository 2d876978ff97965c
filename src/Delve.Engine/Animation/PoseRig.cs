using System.Numerics;

namespace Delve.Engine.Animation;

/// <summary>
/// The objects a set of clips moves, found by name below the animated object. Clips add weighted
/// offsets into it; Apply then swaps last frame's offsets on each object for this frame's, so the
/// pose rides on top of whatever else moves the object (an agent walking it, a pickup sliding).
/// </summary>
internal sealed class PoseRig
{
    // One entry per target, so binding a rig makes one array however many targets it has.
    private Part[] parts = [];
    private float[] curveValues = [];

    public bool IsBound { get; private set; }

    public bool HasTargets => parts.Length > 0;

    /// <summary>Finds each target; the pose they have now is the one offsets are added to.</summary>
    public void Bind(Transform root, IReadOnlyList<string> targets, int curveCount)
    {
        var n = targets.Count;
        parts = n == 0 ? [] : new Part[n];
        curveValues = curveCount == 0 ? [] : new float[curveCount];
        for (var i = 0; i < n; i++)
        {
            ref var p = ref parts[i];
            p.Bound = targets[i].Length == 0 ? root : FindBelow(root, targets[i]);
            p.AppliedRotation = Quaternion.Identity;
            p.AppliedScale = Vector3.One;
            p.BaseScale = p.Bound?.LocalScale ?? Vector3.One;
        }

        IsBound = true;
    }

    public void Clear()
    {
        for (var i = 0; i < parts.Length; i++)
        {
            ref var p = ref parts[i];
            p.OffsetPosition = Vector3.Zero;
            p.OffsetRotation = Vector3.Zero;
            p.OffsetScale = Vector3.Zero;
        }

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
            ref var p = ref parts[track.Target];
            if (track.Moves)
            {
                p.OffsetPosition += Vector3.Lerp(track.Positions[a], track.Positions[b], f) * weight;
            }

            if (track.Turns)
            {
                p.OffsetRotation += Vector3.Lerp(track.Rotations[a], track.Rotations[b], f) * weight;
            }

            if (track.Resizes)
            {
                p.OffsetScale += (Vector3.Lerp(track.Scales[a], track.Scales[b], f) - Vector3.One) * weight;
            }
        }

        foreach (var curve in clip.Curves)
        {
            curveValues[curve.Curve] += curve.Sample(seconds) * weight;
        }
    }

    public float CurveValue(int index) => (uint)index < (uint)curveValues.Length ? curveValues[index] : 0f;

    /// <summary>Puts this frame's offsets on the objects, the positions times motionScale.</summary>
    public void Apply(float motionScale)
    {
        for (var i = 0; i < parts.Length; i++)
        {
            ref var p = ref parts[i];
            if (p.Bound is not { } t)
            {
                continue;
            }

            // The same angles as last frame give the same turn: convert only when they changed.
            var angles = p.OffsetRotation;
            var rotation = p.AppliedRotation;
            if (angles != p.AppliedAngles)
            {
                var r = angles * (MathF.PI / 180f);
                rotation = angles == Vector3.Zero ? Quaternion.Identity : YawPitchRoll(r.Y, r.X, r.Z);
                p.AppliedAngles = angles;
            }

            Swap(ref p, t, p.OffsetPosition * motionScale, rotation, Vector3.One + p.OffsetScale);
        }
    }

    /// <summary>Takes every offset off again, leaving the objects as they would be without the clips.</summary>
    public void Rest()
    {
        for (var i = 0; i < parts.Length; i++)
        {
            ref var p = ref parts[i];
            if (p.Bound is { } t)
            {
                Swap(ref p, t, Vector3.Zero, Quaternion.Identity, Vector3.One);
                p.AppliedAngles = Vector3.Zero;
            }
        }
    }

    // A part whose offset did not change since last frame is left alone: taking it off and putting
    // it back would only move the object by rounding.
    private static void Swap(ref Part p, Transform t, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        if (position != p.AppliedPosition)
        {
            t.LocalPosition = t.LocalPosition - p.AppliedPosition + position;
            p.AppliedPosition = position;
        }

        if (rotation != p.AppliedRotation)
        {
            t.LocalRotation = t.LocalRotation * Quaternion.Inverse(p.AppliedRotation) * rotation;
            p.AppliedRotation = rotation;
        }

        var old = p.AppliedScale;
        if (scale == old)
        {
            return;
        }

        var s = t.LocalScale;
        var b = p.BaseScale;
        // A scale of 0 cannot be divided out again: then the base scale from before stands.
        b = new Vector3(old.X != 0f ? s.X / old.X : b.X, old.Y != 0f ? s.Y / old.Y : b.Y, old.Z != 0f ? s.Z / old.Z : b.Z);
        t.LocalScale = b * scale;
        p.BaseScale = b;
        p.AppliedScale = scale;
    }

    /// <summary>
    /// The turn of Quaternion.CreateFromYawPitchRoll in plain scalar maths: the library's vector
    /// version, once the runtime recompiles it hot, needs helpers compiled mid-fight on this thread.
    /// </summary>
    private static Quaternion YawPitchRoll(float yaw, float pitch, float roll)
    {
        var (sr, cr) = MathF.SinCos(roll * 0.5f);
        var (sp, cp) = MathF.SinCos(pitch * 0.5f);
        var (sy, cy) = MathF.SinCos(yaw * 0.5f);
        return new Quaternion(
            (cy * sp * cr) + (sy * cp * sr),
            (sy * cp * cr) - (cy * sp * sr),
            (cy * cp * sr) - (sy * sp * cr),
            (cy * cp * cr) + (sy * sp * sr));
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

    private struct Part
    {
        public Transform? Bound;
        public Vector3 AppliedPosition;
        public Quaternion AppliedRotation;
        public Vector3 AppliedAngles;
        public Vector3 AppliedScale;
        public Vector3 BaseScale;
        public Vector3 OffsetPosition;
        public Vector3 OffsetRotation;
        public Vector3 OffsetScale;
    }
}
