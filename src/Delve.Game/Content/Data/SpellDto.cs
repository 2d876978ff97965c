/*
 * Holds one spell as read from JSON: fields common to all spells, plus optional blocks of figures,
 * one per value of eSpellKind. The kind value tells which block applies, and Sections pairs each
 * block with its kind so that a caller can loop over them instead of switching. Blocks whose
 * strength grows by rank keep a list of up to five rank entries, while the others hold a single
 * set of figures. JsonRequired makes deserialization fail when a key is missing, while Range and
 * Count declare the limits of a value or list.
 */
using System.Text.Json.Serialization;
using Delve.Game.Core;

namespace Delve.Game.Content.Data;

/// <summary>The ten kinds of spell; each reads the section of its own name.</summary>
public enum eSpellKind
{
    /// <summary>
    /// A new kind also needs a nullable section property on SpellDto and a line in Sections;
    /// without that line, code looping over Sections passes it over.
    /// </summary>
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
    [Key]
    [JsonRequired]
    public SpellId id { get; set; }

    /// <summary>
    /// Required because AreaBurn is the zero value: a file that left the kind out would otherwise
    /// read as a burn.
    /// </summary>
    [JsonRequired]
    public eSpellKind kind { get; set; }

    [JsonRequired]
    public string spellName { get; set; } = string.Empty;

    [JsonRequired]
    public IconDto icon { get; set; } = new();

    public EffectId? effectPrefab { get; set; }

    /// <summary>The cast animation; None releases the spell at once.</summary>
    public eAnimName animation { get; set; }

    /// <summary>
    /// Left out, this stays an empty list, not null.
    /// </summary>
    [Count(0, 8)]
    public List<SynthDto> sound { get; set; } = [];

    /// <summary>
    /// Zero is allowed but must be written out, so a free spell is a stated choice.
    /// </summary>
    [Range(0, 10000)]
    [JsonRequired]
    public int manaCost { get; set; }

    /// <summary>Seconds.</summary>
    [Range(0, 600)]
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
    public IEnumerable<(eSpellKind Kind, string Field, object? Section)> Sections()
    {
        // Entries are produced lazily in enum order, and a section that was not given comes out
        // with a null Section. A file with only a strike block yields nine null entries, then
        // Strike with its object. nameof keeps the reported field in step with a renamed property.
        yield return (eSpellKind.AreaBurn, nameof(areaBurn), areaBurn);
        yield return (eSpellKind.Blink, nameof(blink), blink);
        yield return (eSpellKind.Crusher, nameof(crusher), crusher);
        yield return (eSpellKind.MindFlay, nameof(mindFlay), mindFlay);
        yield return (eSpellKind.SelfBubble, nameof(selfBubble), selfBubble);
        yield return (eSpellKind.SelfBuff, nameof(selfBuff), selfBuff);
        yield return (eSpellKind.SelfHeal, nameof(selfHeal), selfHeal);
        yield return (eSpellKind.SpawnOnDeath, nameof(spawnOnDeath), spawnOnDeath);
        yield return (eSpellKind.SpawnUnit, nameof(spawnUnit), spawnUnit);
        yield return (eSpellKind.Strike, nameof(strike), strike);
    }
}

/// <summary>Modifiers for a time; a duration of 0 lasts for good.</summary>
public sealed class BuffDto
{
    [Count(0, 16)]
    [JsonRequired]
    public List<ModifierDto> modifiers { get; set; } = [];

    /// <summary>
    /// Not required, so leaving it out gives 0 and thus a lasting buff.
    /// </summary>
    [Range(0, 3600)]
    public float duration { get; set; }
}

public sealed class AreaBurnDto
{
    [JsonRequired]
    public eBuffType buffType { get; set; }

    /// <summary>
    /// The lower bound keeps the interval off zero: 0.05 means at most 20 ticks a second.
    /// </summary>
    [Range(0.05, 60)]
    [JsonRequired]
    public float tickTime { get; set; }

    [Range(0, 10000)]
    [JsonRequired]
    public float amount { get; set; }

    [Range(0, 600, AboveMin = true)]
    [JsonRequired]
    public float duration { get; set; }
}

public sealed class BlinkDto
{
    [Range(0, 100)]
    [JsonRequired]
    public float range { get; set; }
}

