namespace Delve.Game.Units;

/// <summary>Casts whenever the spell is ready.</summary>
public sealed class CastOnCD : SpellCasterAI
{
    protected override void OnTick()
    {
        if (spell!.IsReady)
        {
            spell.Cast();
        }
    }
}
