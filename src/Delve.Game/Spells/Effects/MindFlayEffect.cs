using System.Numerics;
using Delve.Engine.Rendering;
using Delve.Game.Core;
using Delve.Game.Units;

namespace Delve.Game.Spells;

/// <summary>A channelled drain: a beam from the caster to the owner that hurts the owner and heals the caster.</summary>
public sealed class MindFlayEffect : Effect
{
    public int max = 8;
    public LineRenderer? line;
    public Vector3 verPos;
    public TimerCD tiker;
    private Action? drain;

    protected override void OnStart()
    {
        // Released in the frame its caster died: no beam, no drain.
        if (caster is null || caster.IsDead)
        {
            World.Destroy(GameObject);
            return;
        }

        tiker.Reset(tickTime);
        drain = DrainTick;
        FPSUpdate.OnFastUpdate += drain;
        if (line is not null)
        {
            line.PositionCount = max;
        }

        caster?.BrainStatus(eBrainStatus.Channelling);
        PlaceBeam();
    }

    protected override void FixedUpdate()
    {
        if (caster is null || !caster.BrainIsChannelling || owner is null || owner.IsDead)
        {
            World.Destroy(GameObject);
            return;
        }

        PlaceBeam();
    }

    /// <summary>
    /// A dead owner is put away with its children, so this beam would miss its next physics step:
    /// end the channel here instead.
    /// </summary>
    protected override void OnDeath(Unit unit) => World.Destroy(GameObject);

    protected override void OnDestroy()
    {
        if (caster is not null && caster.BrainIsChannelling)
        {
            caster.BrainStatus(eBrainStatus.Idle);
        }

        if (drain is not null)
        {
            FPSUpdate.OnFastUpdate -= drain;
            drain = null;
        }

        base.OnDestroy();
    }

    private void PlaceBeam()
    {
        if (line is null || caster is null || owner is null)
        {
            return;
        }

        var from = caster.ShootPos;
        var way = owner.HitPos - from;
        var n = Math.Min(max, line.PositionCount);
        for (var i = 0; i < n; i++)
        {
            verPos = from + (way * Math.Min(1f, i / (float)max));
            line.SetPosition(i, verPos);
        }
    }

    private void DrainTick()
    {
        if (!tiker.IsFull || caster is null || caster.IsDead)
        {
            return;
        }

        Drain(TickDamage);
        tiker.Reset(tickTime);
    }

    private void Drain(float damage)
    {
        var health = owner?.Health;
        if (health is null)
        {
            return;
        }

        var hit = health.Hit(damage, eHitType.Magic, isCrit: false);
        caster?.Health?.Heal(hit.actual * percent * 0.01f, isCrit: false, showUI: false);
    }
}
