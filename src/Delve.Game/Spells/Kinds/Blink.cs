using Delve.Game.Core;
using Delve.Game.Run;

namespace Delve.Game.Spells;

/// <summary>A teleport to a point at a set distance from the stage's path point.</summary>
public sealed class Blink : SpellData
{
    public float range;

    public override void OnStartCast(Spell spell)
    {
        ArgumentNullException.ThrowIfNull(spell);
        spell.InstantiateEffect(spell.Caster);
    }

    public override void OnCast(Spell spell)
    {
        ArgumentNullException.ThrowIfNull(spell);
        var stage = SceneManager.ActiveStage;
        if (stage is null)
        {
            return;
        }

        spell.Caster.Motor?.WrapTo(Helper.RandomPosCircle(stage.PathPoint, range, 1f));
    }
}
