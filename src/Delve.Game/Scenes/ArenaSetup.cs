using System.Numerics;

namespace Delve.Game.Scenes;

/// <summary>
/// How the arena is laid out: the floor, where the player stands, and the enemies, placed in a
/// spiral around their centre. The default is the shipped fight: the content's enemy line.
/// </summary>
public sealed record ArenaSetup
{
    public Vector2 FloorSize { get; init; } = new(14f, 24f);

    public Vector3 PlayerStart { get; init; } = new(0f, 0f, -7f);

    /// <summary>Enemies by template name, in place of the content's enemy line (tests and benches).</summary>
    public IReadOnlyList<string>? Enemies { get; init; }

    /// <summary>Chests and props by template name and place, in place of the content's (tests and benches).</summary>
    public IReadOnlyList<(string Name, Vector3 Position)>? Placed { get; init; }

    /// <summary>Where summoned units appear: circles of radius 2 on the floor.</summary>
    public IReadOnlyList<Vector3> SpawnAreas { get; init; } = [new Vector3(-4f, 0f, 9f), new Vector3(4f, 0f, 9f)];

    /// <summary>The player casts each of its spells as soon as it is ready and an enemy is near (the arena has no spell buttons).</summary>
    public bool AutoCast { get; init; } = true;

    public Vector3 EnemyCenter { get; init; } = new(0f, 0f, 5f);

    /// <summary>Distance between neighbours of the spiral.</summary>
    public float EnemySpacing { get; init; } = 1.9f;

    /// <summary>The spiral leaves a hole of this radius around its centre.</summary>
    public float EnemyHole { get; init; }

    /// <summary>Where the enemies walk while nothing is in sight; the player's start by default.</summary>
    public Vector3? PathPoint { get; init; }

    /// <summary>The middle of the floor, which the camera looks at.</summary>
    public Vector3 FloorCenter { get; init; } = new(0f, 0f, -0.5f);

    /// <summary>The i-th point of a spiral of even density around a centre, leaving a hole.</summary>
    public Vector3 EnemyPosition(int i)
    {
        var skip = EnemyHole > 0f ? MathF.Ceiling(EnemyHole * EnemyHole / (EnemySpacing * EnemySpacing)) : 0f;
        var r = EnemySpacing * MathF.Sqrt(i + skip + 0.5f) * 0.6f;
        var a = i * 2.39996f;
        return EnemyCenter + new Vector3(r * MathF.Cos(a), 0f, r * MathF.Sin(a));
    }
}
