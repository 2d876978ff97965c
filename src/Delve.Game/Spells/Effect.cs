using Delve.Engine;
using Delve.Game.Units;

namespace Delve.Game.Spells;

/// <summary>A timed scene object that a spell or attack places: it knows whom it acts on and who made it.</summary>
public class Effect : Behaviour
{
    public Unit? owner;
    public Unit? caster;
}
