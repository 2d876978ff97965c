namespace Delve.Game.StatModel;

/// <summary>
/// One stat: (base × rate + additions) × multipliers, recomputed only when read after a change.
/// </summary>
public sealed class FloatStat
{
    private static readonly Comparison<Modifier> ByBuffType = CompareBuffTypeOrder;

    private readonly List<Modifier> modifiers = [];
    private bool isDirty = true;
    private float rate = 1f;
    private float baseValue;
    private float value;

    /// <summary>Raised with the new value after a rate or modifier change, when anyone listens.</summary>
    public event Action<float>? OnValueChanged;

    public float Value
    {
        get
        {
            if (isDirty)
            {
                CalculateValue();
            }

            return value;
        }
    }

    public float BaseValue
    {
        get => baseValue;
        set
        {
            baseValue = value;
            isDirty = true;
        }
    }

    public float Rate => rate;

    public bool IsDirty => isDirty;

    /// <summary>The modifiers in their current order (sorted at each recomputation).</summary>
    public IReadOnlyList<Modifier> Modifiers => modifiers;

    /// <summary>Marks the value stale without telling anyone; items call it when their values change.</summary>
    public void MakeDirty() => isDirty = true;

    public void SetRate(float value)
    {
        isDirty = true;
        rate = value;
        OnValueChangedHandler();
    }

    public void AddModif(Modifier modifier)
    {
        ArgumentNullException.ThrowIfNull(modifier);
        modifiers.Add(modifier);
        isDirty = true;
        OnValueChangedHandler();
    }

    /// <summary>Removes one occurrence of that very object; a modifier not listed is ignored.</summary>
    public void RemoveModif(Modifier modifier)
    {
        var index = -1;
        for (var i = 0; i < modifiers.Count; i++)
        {
            if (ReferenceEquals(modifiers[i], modifier))
            {
                index = i;
                break;
            }
        }

        if (index < 0)
        {
            return;
        }

        modifiers.RemoveAt(index);
        isDirty = true;
        OnValueChangedHandler();
    }

    private void OnValueChangedHandler()
    {
        if (OnValueChanged is null)
        {
            return;
        }

        if (isDirty)
        {
            CalculateValue();
        }

        OnValueChanged.Invoke(value);
    }

    private void CalculateValue()
    {
        value = baseValue * rate;
        // Every addition before every multiplier, so additions are scaled by the multipliers.
        modifiers.Sort(ByBuffType);
        for (var i = 0; i < modifiers.Count; i++)
        {
            var m = modifiers[i];
            if (m.BuffType == Core.eBuffType.Multiplier)
            {
                value *= m.Value;
            }
            else
            {
                value += m.Value;
            }
        }

        isDirty = false;
    }

    private static int CompareBuffTypeOrder(Modifier a, Modifier b) => ((int)a.BuffType).CompareTo((int)b.BuffType);
}
