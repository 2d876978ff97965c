using Delve.Engine;
using Delve.Engine.Audio;
using Delve.Engine.Rendering;
using Delve.Game.Core;
using Delve.Game.Run;
using Delve.Game.Units;

namespace Delve.Game.Spells;

/// <summary>
/// A short-lived scene object a spell or attack places: it lives by its type (for ever, as long as
/// its particle, or for its duration), ticks ten times a second, plays its sound and hears of its
/// owner's death. Its creator fills the fields it knows before the effect starts.
/// </summary>
public class Effect : Behaviour
{
    public float duration;
    public float amount;
    public float percent;
    public float range;
    public float tickTime;
    public Unit? caster;
    public Unit? owner;
    public eEffectType effectType;
    public eBuffType buffType;
    public SoundClip? sound;
    public ParticleEffect? particle;
    private TimerCD timer;
    private Action? ticking;
    private Unit? linkedOwner;
    private Action<Unit>? ownerDeath;

    public TimerCD Timer => timer;

    /// <summary>The damage of one burn or drain tick on the owner.</summary>
    protected float TickDamage => buffType == eBuffType.Multiplier ? (owner?.Health?.Max ?? 0f) * amount : amount;

    /// <summary>Restarts the lifetime by the effect's type; an aura has none.</summary>
    protected void ResetTimer()
    {
        switch (effectType)
        {
            case eEffectType.OverTime:
                timer.Reset(duration);
                break;
            case eEffectType.Instant:
                timer.Reset(particle?.Duration ?? 0f);
                break;
        }
    }

    protected override void Start()
    {
        if (effectType != eEffectType.Aura)
        {
            ticking = Ticking;
            FPSUpdate.OnFastUpdate += ticking;
        }

        if (owner is not null)
        {
            linkedOwner = owner;
            ownerDeath = OnDeath;
            owner.OnDeath += ownerDeath;
        }

        SoundManager.Play(sound, eClipType.Effects);
        ResetTimer();
        OnStart();
    }

    /// <summary>Whichever way the effect ends, its tick and its owner link go with it.</summary>
    protected override void OnDestroy()
    {
        if (ticking is not null)
        {
            FPSUpdate.OnFastUpdate -= ticking;
            ticking = null;
        }

        if (linkedOwner is not null)
        {
            linkedOwner.OnDeath -= ownerDeath;
            linkedOwner = null;
        }
    }

    /// <summary>The owner died.</summary>
    protected virtual void OnDeath(Unit unit)
    {
    }

    protected virtual void OnStart()
    {
    }

    protected virtual void OnTick()
    {
    }

    /// <summary>The lifetime is over; called on every tick until the effect is gone.</summary>
    protected virtual void OnFinish() => World.Destroy(GameObject);

    private void Ticking()
    {
        OnTick();
        if (GameClock.Now >= timer.End)
        {
            OnFinish();
        }
    }
}
