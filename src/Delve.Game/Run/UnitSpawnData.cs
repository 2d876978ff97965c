using Delve.Engine;
using Delve.Game.Units;

namespace Delve.Game.Run;

/// <summary>One line of a stage's enemy list: which unit, and how many (max excluded).</summary>
public sealed class UnitSpawnData
{
    public Template<Unit>? unit;
    public int min;
    public int max;

    /// <summary>A fresh count from min up to but not including max; min when the two are equal.</summary>
    public int Number => min == max ? min : World.Current.Random.Range(min, max);
}
