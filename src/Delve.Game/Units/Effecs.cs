using Delve.Engine;

namespace Delve.Game.Units;

/// <summary>The effect and particle templates of a unit. Any of them may be missing.</summary>
public struct Effecs
{
    /// <summary>Put on a target a melee bash stuns.</summary>
    public Template? bashEffect;

    /// <summary>Played where the unit dies.</summary>
    public Template? deathParticle;

    /// <summary>Played at the hit anchor when the unit takes damage and lives.</summary>
    public Template? hitParticle;
}
