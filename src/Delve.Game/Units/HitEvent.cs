using Delve.Game.Core;

namespace Delve.Game.Units;

/// <summary>What one health change did: asked, after armour, and really removed.</summary>
public struct HitEvent
{
    public bool isCrit;
    public float amount;
    public float actual;
    public float armorPass;
    public Unit target;
    public eHitType hitType;

    public HitEvent(Unit unit, float amount, eHitType hitType, bool isCrit)
    {
        this.isCrit = isCrit;
        this.amount = amount;
        actual = 0f;
        armorPass = 0f;
        target = unit;
        this.hitType = hitType;
    }
}
