using Delve.Game.Core;
using Delve.Game.Run;
using Delve.Game.Units;

namespace Delve.Game.Simulation;

/// <summary>
/// The kills of a stage, for reports. A dead unit stays in its stage, put away, until the floor
/// goes, so counting the dead counts summoned and split units too, which come and go from the
/// stage's list of the living.
/// </summary>
public static class Fallen
{
    /// <summary>Dead enemies and chests of the stage; props do not count.</summary>
    public static int Enemies(Stage stage)
    {
        ArgumentNullException.ThrowIfNull(stage);
        var dead = 0;
        foreach (var unit in stage.GetComponentsInChildren<Unit>(includeInactive: true))
        {
            if (unit is not Props && unit.faction == eFaction.Enemy && unit.IsDead)
            {
                dead++;
            }
        }

        return dead;
    }
}
