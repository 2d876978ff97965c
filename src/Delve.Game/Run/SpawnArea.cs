using System.Numerics;
using Delve.Engine;
using Delve.Game.Core;

namespace Delve.Game.Run;

/// <summary>Where a stage's units appear: a disc or a turned rectangle.</summary>
public sealed class SpawnArea : Behaviour
{
    public eSpawnerType spawnerType;
    public int radius;
    public int width;
    public int length;

    /// <summary>A fresh random spawn point.</summary>
    public Vector3 Point => spawnerType switch
    {
        eSpawnerType.Circle => Helper.RandomPosCircle(Transform.Position, radius, 0f),
        eSpawnerType.Rectangle => Helper.RandomPosRectangle(Transform, width, length),
        _ => Transform.Position,
    };
}
