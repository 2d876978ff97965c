using System.Numerics;
using Delve.Engine;
using Delve.Engine.Rendering;
using Delve.Game.Progress;
using Delve.Game.Run;

namespace Delve.Game.Scenes;

/// <summary>
/// A dungeon of the home row as a small keep that shows what waits inside: it stands on the first
/// floor's ground in that floor's fog, its tiers wear its floors' light from the way in at the
/// bottom to the deepest floor at the top, its windows glow with their fog and its gate opens on
/// the dark behind the first floor. It has a tier and a gold stud for every level.
/// </summary>
public static class DungeonModel
{
    public const int MaxTiers = 6;

    /// <summary>How many studs the plinth has room for.</summary>
    public const int MaxStuds = 10;

    public static readonly Color Stud = new(0.95f, 0.78f, 0.3f);

    private const float TierHeight = 0.9f;

    /// <summary>The colours of a dungeon without floors.</summary>
    private static FloorData Plain() => new()
    {
        cameraBg = new Color(0.06f, 0.06f, 0.07f),
        sky = new Color(0.62f, 0.6f, 0.58f),
        equator = new Color(0.42f, 0.41f, 0.4f),
        ground = new Color(0.2f, 0.19f, 0.18f),
        fog = new Color(0.08f, 0.08f, 0.09f),
    };

    /// <summary>Tiers of the keep: one for each dungeon level, at least one and at most six.</summary>
    public static int Tiers(DungeonData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return Math.Clamp(data.level, 1, MaxTiers);
    }

    /// <summary>The floor whose colours a tier wears: the first floors low, the deepest at the top.</summary>
    public static FloorData FloorOf(DungeonData data, int tier)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.floors.Length == 0)
        {
            return Plain();
        }

        var tiers = Tiers(data);
        return data.floors[Math.Clamp(tier * data.floors.Length / tiers, 0, data.floors.Length - 1)];
    }

    /// <summary>Stone lit by a floor's light from the horizon and from above, and its trim in the light from above.</summary>
    public static (Color Stone, Color Trim) Colors(FloorData floor)
    {
        ArgumentNullException.ThrowIfNull(floor);
        var stone = Color.Lerp(floor.equator, floor.sky, 0.3f);
        return (Lift(stone, 0.7f), Lift(floor.sky, 0.92f));
    }

    public static void Build(GameObject root, DungeonData data)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(data);
        var first = FloorOf(data, 0);
        var deepest = data.floors.Length > 0 ? data.floors[^1] : first;
        var (stone, trim) = Colors(first);
        var shape = root.AddComponent<ShapeRenderer>();
        // The ground the keep stands on, ringed by the first floor's fog.
        shape.Add(ShapeKind.Cylinder, Lift(first.fog, 0.32f), new Vector3(0f, 0.04f, 0f), new Vector3(7.6f, 0.08f, 7.6f));
        shape.Add(ShapeKind.Cylinder, Lift(first.ground, 0.4f), new Vector3(0f, 0.15f, 0f), new Vector3(6.5f, 0.15f, 6.5f));
        shape.Add(ShapeKind.Box, stone, new Vector3(0f, 0.55f, 0f), new Vector3(5f, 0.8f, 4f));
        Studs(shape, data.level);

        var tiers = Tiers(data);
        var y = 0.95f;
        var width = 3.4f;
        for (var i = 0; i < tiers; i++)
        {
            var floor = FloorOf(data, i);
            var (tierStone, tierTrim) = Colors(floor);
            var depth = width * 0.8f;
            shape.Add(ShapeKind.Box, tierStone, new Vector3(0f, y + (TierHeight / 2f), 0f), new Vector3(width, TierHeight, depth));
            // A band of trim under each tier, and the tier's windows lit by its floor's fog.
            shape.Add(ShapeKind.Box, tierTrim, new Vector3(0f, y + 0.04f, 0f), new Vector3(width + 0.12f, 0.08f, depth + 0.12f));
            var glow = Lift(floor.fog, 0.85f);
            foreach (var x in new[] { -width * 0.25f, width * 0.25f })
            {
                shape.Add(ShapeKind.Box, glow, new Vector3(x, y + (TierHeight * 0.55f), (-depth / 2f) - 0.01f), new Vector3(0.28f, 0.36f, 0.04f));
            }

            // Battlements on the corners of each tier.
            var h = width / 2f;
            foreach (var (cx, cz) in new[] { (-h, -h * 0.8f), (h, -h * 0.8f), (-h, h * 0.8f), (h, h * 0.8f) })
            {
                shape.Add(ShapeKind.Box, tierTrim, new Vector3(cx * 0.9f, y + TierHeight + 0.15f, cz * 0.9f), new Vector3(0.35f, 0.3f, 0.35f));
            }

            y += TierHeight;
            width *= 0.84f;
        }

        shape.Add(ShapeKind.Cone, Lift(Color.Lerp(deepest.equator, deepest.ground, 0.4f), 0.42f), new Vector3(0f, y + 0.7f, 0f), new Vector3(width * 1.15f, 1.4f, width * 1.15f));
        // The gate, facing the camera: the dark of the first floor behind a frame of its trim.
        shape.Add(ShapeKind.Box, trim, new Vector3(0f, 0.78f, -2.02f), new Vector3(1.24f, 1.34f, 0.04f));
        shape.Add(ShapeKind.Box, Lift(first.cameraBg, 0.1f), new Vector3(0f, 0.75f, -2.05f), new Vector3(1f, 1.2f, 0.05f));
    }

    /// <summary>One gold stud for each level along the plinth's front edge.</summary>
    private static void Studs(ShapeRenderer shape, int level)
    {
        var n = Math.Clamp(level, 0, MaxStuds);
        for (var i = 0; i < n; i++)
        {
            var x = (i - ((n - 1) / 2f)) * 0.46f;
            shape.Add(ShapeKind.Sphere, Stud, new Vector3(x, 0.34f, -2.8f), new Vector3(0.32f, 0.32f, 0.32f));
        }
    }

    /// <summary>The colour's hue at this brightness of its strongest channel: dark fog shows what tint it has.</summary>
    private static Color Lift(Color c, float brightness)
    {
        var max = MathF.Max(c.R, MathF.Max(c.G, c.B));
        if (max <= 0.001f)
        {
            return new Color(brightness, brightness, brightness);
        }

        var k = brightness / max;
        return new Color(MathF.Min(c.R * k, 1f), MathF.Min(c.G * k, 1f), MathF.Min(c.B * k, 1f));
    }
}
