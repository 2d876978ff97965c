using Delve.Game.Core;
using Delve.Game.Spells;

namespace Delve.Game.Units;

/// <summary>
/// An enemy's way of casting one spell without buttons: twice a second it decides whether to cast.
/// The spell itself refuses a cast it cannot pay for or that its caster is too busy for.
/// </summary>
public abstract class SpellCasterAI : UnitComponent
{
    public SpellData? data;
    public Spell? spell;
    private Action? tick;

    public override void Setup()
    {
        if (data is null)
        {
            return;
        }

        spell = owner.AddSpell(data);
        tick = Tick;
        FPSUpdate.OnSlowUpdate += tick;
        owner.OnDeath += OnOwnerDeath;
        OnStart();
    }

    protected virtual void OnStart()
    {
    }

    protected virtual void OnTick()
    {
    }

    protected override void OnDestroy() => UnBind();

    /// <summary>A dead unit never casts again, so its behaviours need not tick on until the scene ends.</summary>
    private void OnOwnerDeath(Unit unit) => UnBind();

    private void UnBind()
    {
        if (tick is not null)
        {
            FPSUpdate.OnSlowUpdate -= tick;
            tick = null;
            owner.OnDeath -= OnOwnerDeath;
        }
    }

    private void Tick()
    {
        // Not set up yet: the unit has not composed its parts.
        if (spell is null || owner.Health is null || owner.Brain is null)
        {
            return;
        }

        OnTick();
    }
}
