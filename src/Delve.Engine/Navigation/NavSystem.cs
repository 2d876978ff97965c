using System.Numerics;

namespace Delve.Engine.Navigation;

/// <summary>
/// Moves every enabled agent once a frame: plans paths (a budget per frame), steers along them,
/// avoids neighbours found through a spatial hash (so the cost grows with the number of agents,
/// not its square), separates overlapping agents by priority and keeps everyone on the surface.
/// Its buffers grow with the agent count and are reused, so a steady frame allocates nothing.
/// </summary>
public sealed partial class NavSystem : IWorldSystem
{
    private const int MaxNeighbours = 16;
    private const float HashCell = 2f;
    private const float Margin = 0.05f;
    private const int SightCheckEvery = 8;
    private const float PatchDistance = 3f;

    private readonly List<NavArea> areas = [];
    private readonly List<NavAgent> agents = [];
    private readonly int[] neighbours = new int[MaxNeighbours];
    private NavSurface? surface;
    private NavGrid? grid;
    private int surfaceVersion;
    private long frame;
    private Vector3[] pathBuffer = new Vector3[8];
    private int planCursor;
    private Vector2[] newVelocity = new Vector2[16];
    private Vector2[] correction = new Vector2[16];

    public int Order => SystemOrder.Navigation;

    /// <summary>The surface agents walk on: the one built last and still enabled.</summary>
    public NavSurface? Surface => surface;

    public bool HasSurface => grid is not null;

    public int AgentCount => agents.Count;

    /// <summary>
    /// Cells path searches may expand in one frame; once used up, further plans wait for the next
    /// frame (a search already begun always finishes). Straight and patched paths cost nothing.
    /// </summary>
    public int PathSearchCellsPerFrame { get; set; } = 40_000;

    /// <summary>How far ahead, in seconds, agents look for neighbours they would touch.</summary>
    public float AvoidanceHorizon { get; set; } = 0.5f;

    /// <summary>Agents further than this from any walkable point cannot be placed or warped.</summary>
    public float MaxSnapDistance { get; set; } = 25f;

    /// <summary>Path searches run on the current surface so far (straight lines need none).</summary>
    public long PathSearches => grid?.Searches ?? 0;

    /// <summary>Cells those searches expanded.</summary>
    public long CellsSearched => grid?.Expanded ?? 0;

    internal IReadOnlyList<NavArea> ActiveAreas => areas;

    /// <summary>The walkable point nearest to the given one within maxDistance.</summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out Vector3 hit)
    {
        hit = point;
        return grid is not null && grid.Nearest(point, maxDistance, out hit, out _);
    }

    /// <summary>Fills corners with the path from one point to another (both moved onto the surface first).</summary>
    public bool CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        corners.Clear();
        if (grid is null || !grid.Nearest(from, MaxSnapDistance, out var start, out _) || !grid.Nearest(to, float.MaxValue, out var goal, out _))
        {
            return false;
        }

        var n = grid.FindPath(start, goal, ref pathBuffer);
        for (var i = 0; i < n; i++)
        {
            corners.Add(pathBuffer[i]);
        }

