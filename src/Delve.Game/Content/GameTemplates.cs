using Delve.Engine;
using Delve.Game.Core;
using Delve.Game.Progress;
using Delve.Game.Spells;
using Delve.Game.Units;

namespace Delve.Game.Content;

/// <summary>The templates of one world: the factories of its scene objects.</summary>
public sealed class GameTemplates
{
    /// <summary>The hero of the home scene: a Hero and its stat sheet on one object.</summary>
    public Template<Hero> Hero { get; internal set; } = null!;

    /// <summary>Every unit template, in file order.</summary>
    public IReadOnlyList<UnitTemplate> Units { get; internal set; } = [];

    public IReadOnlyDictionary<ProjectileId, Template<Projectile>> Projectiles { get; internal set; } = new Dictionary<ProjectileId, Template<Projectile>>();

    public IReadOnlyDictionary<EffectId, Template<Effect>> Effects { get; internal set; } = new Dictionary<EffectId, Template<Effect>>();

    /// <summary>The first unit of the player's side: the hero's body in a run.</summary>
    public Template<Unit>? PlayerUnit => Units.FirstOrDefault(static u => u.Faction == eFaction.Player)?.Template;

    public Template<Unit> Unit(UnitId id) => Units.FirstOrDefault(u => u.Id == id)?.Template
        ?? throw new KeyNotFoundException($"There is no unit template with the id {id}.");

    /// <summary>The first unit template of that name.</summary>
    public Template<Unit> Unit(string name) => Units.FirstOrDefault(u => u.Name == name)?.Template
        ?? throw new KeyNotFoundException($"There is no unit template named '{name}'.");
}
