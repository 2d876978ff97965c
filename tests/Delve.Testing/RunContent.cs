using Delve.Engine.Audio;
using Delve.Engine.Rendering;
using Delve.Game.Content;
using Delve.Game.Content.Data;
using Delve.Game.Core;

namespace Delve.Testing;

/// <summary>
/// Small run content for tests: a plain room of a stage, floors and dungeons of it, and the three
/// pickups with one drop clip each. Tests change what they look at and keep the rest.
/// </summary>
public static class RunContent
{
    /// <summary>An 8-wide room running from the origin to length, its path point 2 in, a spawn disc at its middle and one exit.</summary>
    public static StageDto Stage(int id, float length = 12f, bool exit = true) => new()
    {
        id = new StageId(id),
        name = "Room" + id,
        floor = [new FloorPieceDto { position = [0f, 0f, length / 2f], size = [8f, length + 2f], color = "#808080" }],
        walls = [new WallDto { from = [-4.3f, 0f], to = [-4.3f, length], height = 2f, color = "#606060" }],
        path = [0f, 0f, 2f],
        ends = exit ? [new MarkerDto { position = [0f, 0f, length] }] : [],
        spawners = [new SpawnAreaDto { spawnerType = eSpawnerType.Circle, position = [0f, 0f, length / 2f], radius = 2 }],
    };

    /// <summary>The same room with a reach point of that kind, far from its path point.</summary>
    public static StageDto WithReachPoint(StageDto stage, eReachPointKind kind, float z, int range = 1)
    {
        ArgumentNullException.ThrowIfNull(stage);
        stage.reachPoints.Add(new ReachPointDto { kind = kind, position = [0f, 0f, z], range = range });
        return stage;
    }

    /// <summary>The same room with that unit standing in it from the start.</summary>
    public static StageDto WithPlaced(StageDto stage, int unit, float x, float z)
    {
        ArgumentNullException.ThrowIfNull(stage);
        stage.placed.Add(new PlacedUnitDto { unit = new UnitId(unit), position = [x, 0f, z] });
        return stage;
    }

    public static StageSlotDto Slot(int? stage, params UnitSpawnDto[] units) =>
        new() { stage = stage is { } s ? new StageId(s) : null, units = [.. units] };

    public static UnitSpawnDto Line(int unit, int min, int max) => new() { unit = new UnitId(unit), min = min, max = max };

    public static FloorDto Floor(int id, params StageSlotDto[] slots) => new()
    {
        id = new FloorId(id),
        name = "Floor" + id,
        cameraBg = "#101010",
        sky = "#8080a0",
        equator = "#606060",
        ground = "#202020",
        fog = "#101010",
        start = 10 + id,
        end = 50 + id,
        stages = [.. slots],
    };

    public static DungeonDto Dungeon(int id, int level, params int[] floors) =>
        new() { id = new DungeonId(id), dungeonName = "Dungeon" + id, level = level, floors = [.. floors.Select(static f => new FloorId(f))] };

    /// <summary>A coin, an orb and a heart, each with one drop clip of that length.</summary>
    public static IEnumerable<PickupDto> Pickups(float clipLength = 0.2f)
    {
        foreach (var kind in Enum.GetValues<ePickupKind>())
        {
            yield return new PickupDto
            {
                kind = kind,
                name = kind.ToString(),
                amount = kind switch { ePickupKind.Coin => 5, ePickupKind.Xp => 40, _ => 10 },
                model = [new ModelPartDto { name = "Gem", shape = ShapeKind.Sphere, color = "#ffd040", offset = [0f, 0.5f, 0f], scale = [0.3f, 0.3f, 0.3f] }],
                drops = [new ClipDto { name = "Drop0", length = clipLength, tracks = [new PoseTrackDto { target = "Gem", keys = [new PoseKeyDto { time = 0f }, new PoseKeyDto { time = clipLength, position = [0f, 1f, 0f] }] }] }],
                dropSound = new SynthDto { name = "drop", wave = Waveform.Sine, frequency = 600f, length = 0.05f },
                pickSound = new SynthDto { name = "pick", wave = Waveform.Sine, frequency = 900f, length = 0.05f },
            };
        }
    }
}
