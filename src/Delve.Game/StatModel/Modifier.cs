using Delve.Game.Core;

namespace Delve.Game.StatModel;

/// <summary>
/// One stat change: added to a stat or multiplying it. Shared by reference: the object an item or a
/// buff holds is the very one a stat lists, so removal and later value changes find it.
/// </summary>
public sealed class Modifier
{
    private readonly eBuffType buffType;
    private readonly eStatType statType;
    private float value;

    public Modifier(float value, eBuffType buffType, eStatType statType)
    {
        this.value = value;
        this.buffType = buffType;
        this.statType = statType;
    }

    public eBuffType BuffType => buffType;

    public eStatType StatType => statType;

    public float Value => value;

    /// <summary>Overwrites the amount; the stats holding it see it at their next recomputation.</summary>
    public void SetValue(float value) => this.value = value;

    public override string ToString() => $"{buffType} {statType} {value}";
}
