using System.Text.Json.Serialization;
using Delve.Game.Core;

namespace Delve.Game.Content.Data;

/// <summary>content/effects/*.json: an effect placed on or near a unit, such as the stun of a bash.</summary>
public sealed class EffectDto
{
    [Key]
    [JsonRequired]
    public EffectId id { get; set; }

    [JsonRequired]
    public string name { get; set; } = string.Empty;

    [JsonRequired]
    public eEffectType effectType { get; set; }

    /// <summary>Seconds an OverTime effect lives.</summary>
    [Range(0, 600)]
    public float duration { get; set; }

    [Count(0, 64)]
    [JsonRequired]
    public List<ModelPartDto> model { get; set; } = [];

    public ParticleDto? particle { get; set; }
}
