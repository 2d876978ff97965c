using System.Text.Json.Serialization;
using Delve.Game.Core;

namespace Delve.Game.Content.Data;

/// <summary>
/// content/stages/*.json: one piece of a floor. Its origin is where the stage before it ends and
/// it runs along +z from there; every point is in the stage's own space, in world units.
/// </summary>
public sealed class StageDto
{
    [JsonRequired]
    public StageId id { get; set; }

    [JsonRequired]
    public string name { get; set; } = string.Empty;

    /// <summary>The walkable surface is baked from these pieces; each is drawn as a slab whose top is walked on.</summary>
    [JsonRequired]
    public List<FloorPieceDto> floor { get; set; } = [];

    public List<WallDto> walls { get; set; } = [];

    public List<PillarDto> pillars { get; set; } = [];

    public List<DoorwayDto> doorways { get; set; } = [];

    /// <summary>Anything else made of primitives: braziers, rubble, banners, altars.</summary>
    public List<ModelPartDto> decor { get; set; } = [];

    /// <summary>Glows and flames that loop while the stage is active.</summary>
    public List<StageParticleDto> particles { get; set; } = [];

    /// <summary>The point the player walks to while this is the current stage.</summary>
    [JsonRequired]
    public List<float> path { get; set; } = [];

    /// <summary>Where a following stage may be attached, facing its way.</summary>
    public List<MarkerDto> ends { get; set; } = [];

    public List<SpawnAreaDto> spawners { get; set; } = [];

    public List<ReachPointDto> reachPoints { get; set; } = [];

    /// <summary>Chests and props standing in the stage from the start.</summary>
    public List<PlacedUnitDto> placed { get; set; } = [];
}

/// <summary>A walkable rectangle: its top centre, its width (x) and length (z), turned by yaw degrees.</summary>
public sealed class FloorPieceDto
{
    [JsonRequired]
    public List<float> position { get; set; } = [];

    [JsonRequired]
    public List<float> size { get; set; } = [];

    public float yaw { get; set; }

    [JsonRequired]
    public string color { get; set; } = string.Empty;

    /// <summary>How deep the slab reaches below its top.</summary>
    public float thickness { get; set; } = 0.4f;
}

/// <summary>A straight wall between two points of the ground plane (x, z).</summary>
public sealed class WallDto
{
    [JsonRequired]
    public List<float> from { get; set; } = [];

    [JsonRequired]
    public List<float> to { get; set; } = [];

    [JsonRequired]
    public float height { get; set; }

    public float thickness { get; set; } = 0.6f;

    [JsonRequired]
    public string color { get; set; } = string.Empty;
}

/// <summary>A round column with a square foot and cap; it must stand off the walkable floor.</summary>
public sealed class PillarDto
{
    [JsonRequired]
    public List<float> position { get; set; } = [];

    [JsonRequired]
    public float radius { get; set; }

    [JsonRequired]
    public float height { get; set; }

    [JsonRequired]
    public string color { get; set; } = string.Empty;
}

/// <summary>Two posts and a lintel framing a way through, its opening as wide as width.</summary>
public sealed class DoorwayDto
{
    [JsonRequired]
    public List<float> position { get; set; } = [];

    public float yaw { get; set; }

    [JsonRequired]
    public float width { get; set; }

    [JsonRequired]
    public float height { get; set; }

    [JsonRequired]
    public string color { get; set; } = string.Empty;
}

public sealed class StageParticleDto
{
    [JsonRequired]
    public List<float> position { get; set; } = [];

    [JsonRequired]
    public ParticleDto particle { get; set; } = new();
}

/// <summary>A point with a heading: yaw degrees about the vertical axis, 0 along +z.</summary>
public sealed class MarkerDto
{
    [JsonRequired]
    public List<float> position { get; set; } = [];

    public float yaw { get; set; }
}

public sealed class SpawnAreaDto
{
    [JsonRequired]
    public eSpawnerType spawnerType { get; set; }

    [JsonRequired]
    public List<float> position { get; set; } = [];

    public float yaw { get; set; }

    /// <summary>Circle radius.</summary>
    public int radius { get; set; }

    /// <summary>Rectangle half-width along its right direction.</summary>
    public int width { get; set; }

    /// <summary>Rectangle half-length along its forward direction.</summary>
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

    [JsonRequired]
    public List<float> position { get; set; } = [];

    [JsonRequired]
    public int range { get; set; }
}

public sealed class PlacedUnitDto
{
    [JsonRequired]
    public UnitId unit { get; set; }

    [JsonRequired]
    public List<float> position { get; set; } = [];

    public float yaw { get; set; }
}
