using System.Numerics;
using Delve.Engine;
using Delve.Engine.Rendering;
using Delve.Game.Progress;

namespace Delve.Game.Scenes;

/// <summary>
/// A dungeon of the home row as a small keep: its stone takes the dungeon's colours, and it grows a
/// tier for every few levels, so a harder dungeon stands taller.
/// </summary>
public static class DungeonModel
{
    private static readonly Color[] Stones =
    [
        new(0.46f, 0.44f, 0.42f),
        new(0.36f, 0.46f, 0.34f),
        new(0.58f, 0.5f, 0.36f),
        new(0.42f, 0.5f, 0.6f),
        new(0.55f, 0.3f, 0.26f),
        new(0.4f, 0.34f, 0.5f),
    ];

    /// <summary>Tiers of the keep: one, and one more for every three dungeon levels, at most six.</summary>
    public static int Tiers(DungeonData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return 1 + Math.Clamp(data.level / 3, 0, 5);
    }

    /// <summary>The stone and the trim of the keep.</summary>
    public static (Color Stone, Color Trim) Colors(DungeonData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var stone = Stones[(int)((uint)data.id % (uint)Stones.Length)];
        return (stone, Color.Lerp(stone, Color.White, 0.35f));
    }

    public static void Build(GameObject root, DungeonData data)
    {
        ArgumentNullException.ThrowIfNull(root);
        var (stone, trim) = Colors(data);
        var dark = Color.Lerp(stone, Color.Black, 0.45f);
        var shape = root.AddComponent<ShapeRenderer>();
        shape.Add(ShapeKind.Cylinder, dark, new Vector3(0f, 0.15f, 0f), new Vector3(6.5f, 0.15f, 6.5f));
        shape.Add(ShapeKind.Box, stone, new Vector3(0f, 0.55f, 0f), new Vector3(5f, 0.8f, 4f));
        var tiers = Tiers(data);
        var y = 0.95f;
        var width = 3.4f;
        for (var i = 0; i < tiers; i++)
        {
            var height = 1.1f;
            shape.Add(ShapeKind.Box, i % 2 == 0 ? stone : trim, new Vector3(0f, y + (height / 2f), 0f), new Vector3(width, height, width * 0.8f));
            // Battlements on the corners of each tier.
            var h = width / 2f;
            foreach (var (x, z) in new[] { (-h, -h * 0.8f), (h, -h * 0.8f), (-h, h * 0.8f), (h, h * 0.8f) })
            {
                shape.Add(ShapeKind.Box, trim, new Vector3(x * 0.9f, y + height + 0.15f, z * 0.9f), new Vector3(0.35f, 0.3f, 0.35f));
            }

            y += height;
            width *= 0.82f;
        }

        shape.Add(ShapeKind.Cone, dark, new Vector3(0f, y + 0.7f, 0f), new Vector3(width * 1.15f, 1.4f, width * 1.15f));
        // The gate, facing the camera.
        shape.Add(ShapeKind.Box, new Color(0.08f, 0.06f, 0.05f), new Vector3(0f, 0.75f, -2.02f), new Vector3(1f, 1.2f, 0.05f));
    }
}
