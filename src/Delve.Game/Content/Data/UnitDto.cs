using System.Text.Json.Serialization;
using Delve.Game.Core;

namespace Delve.Game.Content.Data;

/// <summary>What a unit template makes: a fighter, a chest that spills loot, or a one-hit prop.</summary>
public enum eUnitKind
{
    Unit,
    Chest,
    Props,
}

/// <summary>How an enemy decides to cast one of its spells.</summary>
public enum eCastRule
{
    CastOnCD,
    CastOnHp,
    CastRandomTimer,
}

/// <summary>content/units/*.json: one unit template.</summary>
public sealed class UnitDto
{
    [Key]
    [JsonRequired]
    public UnitId id { get; set; }

    [JsonRequired]
    public string name { get; set; } = string.Empty;

    public eUnitKind kind { get; set; }

    [JsonRequired]
    public eFaction faction { get; set; }

    /// <summary>Radius in world units.</summary>
    [Range(0, 5, AboveMin = true)]
    [JsonRequired]
    public float size { get; set; }

    [JsonRequired]
    public eAttackType attackType { get; set; }

    [JsonRequired]
    public ePathType pathType { get; set; }

    public bool immortal { get; set; }

    public bool stunable { get; set; }

    [Range(0, 1000)]
    public int cost { get; set; }

    [JsonRequired]
    public RewardsDto rewards { get; set; } = new();

    /// <summary>Every unit but a prop has one.</summary>
    public StatSheetDto? stats { get; set; }

    [JsonRequired]
    public AnchorsDto anchors { get; set; } = new();

    [Count(0, 64)]
    [JsonRequired]
    public List<ModelPartDto> model { get; set; } = [];

    /// <summary>The animation rig the model moves with; every unit but a prop has one.</summary>
    public RigUseDto? rig { get; set; }

    [JsonRequired]
    public UnitSoundsDto sounds { get; set; } = new();

    [JsonRequired]
    public UnitEffectsDto effecs { get; set; } = new();

    /// <summary>What a ranged attack shoots.</summary>
    public ProjectileId? projectile { get; set; }

    /// <summary>Spells the unit owns from birth.</summary>
    [Count(0, 8)]
    public List<SpellId> spells { get; set; } = [];

    /// <summary>Spells an enemy casts on its own, each by its rule.</summary>
    [Count(0, 8)]
    public List<CasterDto> casters { get; set; } = [];
}

/// <summary>One casting behaviour: a spell and the rule that casts it.</summary>
public sealed class CasterDto
{
    [JsonRequired]
    public eCastRule rule { get; set; }

    [JsonRequired]
    public SpellId spell { get; set; }

    /// <summary>CastOnHp: casts while health is below this percent of its maximum.</summary>
    [Range(0, 100)]
    public float hpPercent { get; set; }

    /// <summary>CastRandomTimer: bounds in seconds of the wait between casts.</summary>
    [Range(0, 600)]
    public float min { get; set; }

    [Range(0, 600)]
    public float max { get; set; }
}

public sealed class RewardsDto
{
    [Range(0, 100)]
    public int xpMin { get; set; }

    [Range(0, 100)]
    public int xpMax { get; set; }

    [Range(0, 100)]
    public int coinMin { get; set; }

    [Range(0, 100)]
    public int coinMax { get; set; }
}

/// <summary>Points on the unit, from its feet: where its bar floats, where shots leave and where hits land.</summary>
public sealed class AnchorsDto
{
    [Range(-50, 50)]
    public List<float>? healthbarPos { get; set; }

    [Range(-50, 50)]
    public List<float>? shootPos { get; set; }

    [Range(-50, 50)]
    public List<float>? hitPos { get; set; }
}

public sealed class UnitSoundsDto
{
    [Count(0, 8)]
    public List<SynthDto> attackSound { get; set; } = [];

    public SynthDto? hitSound { get; set; }

    public SynthDto? deathSound { get; set; }

    public SynthDto? footSound { get; set; }
}

public sealed class UnitEffectsDto
{
    /// <summary>Put on a target a melee bash stuns.</summary>
    public EffectId? bashEffect { get; set; }

    public ParticleDto? deathParticle { get; set; }

    public ParticleDto? hitParticle { get; set; }
}
