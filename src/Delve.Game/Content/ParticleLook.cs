/*
 * Turns an authored effect's colours into engine colours once, when the object is made, so AddTo
 * can put a new component on each target without converting them again.
 */
using Delve.Engine;
using Delve.Engine.Rendering;
using Delve.Game.Content.Data;

namespace Delve.Game.Content;

/// <summary>An authored particle effect with its colours read once, when its template is made.</summary>
internal sealed class ParticleLook
{
    private readonly ParticleDto p;
    private readonly Color start;
    private readonly Color end;

    private ParticleLook(ParticleDto p)
    {
        this.p = p;
        start = TemplateParts.Colour(p.startColor);
        end = TemplateParts.Colour(p.endColor);
    }

    public static ParticleLook From(ParticleDto p) => new(p);

    /// <summary>
    /// A missing entry gives null instead of a look, so the caller must test for null before AddTo.
    /// </summary>
    public static ParticleLook? FromOrNone(ParticleDto? p) => p is null ? null : new(p);

    /// <summary>
    /// Numbers are read from the held entry on each call, while both colours stay as they were at
    /// construction.
    /// </summary>
    public ParticleEffect AddTo(GameObject target)
    {
        var effect = target.AddComponent<ParticleEffect>();
        effect.Duration = p.duration;
        effect.Loop = p.loop;
        effect.Burst = p.burst;
        effect.EmissionRate = p.emissionRate;
        effect.Lifetime = p.lifetime;
        effect.Speed = p.speed;
        effect.SpreadAngle = p.spreadAngle;
        effect.Gravity = p.gravity;
        effect.StartSize = p.startSize;
        effect.EndSize = p.endSize;
        effect.StartColor = start;
        effect.EndColor = end;
        effect.MaxParticles = p.maxParticles;
        return effect;
    }
}
