/*
 * Carries one hit from a caster to its target. SetData places and aims the shot and sets its
 * latest removal, then Update moves it along that unchanging direction and calls OnImpact once it
 * is within 0.5 of the target's current hit point.
 */
using System.Numerics;
using Delve.Engine;
using Delve.Engine.Rendering;
using Delve.Game.Core;

namespace Delve.Game.Units;

/// <summary>A shot that flies straight from where it left and strikes if its target is still on the line.</summary>
public sealed class Projectile : Behaviour
{
    public float speed = 10f;
    public ParticleEffect? particle;
    public Unit? caster;
    public Unit? target;
    public float amount;
    public bool isCrit;

    public void SetData(Unit caster, Unit target, float amount, bool isCrit)
    {
        this.caster = caster;
        this.target = target;
        this.amount = amount;
        this.isCrit = isCrit;
        Transform.Position = caster.ShootPos;
        Transform.LookAt(target.HitPos);
        // Bounds the life of a shot that misses: at the default speed of 10, a delay of 2 lets it
        // cover about 20 units.
        World.Destroy(GameObject, 2f);
    }

    protected override void Awake() => particle ??= GetComponent<ParticleEffect>();

    protected override void Update()
    {
        if (target is null || !target.IsAlive)
        {
            // Nothing left to strike.
            Enabled = false;
            World.Destroy(GameObject);
            return;
        }

        Transform.Position += Transform.Forward * (speed * World.Time.DeltaTime);
        if (Vector3.Distance(Transform.Position, target.HitPos) < 0.5f)
        {
            OnImpact();
        }
    }

    private void OnImpact()
    {
        // Switched off before the hit, because the object may stay for the particle's duration and
        // must not strike again.
        Enabled = false;
        target!.Health?.Hit(amount, eHitType.Physical, isCrit);
        if (particle is not null)
        {
            particle.Stop();
            World.Destroy(GameObject, particle.Duration);
        }
        else
        {
            World.Destroy(GameObject);
        }
    }
}