        return n > 0;
    }

    /// <summary>One frame of every agent, phase by phase.</summary>
    public void Step(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var dt = world.Time.DeltaTime;
        frame++;
        var n = agents.Count;
        if (dt <= 0f || n == 0)
        {
            return;
        }

        EnsureCapacity(n);
        if (grid is null)
        {
            StandStill(n);
            return;
        }

        var maxRadius = PlaceAll(n);
        PlanPaths(grid, n);
        ChoosePreferredVelocities(grid, n, dt);
        BuildHash(n);
        SteerAll(n, dt, maxRadius);
        MoveAll(n, dt);
        Separate(n, maxRadius);
        WriteAll(n, dt);
    }

    /// <summary>Without a surface nobody is on the floor and nobody moves.</summary>
    private void StandStill(int n)
    {
        for (var i = 0; i < n; i++)
        {
            agents[i].IsOnNavMesh = false;
            agents[i].VelocityXZ = Vector2.Zero;
        }
    }

    /// <summary>Puts every agent on the floor; the widest radius bounds the neighbour searches.</summary>
    private float PlaceAll(int n)
    {
        var maxRadius = 0f;
        for (var i = 0; i < n; i++)
        {
            Place(agents[i]);
            maxRadius = MathF.Max(maxRadius, agents[i].Radius);
        }

        return maxRadius;
    }

    /// <summary>
    /// Searches are costly: each frame plans until its share of searched cells is used up, taking
    /// turns from where the last frame stopped so no agent waits for ever.
    /// </summary>
    private void PlanPaths(NavGrid baked, int n)
    {
        var budgetEnd = baked.Expanded + Math.Max(1, PathSearchCellsPerFrame);
        if (planCursor >= n)
        {
            planCursor = 0;
        }

        for (var k = 0; k < n; k++)
        {
            var i = (planCursor + k) % n;
            var a = agents[i];
            if (!a.IsOnNavMesh || !a.HasDestination || !a.PathDirty)
            {
                continue;
            }

            if (baked.Expanded >= budgetEnd)
            {
                planCursor = i;
                break;
            }

            Plan(a);
        }
    }

    /// <summary>Where each agent would go if it were alone, re-planning those a crowd pushed out of sight of their path.</summary>
    private void ChoosePreferredVelocities(NavGrid baked, int n, float dt)
    {
        for (var i = 0; i < n; i++)
        {
            var a = agents[i];
            if (!a.IsOnNavMesh)
            {
                a.Preferred = Vector2.Zero;
                continue;
            }

            if (!a.PathDirty && a.CornerCount > 0 && !a.Arrived && (i + frame) % SightCheckEvery == 0)
            {
                // Pushed off the line by a crowd: if the next corner is out of sight, plan again.
                var c = a.Corners[a.CornerIndex];
                if (!baked.LineClear(a.Position.X, a.Position.Z, c.X, c.Z))
                {
                    a.PathDirty = true;
                }
            }

            a.Preferred = PreferredVelocity(a, dt);
        }
    }

    /// <summary>Turns each wish into a velocity that avoids the neighbours, within the agent's acceleration.</summary>
    private void SteerAll(int n, float dt, float maxRadius)
    {
        for (var i = 0; i < n; i++)
        {
            var a = agents[i];
            var want = a.Preferred;
            if (a.ObstacleAvoidance != ObstacleAvoidanceType.None && want.LengthSquared() > 1e-8f)
            {
                want = Steer(i, a, want, maxRadius);
            }

            var change = want - a.VelocityXZ;
            var most = a.Acceleration * dt;
            var size = change.Length();
            if (size > most)
            {
                change *= most / size;
            }

            newVelocity[i] = a.VelocityXZ + change;
        }
    }

    /// <summary>Moves every agent by its new velocity, kept on the floor, landing on its spot rather than past it.</summary>
    private void MoveAll(int n, float dt)
    {
        for (var i = 0; i < n; i++)
        {
            var a = agents[i];
            if (!a.IsOnNavMesh)
            {
                continue;
            }

            var from = a.Position;
            var v = a.Arrived ? Vector2.Zero : newVelocity[i];
            if (LandsThisStep(a, v, dt, out var landing))
            {
                v = (landing - new Vector2(from.X, from.Z)) / dt;
                a.Arrived = true;
            }

            var to = Constrain(from, from + (new Vector3(v.X, 0f, v.Y) * dt));
            a.VelocityXZ = new Vector2(to.X - from.X, to.Z - from.Z) / dt;
            a.Position = to;
            slots[slotOf[i]].Position = new Vector2(to.X, to.Z);
        }
    }

    private void WriteAll(int n, float dt)
    {
        for (var i = 0; i < n; i++)
        {
            Write(agents[i], dt);
        }
    }

    internal void AddArea(NavArea area)
    {
        if (!areas.Contains(area))
        {
            areas.Add(area);
        }
    }

    internal void RemoveArea(NavArea area) => areas.Remove(area);

    internal void Use(NavSurface built)
    {
        surface = built;
        grid = built.Grid;
        surfaceVersion++;
    }

    internal void Forget(NavSurface gone)
    {
        if (surface == gone)
        {
            surface = null;
            grid = null;
            surfaceVersion++;
        }
    }

    internal void Register(NavAgent agent)
    {
        if (agent.SystemIndex >= 0)
        {
            return;
        }

        agent.SystemIndex = agents.Count;
        agent.SurfaceVersion = -1;
        agents.Add(agent);
    }

    internal void Unregister(NavAgent agent)
    {
        var i = agent.SystemIndex;
        if (i < 0)
        {
            return;
        }

        var last = agents.Count - 1;
        agents[i] = agents[last];
        agents[i].SystemIndex = i;
        agents.RemoveAt(last);
        agent.SystemIndex = -1;
        agent.IsOnNavMesh = false;
    }

    internal bool Warp(NavAgent agent, Vector3 point)
    {
        if (grid is null || !grid.Nearest(point, MaxSnapDistance, out var placed, out _))
        {
            return false;
        }

        agent.Position = placed;
        agent.LastWritten = placed;
        agent.VelocityXZ = Vector2.Zero;
        agent.SurfaceVersion = surfaceVersion;
        agent.IsOnNavMesh = true;
        agent.PathDirty = agent.HasDestination;
        agent.CornerCount = 0;
        agent.Transform.Position = placed;
        return true;
    }

    private void EnsureCapacity(int n)
    {
        if (sorted.Length < n)
        {
            var size = Math.Max(n, sorted.Length * 2);
            sorted = new int[size];
            cellX = new int[size];
            cellZ = new int[size];
            slots = new Slot[size];
            sortedPushable = new bool[size];
            slotOf = new int[size];
            newVelocity = new Vector2[size];
            correction = new Vector2[size];
        }

        var table = 64;
        while (table < n * 2)
        {
            table *= 2;
        }

        if (bucketCursor.Length < table)
        {
            bucketCursor = new int[table];
            bucketStart = new int[table + 1];
        }

        hashMask = table - 1;
    }
}
