namespace Delve.Game.Units;

/// <summary>Casts while the unit's health is under a share of its maximum.</summary>
public sealed class CastOnHp : SpellCasterAI
{
    public float hpPercent;

    protected override void OnTick()
    {
        var health = owner.Health!;
        if (health.Value < health.Max * hpPercent * 0.01f)
        {
            spell!.Cast();
        }
    }
}
