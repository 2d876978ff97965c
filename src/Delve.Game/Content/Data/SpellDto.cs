using System.Text.Json.Serialization;
using Delve.Engine.Ui;
using Delve.Game.Core;

namespace Delve.Game.Content.Data;

/// <summary>The ten kinds of spell; each reads the section of its own name.</summary>
public enum SpellKind
{
    AreaBurn,
    Blink,
    Crusher,
    MindFlay,
    SelfBubble,
    SelfBuff,
    SelfHeal,
    SpawnOnDeath,
    SpawnUnit,
    Strike,
}

/// <summary>content/spells/*.json: one spell asset, its common fields and the section of its kind.</summary>
public sealed class SpellDto
{
    [JsonRequired]
    public SpellId id { get; set; }

    [JsonRequired]
    public SpellKind kind { get; set; }

    [JsonRequired]
    public string spellName { get; set; } = string.Empty;

    [JsonRequired]
    public IconDto icon { get; set; } = new();

    public EffectId? effectPrefab { get; set; }

    /// <summary>The cast animation; None releases the spell at once.</summary>
    public eAnimName animation { get; set; }

    public List<SynthDto> sound { get; set; } = [];

    [JsonRequired]
    public int manaCost { get; set; }

    /// <summary>Seconds.</summary>
    [JsonRequired]
    public float cooldown { get; set; }

    public AreaBurnDto? areaBurn { get; set; }

    public BlinkDto? blink { get; set; }

    public CrusherDto? crusher { get; set; }

    public MindFlayDto? mindFlay { get; set; }

    public SelfBubbleDto? selfBubble { get; set; }

    public SelfBuffDto? selfBuff { get; set; }

    public SelfHealDto? selfHeal { get; set; }

    public SpawnOnDeathDto? spawnOnDeath { get; set; }

    public SpawnUnitDto? spawnUnit { get; set; }

    public StrikeDto? strike { get; set; }

    /// <summary>Every kind section with its field name, given or not.</summary>
    public IEnumerable<(SpellKind Kind, string Field, object? Section)> Sections()
    {
        yield return (SpellKind.AreaBurn, nameof(areaBurn), areaBurn);
        yield return (SpellKind.Blink, nameof(blink), blink);
        yield return (SpellKind.Crusher, nameof(crusher), crusher);
        yield return (SpellKind.MindFlay, nameof(mindFlay), mindFlay);
        yield return (SpellKind.SelfBubble, nameof(selfBubble), selfBubble);
        yield return (SpellKind.SelfBuff, nameof(selfBuff), selfBuff);
        yield return (SpellKind.SelfHeal, nameof(selfHeal), selfHeal);
        yield return (SpellKind.SpawnOnDeath, nameof(spawnOnDeath), spawnOnDeath);
        yield return (SpellKind.SpawnUnit, nameof(spawnUnit), spawnUnit);
        yield return (SpellKind.Strike, nameof(strike), strike);
    }
}

/// <summary>A drawn icon: a shape with a border and a glyph on top.</summary>
public sealed class IconDto
{
    [JsonRequired]
    public IconShape shape { get; set; }

    [JsonRequired]
    public string fill { get; set; } = string.Empty;

    [JsonRequired]
    public string border { get; set; } = string.Empty;

    public string glyph { get; set; } = string.Empty;

    public string? glyphColor { get; set; }
}

/// <summary>Modifiers for a time; a duration of 0 lasts for good.</summary>
public sealed class BuffDto
{
    [JsonRequired]
    public List<ModifierDto> modifiers { get; set; } = [];

    public float duration { get; set; }
}

public sealed class AreaBurnDto
{
    [JsonRequired]
    public eBuffType buffType { get; set; }

    [JsonRequired]
    public float tickTime { get; set; }

    [JsonRequired]
    public float amount { get; set; }

    [JsonRequired]
    public float duration { get; set; }
}

public sealed class BlinkDto
{
    [JsonRequired]
    public float range { get; set; }
}

public sealed class CrusherDto
{
    [JsonRequired]
    public EffectId knockBack { get; set; }

    [JsonRequired]
    public List<CrusherRankDto> data { get; set; } = [];
}

public sealed class CrusherRankDto
{
    [JsonRequired]
    public float amount { get; set; }

    [JsonRequired]
    public float distance { get; set; }

    [JsonRequired]
    public float range { get; set; }
}

public sealed class MindFlayDto
{
    [JsonRequired]
    public eBuffType buffType { get; set; }

    [JsonRequired]
    public float tickTime { get; set; }

    [JsonRequired]
    public List<MindFlayRankDto> data { get; set; } = [];
}

public sealed class MindFlayRankDto
{
    [JsonRequired]
    public float range { get; set; }

    [JsonRequired]
    public float amount { get; set; }

    [JsonRequired]
    public float duration { get; set; }

    [JsonRequired]
    public float drainPercent { get; set; }
}

public sealed class SelfBubbleDto
{
    /// <summary>Its duration is set from the rank at every cast.</summary>
    [JsonRequired]
    public List<ModifierDto> buff { get; set; } = [];

    [JsonRequired]
    public List<SelfBubbleRankDto> data { get; set; } = [];
}

public sealed class SelfBubbleRankDto
{
    [JsonRequired]
    public float duration { get; set; }
}

public sealed class SelfBuffDto
{
    public bool stack { get; set; }

    [JsonRequired]
    public string description { get; set; } = string.Empty;

    [JsonRequired]
    public List<SelfBuffRankDto> data { get; set; } = [];
}

public sealed class SelfBuffRankDto
{
    [JsonRequired]
    public BuffDto buffs { get; set; } = new();
}

public sealed class SelfHealDto
{
    [JsonRequired]
    public eBuffType buffType { get; set; }

    [JsonRequired]
    public List<SelfHealRankDto> data { get; set; } = [];
}

public sealed class SelfHealRankDto
{
    [JsonRequired]
    public float amount { get; set; }
}

public sealed class SpawnOnDeathDto
{
    [JsonRequired]
    public List<UnitId> units { get; set; } = [];
}

public sealed class SpawnUnitDto
{
    [JsonRequired]
    public UnitSpawnDto unit { get; set; } = new();
}

/// <summary>Which unit and how many: a count from min up to, not including, max (min when they are equal).</summary>
public sealed class UnitSpawnDto
{
    [JsonRequired]
    public UnitId unit { get; set; }

    [JsonRequired]
    public int min { get; set; }

    [JsonRequired]
    public int max { get; set; }
}

public sealed class StrikeDto
{
    [JsonRequired]
    public List<StrikeRankDto> levelsData { get; set; } = [];
}

public sealed class StrikeRankDto
{
    [JsonRequired]
    public float range { get; set; }

    [JsonRequired]
    public float amount { get; set; }

    [JsonRequired]
    public float drain { get; set; }
}