public sealed class CrusherDto
{
    [JsonRequired]
    public EffectId knockBack { get; set; }

    /// <summary>
    /// The key must be present, though the count allows an empty list.
    /// </summary>
    [Count(0, 5)]
    [JsonRequired]
    public List<CrusherRankDto> data { get; set; } = [];
}

public sealed class CrusherRankDto
{
    [Range(0, 10000)]
    [JsonRequired]
    public float amount { get; set; }

    [Range(0, 30)]
    [JsonRequired]
    public float distance { get; set; }

    [Range(0, 50, AboveMin = true)]
    [JsonRequired]
    public float range { get; set; }
}

public sealed class MindFlayDto
{
    [JsonRequired]
    public eBuffType buffType { get; set; }

    [Range(0.05, 60)]
    [JsonRequired]
    public float tickTime { get; set; }

    [Count(0, 5)]
    [JsonRequired]
    public List<MindFlayRankDto> data { get; set; } = [];
}

public sealed class MindFlayRankDto
{
    [Range(0, 50, AboveMin = true)]
    [JsonRequired]
    public float range { get; set; }

    [Range(0, 10000)]
    [JsonRequired]
    public float amount { get; set; }

    [Range(0, 600, AboveMin = true)]
    [JsonRequired]
    public float duration { get; set; }

    /// <summary>
    /// On a scale of 0 to 100, unlike the drain of a strike rank, which stops at 1.
    /// </summary>
    [Range(0, 100)]
    [JsonRequired]
    public float drainPercent { get; set; }
}

public sealed class SelfBubbleDto
{
    /// <summary>Its duration is set from the rank at every cast.</summary>
    [Count(0, 16)]
    [JsonRequired]
    public List<ModifierDto> buff { get; set; } = [];

    [Count(0, 5)]
    [JsonRequired]
    public List<SelfBubbleRankDto> data { get; set; } = [];
}

public sealed class SelfBubbleRankDto
{
    /// <summary>
    /// Must be above zero, so a rank cannot use the 0 that means "for good" in BuffDto.
    /// </summary>
    [Range(0, 600, AboveMin = true)]
    [JsonRequired]
    public float duration { get; set; }
}

public sealed class SelfBuffDto
{
    public bool stack { get; set; }

    [JsonRequired]
    public string description { get; set; } = string.Empty;

    [Count(0, 5)]
    [JsonRequired]
    public List<SelfBuffRankDto> data { get; set; } = [];
}

public sealed class SelfBuffRankDto
{
    /// <summary>
    /// Each rank carries its own modifiers and duration, so ranks may differ in both.
    /// </summary>
    [JsonRequired]
    public BuffDto buffs { get; set; } = new();
}

public sealed class SelfHealDto
{
    [JsonRequired]
    public eBuffType buffType { get; set; }

    [Count(0, 5)]
    [JsonRequired]
    public List<SelfHealRankDto> data { get; set; } = [];
}

public sealed class SelfHealRankDto
{
    [Range(0, 100000)]
    [JsonRequired]
    public float amount { get; set; }
}

public sealed class SpawnOnDeathDto
{
    /// <summary>
    /// At least one unit is demanded, unlike the rank lists, which may be empty.
    /// </summary>
    [Count(1, 8)]
    [JsonRequired]
    public List<UnitId> units { get; set; } = [];
}

public sealed class SpawnUnitDto
{
    /// <summary>
    /// The upper count is exclusive: min 2 and max 4 give 2 or 3 units, while 3 and 3 give 3.
    /// </summary>
    [JsonRequired]
    public UnitSpawnDto unit { get; set; } = new();
}

public sealed class StrikeDto
{
    [Count(0, 5)]
    [JsonRequired]
    public List<StrikeRankDto> levelsData { get; set; } = [];
}

public sealed class StrikeRankDto
{
    [Range(0, 50, AboveMin = true)]
    [JsonRequired]
    public float range { get; set; }

    [Range(0, 10000)]
    [JsonRequired]
    public float amount { get; set; }

    /// <summary>
    /// A fraction: one half is 0.5 here, but 50 in drainPercent.
    /// </summary>
    [Range(0, 1)]
    [JsonRequired]
    public float drain { get; set; }
}
