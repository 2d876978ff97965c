using Delve.Engine;
using Delve.Game.Core;
using Delve.Game.Run;

namespace Delve.Game.Units;

/// <summary>Finds what a unit may hit: enemies look only for the player, everyone else for the active stage's enemies.</summary>
public sealed class Detector
{
    private readonly eFaction faction;
    private readonly Transform transform;
    private readonly List<Unit> found = [];

    public Detector(Unit owner)
    {
        faction = owner.faction;
        transform = owner.Transform;
    }

    /// <summary>A detector of its own, for effects that search from their own place.</summary>
    public Detector(Transform transform, eFaction faction)
    {
        this.faction = faction;
        this.transform = transform;
    }

    public Unit? GetTarget(float range) => faction == eFaction.Enemy ? GetPlayer(range) : Closest(range);

    /// <summary>Every target within range (inclusive), in list order; never null.</summary>
    public Unit[] GetTargets(float range, bool includeProps)
    {
        if (faction == eFaction.Enemy)
        {
            var player = GetPlayer(range);
            return player is null ? [] : [player];
        }

        var stage = SceneManager.ActiveStage;
        if (stage is null)
        {
            return [];
        }

        found.Clear();
        var position = transform.Position;
        Collect(stage.enemies, position, range);
        if (includeProps)
        {
            Collect(stage.props, position, range);
        }

        var result = found.ToArray();
        found.Clear();
        return result;
    }

    private void Collect(List<Unit> units, System.Numerics.Vector3 position, float range)
    {
        for (var i = 0; i < units.Count; i++)
        {
            if (units[i].Distance(position, range))
            {
                found.Add(units[i]);
            }
        }
    }

    private Unit? GetPlayer(float range)
    {
        var player = SceneManager.Player;
        if (player is null || !player.IsAlive || player.IsDead)
        {
            return null;
        }

        return player.Distance(transform.Position) < range ? player : null;
    }

    private Unit? Closest(float range)
    {
        var stage = SceneManager.ActiveStage;
        if (stage is null)
        {
            return null;
        }

        // The list is not changed by distance checks, so walking it in place is the same as walking a copy.
        var enemies = stage.enemies;
        var position = transform.Position;
        var best = range;
        Unit? result = null;
        for (var i = 0; i < enemies.Count; i++)
        {
            var d = enemies[i].Distance(position);
            if (d < best)
            {
                result = enemies[i];
                best = d;
            }
        }

        return result;
    }
}
