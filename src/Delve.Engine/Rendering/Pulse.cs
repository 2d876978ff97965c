using System.Numerics;

namespace Delve.Engine.Rendering;

/// <summary>
/// Breathes its object's size in and out, so a glow on the ground or a ward reads as something
/// alive rather than a shape laid there. On scaled time: it stands still while the game does.
/// </summary>
public sealed class Pulse : Behaviour
{
    /// <summary>How far the size swings either way, as a share of it.</summary>
    public float Amplitude { get; set; } = 0.06f;

    /// <summary>Swings a second.</summary>
    public float Rate { get; set; } = 1.4f;

    private float phase;

    protected override void Update()
    {
        phase = (phase + (World.Time.DeltaTime * Rate)) % 1f;
        var k = 1f + (Amplitude * MathF.Sin(phase * MathF.Tau));
        Transform.LocalScale = new Vector3(k, 1f + (Amplitude * 0.5f * MathF.Sin(phase * MathF.Tau)), k);
    }
}
