using System.Text.Json.Serialization;
using Delve.Game.Core;
using Delve.Game.StatModel;

namespace Delve.Game.Content.Data;

/// <summary>An authored stat modifier: { "buffType": "Add", "statType": "Armor", "value": 2 }.</summary>
public sealed class ModifierDto
{
    [JsonRequired]
    public eBuffType buffType { get; set; }

    [JsonRequired]
    public eStatType statType { get; set; }

    [Range(-10_000, 10_000)]
    [JsonRequired]
    public float value { get; set; }

    public Modifier ToModifier() => new(value, buffType, statType);
}
