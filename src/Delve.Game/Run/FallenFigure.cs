using System.Numerics;
using Delve.Engine;
using Delve.Engine.Animation;

namespace Delve.Game.Run;

/// <summary>A figure that topples over backwards where it stands and stays down: how the hero's death plays out.</summary>
public sealed class FallenFigure : Behaviour
{
    /// <summary>Seconds the fall takes.</summary>
    public const float FallTime = 0.55f;

    private Quaternion standing;
    private Vector3 at;
    private float t;

    protected override void Start()
    {
        // A body does not breathe: its clips stop where they are.
        foreach (var animator in GetComponentsInChildren<Animator>())
        {
            animator.Enabled = false;
        }

        standing = Transform.Rotation;
        at = Transform.Position;
    }

    protected override void Update()
    {
        if (t >= 1f)
        {
            Enabled = false;
            return;
        }

        t = Math.Min(1f, t + (World.Time.DeltaTime / FallTime));
        // Slow at first, then all at once, as a body goes over.
        var k = t * t;
        var back = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -1.45f * k);
        Transform.Rotation = standing * back;
        Transform.Position = at + new Vector3(0f, 0.12f * k, 0f);
    }
}
