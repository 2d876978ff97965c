/*
 * Holds a unit's mana in a bar and raises OnValueChanged after each write, even when the number
 * stays the same. Unit.SetData feeds SetMax from the Mana stat and then calls SetFull, while
 * spending goes through SetValue. A subscription to FPSUpdate.OnUpdate, taken in the constructor,
 * drives regeneration until the owner dies or is destroyed.
 */
using Delve.Game.Core;

namespace Delve.Game.Units;

/// <summary>A unit's mana; it regenerates only if the unit had mana when it was made.</summary>
public sealed class Mana
{
    private FloatBar mana = new(0f, 0f, 0f);
    private readonly Unit owner;

    public Mana(Unit owner)
    {
        this.owner = owner;
        // Reads the stat once, so the owner's stats must be in place before this object is made.
        if (owner.Stats is not null && owner.Stats.GetValue(eStatType.Mana) > 0f)
        {
            FPSUpdate.OnUpdate += OnTick;
            owner.OnDeath += OnDeath;
            owner.OnDestroyed += UnBind;
        }
    }

    public event Action<Mana>? OnValueChanged;

    public bool IsFull => mana.max <= mana.Value;

    public float Normal => mana.Normal;

    public float Max => mana.max;

    public float Value
    {
        get => mana.Value;
        set => SetValue(value);
    }

    public bool IsEnough(int cost) => mana.Value - cost >= 0f;

    public void Use(int cost) => SetValue(mana.Value - cost);

    /// <summary>The value is not clamped here: it may stay above the new maximum until the next write.</summary>
    public void SetMax(float value)
    {
        mana.max = value;
        OnValueChangedHandler();
    }

    public void SetFull()
    {
        mana.SetFull();
        OnValueChangedHandler();
    }

    private void SetValue(float value)
    {
        mana.Value = value;
        OnValueChangedHandler();
    }

    private void OnTick()
    {
        if (owner.IsDead || mana.Value >= mana.max)
        {
            return;
        }

        var stats = owner.Stats;
        var regen = stats is null ? 0f : stats.GetValue(eStatType.ManaRegen);
        // ManaRegen is a percentage of the maximum per tick: a maximum of 200 and a regen of 5 add
        // 200 * 5 * 0.01 = 10.
        mana.Value = mana.Value + (mana.max * regen * 0.01f);
        OnValueChangedHandler();
    }

    private void OnDeath(Unit unit) => UnBind();

    /// <summary>
    /// May run on death and again on destruction; removing a handler that is already gone does
    /// nothing.
    /// </summary>
    private void UnBind() => FPSUpdate.OnUpdate -= OnTick;

    private void OnValueChangedHandler() => OnValueChanged?.Invoke(this);
}
