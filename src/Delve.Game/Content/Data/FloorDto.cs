using System.Text.Json.Serialization;

namespace Delve.Game.Content.Data;

/// <summary>content/floors/*.json: one floor: its lighting and fog, and its stage slots in walking order.</summary>
public sealed class FloorDto
{
    [Key]
    [JsonRequired]
    public FloorId id { get; set; }

    [JsonRequired]
    public string name { get; set; } = string.Empty;

    [JsonRequired]
    public string cameraBg { get; set; } = string.Empty;

    [JsonRequired]
    public string sky { get; set; } = string.Empty;

    [JsonRequired]
    public string equator { get; set; } = string.Empty;

    [JsonRequired]
    public string ground { get; set; } = string.Empty;

    [JsonRequired]
    public string fog { get; set; } = string.Empty;

    /// <summary>Fog start distance.</summary>
    [Range(0, 1000)]
    [JsonRequired]
    public int start { get; set; }

    /// <summary>Fog end distance.</summary>
    [Range(0, 1000)]
    [JsonRequired]
    public int end { get; set; }

    /// <summary>The pool a slot without a stage of its own draws from.</summary>
    [Count(0, 64)]
    public List<StageId> randomStages { get; set; } = [];

    [Count(0, 64)]
    [JsonRequired]
    public List<StageSlotDto> stages { get; set; } = [];
}

public sealed class StageSlotDto
{
    /// <summary>The slot's own stage; none draws from the floor's pool.</summary>
    public StageId? stage { get; set; }

    [Count(0, 16)]
    public List<UnitSpawnDto> units { get; set; } = [];
}

/// <summary>One enemy line: from min up to but not including max copies of the unit (min when equal).</summary>
public sealed class UnitSpawnDto
{
    [JsonRequired]
    public UnitId unit { get; set; }

    [Range(0, 100)]
    [JsonRequired]
    public int min { get; set; }

    [Range(0, 100)]
    [JsonRequired]
    public int max { get; set; }
}
