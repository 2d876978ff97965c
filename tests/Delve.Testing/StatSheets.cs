using Delve.Engine;
using Delve.Game.Core;
using Delve.Game.StatModel;

namespace Delve.Testing;

/// <summary>Stat sheets on their own objects, every stat at one base value.</summary>
public static class StatSheets
{
    public static Stats Uniform(World world, eUnitType type = eUnitType.Normal, float all = 1f)
    {
        ArgumentNullException.ThrowIfNull(world);
        var stats = world.CreateObject("unit").AddComponent<Stats>();
        stats.unitType = type;
        foreach (var t in Enum.GetValues<eStatType>())
        {
            stats.GetStat(t)!.BaseValue = all;
        }

        return stats;
    }
}
