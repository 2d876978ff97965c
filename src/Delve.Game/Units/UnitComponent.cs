using Delve.Engine;

namespace Delve.Game.Units;

/// <summary>A component of a unit's object that knows its unit and sets itself up when it is made.</summary>
public abstract class UnitComponent : Behaviour
{
    protected Unit owner = null!;

    public Unit Owner => owner;

    /// <summary>Runs right after the owner is found, so a component added to a live unit is ready at once.</summary>
    public virtual void Setup()
    {
    }

    protected override void Awake()
    {
        owner = GetComponent<Unit>() ?? throw new InvalidOperationException(
            $"{GetType().Name} on '{Name}' needs a Unit on the same object.");
        Setup();
    }
}
