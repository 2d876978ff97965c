/*
 * Holds a unit's health bar and applies damage, healing and regeneration to it. Hit, Heal, SetMax
 * and the regeneration tick all end in AdjustHealt, which applies armour, changes the bar, tells
 * listeners and triggers death. SetFullHealth alone writes the bar directly, without an event. An
 * empty bar refuses hits and heals alike, so a new unit, which starts at 0, needs SetFullHealth
 * after SetMax.
 */
using Delve.Game.Core;
using Delve.Game.Run;

namespace Delve.Game.Units;

/// <summary>A unit's health: every hit and heal goes through one routine.</summary>
public sealed class Health
{
    private bool bind;
    private FloatBar health = new(0f, 0f, 0f);
    private readonly Unit owner;

    public Health(Unit owner) => this.owner = owner;

    /// <summary>Raised after every applied change.</summary>
    public event Action<Health>? OnValueChanged;

    public bool IsFull => health.IsFull;

    public bool IsEmpty => health.IsEmpty;

    public float Normal => health.Normal;

    public float Value => health.Value;

    public float Max => health.max;

    internal bool IsBound => bind;

    public HitEvent Hit(float amount, eHitType hitType, bool isCrit) => AdjustHealt(amount, hitType, isCrit, showUI: true);

    public void Heal(float amount, bool isCrit, bool showUI) => AdjustHealt(amount, eHitType.Heal, isCrit, showUI);

    /// <summary>A higher maximum heals by the difference; a lower one clamps the value.</summary>
    public void SetMax(float value)
    {
        var old = health.max;
        health.max = value;
        // Going from 100 to 120 heals 20. Going to 80 asks for -20, which ArmorPassing raises to 0
        // for a unit with stats, leaving only the new limit to act.
        AdjustHealt(value - old, eHitType.Heal, isCrit: false, showUI: false);
    }

    public void SetFullHealth() => health.Value = health.max;

    /// <summary>Regeneration follows its stat: on while it is not 0.</summary>
    public void BindToUpdate(float value)
    {
        // The bind flag keeps repeated calls from subscribing twice, which would double the
        // regeneration.
        if (value != 0f && !bind)
        {
            FPSUpdate.OnUpdate += OnTick;
            owner.OnDeath += OnDeath;
            owner.OnDestroyed += UnBind;
            bind = true;
        }
        else if (value == 0f && bind)
        {
            FPSUpdate.OnUpdate -= OnTick;
            owner.OnDeath -= OnDeath;
            owner.OnDestroyed -= UnBind;
            bind = false;
        }
    }

    private HitEvent AdjustHealt(float amount, eHitType hitType, bool isCrit, bool showUI)
    {
        var e = new HitEvent(owner, amount, hitType, isCrit);
        if (health.Value <= health.min)
        {
            return e;
        }

        // Immortality stops damage only; heals still pass.
        if (hitType != eHitType.Heal && owner.immortal)
        {
            return e;
        }

        var a = ArmorPassing(amount, hitType);
        e.armorPass = a;
        // Shown before the bar changes, so the display gets armorPass while actual is still 0.
        if (showUI)
        {
            IRunDisplay.Current?.ShowHit(e);
        }

        var old = health.Value;
        health.Value = hitType == eHitType.Heal ? old + a : old - a;
        // Positive for damage, negative for a heal.
        e.actual = old - health.Value;
        OnValueChangedHandler(e);
        // Read again after the listeners ran, so they see the empty bar before Death is called.
        if (health.Value <= health.min)
        {
            owner.Death();
        }
        else if (hitType != eHitType.Heal)
        {
            SoundManager.Play(owner.sounds.hitSound, eClipType.Hits);
            SceneManager.Instantiate(owner.effecs.hitParticle, owner.HitPos);
        }

        return e;
    }

    private float ArmorPassing(float amount, eHitType hitType)
    {
        var stats = owner.Stats;
        if (stats is null)
        {
            return amount;
        }

        // Each point takes a tenth off: 50 damage against armour 3 leaves 35. From 10 points on
        // nothing is left, and the floor below keeps a hit from healing.
        var r = hitType switch
        {
            eHitType.Physical => amount + (stats.GetValue(eStatType.Armor) * amount * -0.1f),
            eHitType.Magic => amount + (stats.GetValue(eStatType.Resist) * amount * -0.1f),
            _ => amount,
        };
        return Math.Max(r, 0f);
    }

    private void OnTick()
    {
        var stats = owner.Stats;
        if (stats is null)
        {
            return;
        }

        var regen = stats.GetValue(eStatType.HealthRegen);
        if (regen > 0f)
        {
            // The regeneration stat is a percentage of the Health stat per tick: 200 health at 2
            // gives 4.
            Heal(stats.GetValue(eStatType.Health) * regen * 0.01f, isCrit: false, showUI: false);
        }
    }

    private void OnDeath(Unit unit) => UnBind();

    private void UnBind() => FPSUpdate.OnUpdate -= OnTick;

    private void OnValueChangedHandler(HitEvent e) => OnValueChanged?.Invoke(this);
}
