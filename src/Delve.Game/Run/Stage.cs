using System.Numerics;
using Delve.Engine;
using Delve.Game.Units;

namespace Delve.Game.Run;

/// <summary>One piece of a floor: its path point, exits, spawn areas, and the lists of its living enemies and props.</summary>
public class Stage : Behaviour
{
    /// <summary>
    /// Summons and splits stop while a stage holds this many living enemies: content that calls
    /// faster than the hero kills must not fill memory. A shipped stage stays far below it.
    /// </summary>
    public const int MaxLivingEnemies = 256;

    public readonly List<Unit> enemies = [];
    public readonly List<Unit> props = [];
    public Transform? path;
    public Transform[] ends = [];
    public SpawnArea[] spawners = [];

    /// <summary>Raised each time a death empties the enemy list.</summary>
    public event Action? OnFinish;

    /// <summary>Raised for every enemy of the list that dies, before the list's end is told.</summary>
    public event Action<Unit>? OnKill;

    public Vector3 PathPoint => (path ?? Transform).Position;

    /// <summary>One exit marker, drawn anew at every read.</summary>
    public Transform End => ends.Length == 0 ? Transform : ends[World.Random.Range(0, ends.Length)];

    /// <summary>Whether a summon or a split may add one more enemy.</summary>
    public bool HasRoom => enemies.Count < MaxLivingEnemies;

    public Unit SpawnPlayer(Template<Unit> template) =>
        template.Instantiate(World, Transform.Position, Quaternion.Identity);

    /// <summary>Spawns one line of units, each at a point of a spawn area drawn on its own.</summary>
    public void Spawn(UnitSpawnData line) => Spawn(line, bounded: false);

    /// <summary>A line called in by a spell: as Spawn, but only while the stage has room.</summary>
    public void Summon(UnitSpawnData line) => Spawn(line, bounded: true);

    private void Spawn(UnitSpawnData line, bool bounded)
    {
        ArgumentNullException.ThrowIfNull(line);
        if (line.unit is null || spawners.Length == 0)
        {
            return;
        }

        var n = line.Number;
        for (var i = 0; i < n && (!bounded || HasRoom); i++)
        {
            var area = spawners[World.Random.Range(0, spawners.Length)];
            Spawn(line.unit, area.Point);
        }
    }

    public Unit Spawn(Template<Unit> template, Vector3 position)
    {
        var unit = template.Instantiate(World, position, Quaternion.Identity, Transform);
        AddEnemies(unit);
        return unit;
    }

    public void AddEnemies(Unit unit)
    {
        enemies.Add(unit);
        unit.OnDeath += RemoveEnemies;
    }

    public void AddProps(Unit unit)
    {
        props.Add(unit);
        unit.OnDeath += RemoveProps;
    }

    private void RemoveEnemies(Unit unit)
    {
        unit.OnDeath -= RemoveEnemies;
        enemies.Remove(unit);
        OnKill?.Invoke(unit);
        if (enemies.Count == 0)
        {
            OnFinishHandler();
        }
    }

    private void RemoveProps(Unit unit) => props.Remove(unit);

    private void OnFinishHandler() => OnFinish?.Invoke();
}
