using Delve.Engine;
using Delve.Game.Core;
using Delve.Game.Run;
using Delve.Game.Units;

namespace Delve.Game.Spells;

/// <summary>Units released around the caster as it dies; they join the stage before the caster leaves it.</summary>
public sealed class SpawnOnDeath : SpellData
{
    public Template<Unit>[] units = [];

    public override void OnDeath(Spell spell)
    {
        ArgumentNullException.ThrowIfNull(spell);
        var stage = SceneManager.ActiveStage;
        if (stage is null)
        {
            return;
        }

        var at = spell.Caster.Transform.Position;
        foreach (var unit in units)
        {
            if (!stage.HasRoom)
            {
                return;
            }

            stage.Spawn(unit, Helper.RandomPosCircle(at, 2f, 1f));
        }
    }
}
