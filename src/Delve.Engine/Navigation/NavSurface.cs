using System.Numerics;

namespace Delve.Engine.Navigation;

/// <summary>Which walkable areas a surface collects when it is built.</summary>
public enum CollectObjects
{
    /// <summary>Every active area in the world.</summary>
    All = 0,

    /// <summary>Only the active areas on this object and below it.</summary>
    Children = 1,
}

/// <summary>
/// The walkable surface. Built at run time from walkable areas, and built again whenever the floor
/// changes; agents re-plan on the new surface. The most recently built surface is the one agents walk.
/// </summary>
public sealed class NavSurface : Behaviour
{
    private readonly List<WalkableArea> collected = [];

    /// <summary>Side of one cell of the baked grid, world units: smaller is finer and costlier.</summary>
    public float CellSize { get; set; } = 0.25f;

    /// <summary>How far agent centres keep from the floor's edge.</summary>
    public float AgentRadius { get; set; } = 0.5f;

    public CollectObjects CollectObjects { get; set; } = CollectObjects.All;

    public bool IsBuilt => Grid is not null;

    /// <summary>Areas given in code, baked along with the collected ones.</summary>
    public List<WalkableArea> Areas { get; } = [];

    internal NavGrid? Grid { get; private set; }

    /// <summary>Bakes the surface from the areas in Areas plus the active NavArea components.</summary>
    public void BuildNavMesh()
    {
        collected.Clear();
        collected.AddRange(Areas);
        foreach (var area in World.Navigation.ActiveAreas)
        {
            if (CollectObjects == CollectObjects.All || IsBelowMe(area.Transform))
            {
                collected.Add(area.ToWalkableArea());
            }
        }

        Grid = NavGrid.Bake(collected, CellSize, AgentRadius, Grid);
        World.Navigation.Use(this);
    }

    /// <summary>Bakes exactly these areas (collected ones are ignored).</summary>
    public void Build(IReadOnlyList<WalkableArea> areas)
    {
        ArgumentNullException.ThrowIfNull(areas);
        Grid = NavGrid.Bake(areas, CellSize, AgentRadius, Grid);
        World.Navigation.Use(this);
    }

    public bool IsWalkable(Vector3 point) => Grid is not null && Grid.IsWalkable(point.X, point.Z);

    /// <summary>The walkable point nearest to the given one, within maxDistance, on the floor.</summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out Vector3 hit)
    {
        hit = point;
        return Grid is not null && Grid.Nearest(point, maxDistance, out hit, out _);
    }

    protected override void OnEnable()
    {
        if (Grid is not null)
        {
            World.Navigation.Use(this);
        }
    }

    protected override void OnDisable() => World.Navigation.Forget(this);

    private bool IsBelowMe(Transform t)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            if (p == Transform)
            {
                return true;
            }
        }

        return false;
    }
}
