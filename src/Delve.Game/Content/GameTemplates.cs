using Delve.Engine;
using Delve.Engine.Audio;
using Delve.Game.Core;
using Delve.Game.Progress;
using Delve.Game.Run;
using Delve.Game.Spells;
using Delve.Game.Units;

namespace Delve.Game.Content;

/// <summary>The templates of one world: the factories of its scene objects.</summary>
public sealed class GameTemplates
{
    /// <summary>The hero of the home scene: a Hero and its stat sheet on one object.</summary>
    public Template<Hero> Hero { get; internal set; } = null!;

    /// <summary>The player unit's figure on its own, for the hero panel; none without a player unit.</summary>
    public Template? HeroModel { get; internal set; }

    /// <summary>Every unit template, in file order.</summary>
    public IReadOnlyList<UnitTemplate> Units { get; internal set; } = [];

    public IReadOnlyDictionary<ProjectileId, Template<Projectile>> Projectiles { get; internal set; } = new Dictionary<ProjectileId, Template<Projectile>>();

    public IReadOnlyDictionary<EffectId, Template<Effect>> Effects { get; internal set; } = new Dictionary<EffectId, Template<Effect>>();

    /// <summary>The first unit of the player's side: the hero's body in a run.</summary>
    public Template<Unit>? PlayerUnit => Units.FirstOrDefault(static u => u.Faction == eFaction.Player)?.Template;

    public Template<Unit> Unit(UnitId id) => Units.FirstOrDefault(u => u.Id == id)?.Template
        ?? throw new KeyNotFoundException($"There is no unit template with the id {id}.");

    /// <summary>The unit template of that name, or none: names come from code, which the checker cannot see.</summary>
    public Template<Unit>? FindUnit(string name) => Units.FirstOrDefault(u => u.Name == name)?.Template;

    /// <summary>The arena's enemy line, in order; every entry names a unit the checker found.</summary>
    public IReadOnlyList<Template<Unit>> ArenaEnemies { get; internal set; } = [];

    /// <summary>The arena's chests and props with where each stands.</summary>
    public IReadOnlyList<(Template<Unit> Template, System.Numerics.Vector3 Position)> ArenaPlaced { get; internal set; } = [];

    public IReadOnlyDictionary<StageId, Template<Stage>> Stages { get; internal set; } = new Dictionary<StageId, Template<Stage>>();

    public Template<PickAble>? Coin { get; internal set; }

    public Template<PickAble>? Xp { get; internal set; }

    public Template<PickAble>? Heart { get; internal set; }

    /// <summary>The run's background music, one loop long; none when the content has no notes.</summary>
    public SoundClip? Music { get; internal set; }
}
