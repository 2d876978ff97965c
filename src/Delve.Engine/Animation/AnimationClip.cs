using System.Numerics;

namespace Delve.Engine.Animation;

/// <summary>
/// An authored clip: a length, named events at authored times, pose tracks that move named child
/// objects, and plain float curves. Treat it as read-only once an animator or clip player uses it.
/// </summary>
public sealed class AnimationClip
{
    public string Name { get; set; } = string.Empty;

    /// <summary>Seconds from start to end.</summary>
    public float Length { get; set; } = 1f;

    /// <summary>A looping clip starts over at its end and plays until told otherwise.</summary>
    public bool Loop { get; set; }

    public List<AnimationEvent> Events { get; set; } = [];

    public List<PoseTrack> Tracks { get; set; } = [];

    public List<FloatCurve> Curves { get; set; } = [];
}

/// <summary>At Time seconds into the clip, the parameterless operation named Function is called on the object's behaviours.</summary>
public sealed class AnimationEvent
{
    public float Time { get; set; }

    public string Function { get; set; } = string.Empty;
}

/// <summary>
/// Keyframes for one object: Target is the name of a child (searched anywhere below the animated
/// object; empty means the object itself). Keys are offsets from the object's resting pose.
/// </summary>
public sealed class PoseTrack
{
    public string Target { get; set; } = string.Empty;

    public List<PoseKey> Keys { get; set; } = [];
}

/// <summary>
/// One keyframe: a position offset, a rotation offset in degrees about X, Y and Z, and a scale
/// factor, all relative to the resting pose. Values between keys are interpolated linearly.
/// </summary>
public sealed class PoseKey
{
    public float Time { get; set; }

    public Vector3 Position { get; set; }

    public Vector3 Rotation { get; set; }

    public Vector3 Scale { get; set; } = Vector3.One;
}

/// <summary>A named float that changes over the clip (a fade, a pulse), read back by name while it plays.</summary>
public sealed class FloatCurve
{
    public string Name { get; set; } = string.Empty;

    public List<CurveKey> Keys { get; set; } = [];
}

public sealed class CurveKey
{
    public float Time { get; set; }

    public float Value { get; set; }
}
