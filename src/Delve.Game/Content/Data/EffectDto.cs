using System.Text.Json.Serialization;
using Delve.Game.Core;

namespace Delve.Game.Content.Data;

/// <summary>What an effect does beyond being seen and heard.</summary>
public enum eEffectKind
{
    Effect,
    AreaBurnEffect,
    KnockBackEffect,
    MindFlayEffect,
    StunEffect,
}

/// <summary>content/effects/*.json: an effect placed on or near a unit by a spell or an attack.</summary>
public sealed class EffectDto
{
    [Key]
    [JsonRequired]
    public EffectId id { get; set; }

    [JsonRequired]
    public string name { get; set; } = string.Empty;

    public eEffectKind kind { get; set; }

    [JsonRequired]
    public eEffectType effectType { get; set; }

    /// <summary>Seconds an OverTime effect lives.</summary>
    [Range(0, 600)]
    public float duration { get; set; }

    /// <summary>Per-tick amount of a burn or drain (spells set their own).</summary>
    [Range(0, 100000)]
    public float amount { get; set; }

    /// <summary>Share in percent of drained damage that heals the caster.</summary>
    [Range(0, 100)]
    public float percent { get; set; }

    /// <summary>Search range of a burning zone; push distance of a knock-back.</summary>
    [Range(0, 50)]
    public float range { get; set; }

    /// <summary>Seconds between burn or drain ticks.</summary>
    [Range(0, 60)]
    public float tickTime { get; set; }

    public eBuffType buffType { get; set; }

    public SynthDto? sound { get; set; }

    [Count(0, 64)]
    [JsonRequired]
    public List<ModelPartDto> model { get; set; } = [];

    public ParticleDto? particle { get; set; }

    /// <summary>The beam of a drain.</summary>
    public BeamDto? beam { get; set; }

    /// <summary>The model part a stun spins.</summary>
    public string? spin { get; set; }

    /// <summary>The model part a burning zone shows, growing, while it warns.</summary>
    public string? warning { get; set; }

    /// <summary>The model part a burning zone shows once it burns.</summary>
    public string? burning { get; set; }
}

/// <summary>A beam drawn as a polyline of max vertices.</summary>
public sealed class BeamDto
{
    [Range(2, 64)]
    [JsonRequired]
    public int max { get; set; }

    [Range(0, 5, AboveMin = true)]
    [JsonRequired]
    public float width { get; set; }

    [JsonRequired]
    public string startColor { get; set; } = string.Empty;

    [JsonRequired]
    public string endColor { get; set; } = string.Empty;
}
