using System.Text.Json.Serialization;
using Delve.Game.Core;

namespace Delve.Game.Content.Data;

/// <summary>
/// content/stages/*.json: one piece of a floor. Its origin is where the stage before it ends and
/// it runs along +z from there; every point is in the stage's own space, in world units.
/// </summary>
public sealed class StageDto
{
    [Key]
    [JsonRequired]
    public StageId id { get; set; }

    [JsonRequired]
    public string name { get; set; } = string.Empty;

    /// <summary>The walkable surface is baked from these pieces; each is drawn as a slab whose top is walked on.</summary>
    [Count(1, 64)]
    [JsonRequired]
    public List<FloorPieceDto> floor { get; set; } = [];

    [Count(0, 256)]
    public List<WallDto> walls { get; set; } = [];

    [Count(0, 128)]
    public List<PillarDto> pillars { get; set; } = [];

    [Count(0, 32)]
    public List<DoorwayDto> doorways { get; set; } = [];

    /// <summary>Anything else made of primitives: braziers, rubble, banners, altars.</summary>
    [Count(0, 256)]
    public List<ModelPartDto> decor { get; set; } = [];

    /// <summary>Glows and flames that loop while the stage is active.</summary>
    [Count(0, 32)]
    public List<StageParticleDto> particles { get; set; } = [];

    /// <summary>The point the player walks to while this is the current stage.</summary>
    [Range(-200, 200)]
    [JsonRequired]
    public List<float> path { get; set; } = [];

    /// <summary>Where a following stage may be attached, facing its way.</summary>
    [Count(0, 8)]
    public List<MarkerDto> ends { get; set; } = [];

    [Count(0, 16)]
    public List<SpawnAreaDto> spawners { get; set; } = [];

    [Count(0, 16)]
    public List<ReachPointDto> reachPoints { get; set; } = [];

    /// <summary>Chests and props standing in the stage from the start.</summary>
    [Count(0, 32)]
    public List<PlacedUnitDto> placed { get; set; } = [];
}

/// <summary>A walkable rectangle: its top centre, its width (x) and length (z), turned by yaw degrees.</summary>
public sealed class FloorPieceDto
{
    [Range(-200, 200)]
    [JsonRequired]
    public List<float> position { get; set; } = [];

    [Range(0, 200, AboveMin = true)]
    [JsonRequired]
    public List<float> size { get; set; } = [];

    [Range(-360, 360)]
    public float yaw { get; set; }

    [JsonRequired]
    public string color { get; set; } = string.Empty;

    /// <summary>How deep the slab reaches below its top.</summary>
    [Range(0, 20, AboveMin = true)]
    public float thickness { get; set; } = 0.4f;
}

/// <summary>A straight wall between two points of the ground plane (x, z).</summary>
public sealed class WallDto
{
    [Range(-200, 200)]
    [JsonRequired]
    public List<float> from { get; set; } = [];

    [Range(-200, 200)]
    [JsonRequired]
    public List<float> to { get; set; } = [];

    [Range(0, 50, AboveMin = true)]
    [JsonRequired]
    public float height { get; set; }

    [Range(0, 20, AboveMin = true)]
    public float thickness { get; set; } = 0.6f;

    [JsonRequired]
    public string color { get; set; } = string.Empty;
}

/// <summary>A round column with a square foot and cap; it must stand off the walkable floor.</summary>
public sealed class PillarDto
{
    [Range(-200, 200)]
    [JsonRequired]
    public List<float> position { get; set; } = [];

    [Range(0, 20, AboveMin = true)]
    [JsonRequired]
    public float radius { get; set; }

    [Range(0, 50, AboveMin = true)]
    [JsonRequired]
    public float height { get; set; }

    [JsonRequired]
    public string color { get; set; } = string.Empty;
}

/// <summary>Two posts and a lintel framing a way through, its opening as wide as width.</summary>
public sealed class DoorwayDto
{
    [Range(-200, 200)]
    [JsonRequired]
    public List<float> position { get; set; } = [];

    [Range(-360, 360)]
    public float yaw { get; set; }

    [Range(0, 50, AboveMin = true)]
    [JsonRequired]
    public float width { get; set; }

    [Range(0, 50, AboveMin = true)]
    [JsonRequired]
    public float height { get; set; }

    [JsonRequired]
    public string color { get; set; } = string.Empty;
}

public sealed class StageParticleDto
{
    [Range(-200, 200)]
    [JsonRequired]
    public List<float> position { get; set; } = [];

    [JsonRequired]
    public ParticleDto particle { get; set; } = new();
}

/// <summary>A point with a heading: yaw degrees about the vertical axis, 0 along +z.</summary>
public sealed class MarkerDto
{
    [Range(-200, 200)]
    [JsonRequired]
    public List<float> position { get; set; } = [];

    [Range(-360, 360)]
    public float yaw { get; set; }
}

public sealed class SpawnAreaDto
{
    [JsonRequired]
    public eSpawnerType spawnerType { get; set; }

    [Range(-200, 200)]
    [JsonRequired]
    public List<float> position { get; set; } = [];

    [Range(-360, 360)]
    public float yaw { get; set; }

    /// <summary>Circle radius.</summary>
    [Range(0, 100)]
    public int radius { get; set; }

    /// <summary>Rectangle half-width along its right direction.</summary>
    [Range(0, 100)]
    public int width { get; set; }

    /// <summary>Rectangle half-length along its forward direction.</summary>
    [Range(0, 100)]
    public int length { get; set; }
}

/// <summary>The two kinds of reach point.</summary>
public enum eReachPointKind
{
    NextStage,
    Angel,
}

public sealed class ReachPointDto
{
    [JsonRequired]
    public eReachPointKind kind { get; set; }

    [Range(-200, 200)]
    [JsonRequired]
    public List<float> position { get; set; } = [];

    [Range(1, 100)]
    [JsonRequired]
    public int range { get; set; }
}

public sealed class PlacedUnitDto
{
    [JsonRequired]
    public UnitId unit { get; set; }

    [Range(-200, 200)]
    [JsonRequired]
    public List<float> position { get; set; } = [];

    [Range(-360, 360)]
    public float yaw { get; set; }
}
