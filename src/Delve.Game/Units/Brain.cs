/*
 * Picks a unit's action on each FPSUpdate tick: Detector looks for a target, then Attacker fights
 * it or Motor walks the path. Ticks act only in the idle, path and attack states; stun,
 * channelling and casting hold the unit until SetStatus moves it on. Death ends the loop for good,
 * and OnDestroyed unhooks a unit removed without dying.
 */
using Delve.Game.Core;

namespace Delve.Game.Units;

/// <summary>The unit's decision loop, five times a second: fight what it sees, else walk its path.</summary>
public sealed class Brain
{
    private bool pause;
    private Unit? target;
    private eBrainStatus status = eBrainStatus.Idle;
    private readonly Unit owner;

    public Brain(Unit owner)
    {
        this.owner = owner;
        FPSUpdate.OnUpdate += OnTick;
        owner.OnDeath += OnDeath;
        owner.OnDestroyed += UnBind;
    }

    /// <summary>
    /// The three states form one pattern, so a pause rules out each of them.
    /// </summary>
    public bool IsReady => !pause && status is eBrainStatus.Idle or eBrainStatus.Path or eBrainStatus.Attack;

    public eBrainStatus Status => status;

    public bool Paused => pause;

    public Unit? Target => target;

    public void SetPause(bool value) => pause = value;

    /// <summary>Sets the status; a dead brain stays dead. Leaving a cast other than by its release cuts it.</summary>
    public void SetStatus(eBrainStatus value)
    {
        if (status == eBrainStatus.Dead)
        {
            return;
        }

        var was = status;
        status = value;
        switch (value)
        {
            case eBrainStatus.Idle:
            case eBrainStatus.Stun:
                owner.Attacker?.ResetCD(0f);
                owner.Anim?.PlayAnim(eAnimName.Idle);
                break;
            case eBrainStatus.Channelling:
                owner.Anim?.PlayAnim(eAnimName.Channell);
                break;
        }

        LeftCasting(was);
    }

    private void OnTick()
    {
        if (pause)
        {
            return;
        }

        if (status is eBrainStatus.Idle or eBrainStatus.Path or eBrainStatus.Attack)
        {
            CheckTarget();
        }
    }

    private void CheckTarget()
    {
        target = owner.Detector?.GetTarget(owner.DetectRange);
        if (target is not null)
        {
            // Written without SetStatus: ticks get here only from idle, path or attack, so there
            // is no cast to cut.
            status = eBrainStatus.Attack;
            owner.Attacker?.Attack(target);
        }
        else
        {
            status = eBrainStatus.Path;
            owner.Motor?.GoToPath();
        }
    }

    private void OnDeath(Unit unit)
    {
        var was = status;
        status = eBrainStatus.Dead;
        UnBind();
        LeftCasting(was);
    }

    private void LeftCasting(eBrainStatus was)
    {
        // Needs the new status already stored, so callers keep the old one and call this last.
        if (was == eBrainStatus.Casting && status != eBrainStatus.Casting)
        {
            owner.OnCastCutHandler();
        }
    }

    private void UnBind() => FPSUpdate.OnUpdate -= OnTick;
}
