using System.Numerics;
using Delve.Engine;
using Delve.Game.Core;
using Delve.Game.Units;

namespace Delve.Game.Spells;

/// <summary>A burning zone: it warns for two seconds, then strikes one unit in its range every tick time.</summary>
public sealed class AreaBurnEffect : Effect
{
    public const float WarningTime = 2f;

    public bool started;
    public Detector? detector;
    public TimerCD tiker;

    /// <summary>Shown, growing, while the zone warns.</summary>
    public GameObject? warning;

    /// <summary>Shown once it burns.</summary>
    public GameObject? burning;

    private Action? burn;
    private bool finishing;
    private Vector3 warningScale = Vector3.One;

    protected override void OnStart()
    {
        var faction = caster?.faction ?? (owner?.faction == eFaction.Player ? eFaction.Enemy : eFaction.Player);
        detector = new Detector(Transform, faction);
        started = false;
        burning?.SetActive(false);
        if (warning is not null)
        {
            warningScale = warning.Transform.LocalScale;
        }
    }

    protected override void OnTick()
    {
        if (started || GameClock.Now - Timer.Start <= WarningTime)
        {
            return;
        }

        tiker.Reset(tickTime);
        burn = Burn;
        FPSUpdate.OnFastUpdate += burn;
        started = true;
        warning?.SetActive(false);
        burning?.SetActive(true);
        particle?.Play();
    }

    /// <summary>The warning ring grows to full size as the burn draws near.</summary>
    protected override void Update()
    {
        if (started || warning is null)
        {
            return;
        }

        var t = Math.Clamp((GameClock.Now - Timer.Start) / WarningTime, 0f, 1f);
        warning.Transform.LocalScale = warningScale * (0.3f + (0.7f * t));
    }

    /// <summary>Fades out: the flames stop and the zone goes once the last of them is gone.</summary>
    protected override void OnFinish()
    {
        if (finishing)
        {
            return;
        }

        finishing = true;
        particle?.Stop();
        World.Destroy(GameObject, particle?.Duration ?? 0f);
    }

    protected override void OnDestroy()
    {
        if (burn is not null)
        {
            FPSUpdate.OnFastUpdate -= burn;
            burn = null;
        }

        base.OnDestroy();
    }

    private void Burn()
    {
        if (!tiker.IsFull)
        {
            return;
        }

        detector?.GetTarget(range)?.Health?.Hit(TickDamage, eHitType.Magic, isCrit: false);
        tiker.Reset(tickTime);
    }
}
