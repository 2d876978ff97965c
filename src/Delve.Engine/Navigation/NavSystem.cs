using System.Numerics;

namespace Delve.Engine.Navigation;

/// <summary>
/// Moves every enabled agent once a frame: plans paths (a budget per frame), steers along them,
/// avoids neighbours found through a spatial hash (so the cost grows with the number of agents,
/// not its square), separates overlapping agents by priority and keeps everyone on the surface.
/// Its buffers grow with the agent count and are reused, so a steady frame allocates nothing.
/// </summary>
public sealed class NavSystem : IWorldSystem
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

    // Spatial hash, rebuilt every frame by a counting sort.
    private int[] bucketStart = new int[65];
    private int[] bucketCursor = new int[64];
    private int[] sorted = new int[16];
    private int[] cellX = new int[16];
    private int[] cellZ = new int[16];

    // The same, laid out in bucket order so a query reads memory in a row.
    private Slot[] slots = new Slot[16];
    private bool[] sortedPushable = new bool[16];
    private int[] slotOf = new int[16];
    private Vector2[] newVelocity = new Vector2[16];
    private Vector2[] correction = new Vector2[16];
    private int hashMask = 63;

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
            for (var i = 0; i < n; i++)
            {
                agents[i].IsOnNavMesh = false;
                agents[i].VelocityXZ = Vector2.Zero;
            }

            return;
        }

        var maxRadius = 0f;
        for (var i = 0; i < n; i++)
        {
            Place(agents[i]);
            maxRadius = MathF.Max(maxRadius, agents[i].Radius);
        }

        // Searches are costly: each frame plans until its share of searched cells is used up, taking
        // turns from where the last frame stopped so no agent waits for ever.
        var budgetEnd = grid.Expanded + Math.Max(1, PathSearchCellsPerFrame);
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

            if (grid.Expanded >= budgetEnd)
            {
                planCursor = i;
                break;
            }

            Plan(a);
        }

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
                if (!grid.LineClear(a.Position.X, a.Position.Z, c.X, c.Z))
                {
                    a.PathDirty = true;
                }
            }

            a.Preferred = PreferredVelocity(a, dt);
        }

        BuildHash(n);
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
                // Land on the spot rather than step past it and come back.
                v = (landing - new Vector2(from.X, from.Z)) / dt;
                a.Arrived = true;
            }

            var to = Constrain(from, from + (new Vector3(v.X, 0f, v.Y) * dt));
            a.VelocityXZ = new Vector2(to.X - from.X, to.Z - from.Z) / dt;
            a.Position = to;
            slots[slotOf[i]].Position = new Vector2(to.X, to.Z);
        }

        Separate(n, maxRadius);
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

    /// <summary>Reads where the agent stands; a new surface or a move from outside puts it back on the floor.</summary>
    private void Place(NavAgent a)
    {
        var p = a.Transform.Position;
        if (a.SurfaceVersion == surfaceVersion && Vector3.DistanceSquared(p, a.LastWritten) < 1e-8f)
        {
            a.Position = a.LastWritten;
            return;
        }

        a.SurfaceVersion = surfaceVersion;
        if (grid!.Nearest(p, MaxSnapDistance, out var placed, out _))
        {
            a.Position = placed;
            a.IsOnNavMesh = true;
            a.PathDirty = a.HasDestination;
        }
        else
        {
            a.Position = p;
            a.IsOnNavMesh = false;
            a.VelocityXZ = Vector2.Zero;
        }

        a.LastWritten = a.Position;
    }

    /// <summary>Plans the agent's path: a straight line when it can, the old path with a new end when the goal only shifted, else a search.</summary>
    private void Plan(NavAgent a)
    {
        a.PathDirty = false;
        a.Arrived = false;
        if (!grid!.Nearest(a.DestinationPoint, float.MaxValue, out var goal, out _))
        {
            a.CornerCount = 0;
            a.CornerIndex = 0;
            return;
        }

        // A chased target moves a little between orders: keep the way there and only move its end.
        if (a.CornerCount > 1 && a.CornerIndex < a.CornerCount - 1
            && Vector3.DistanceSquared(goal, a.Corners[a.CornerCount - 1]) < PatchDistance * PatchDistance)
        {
            var before = a.Corners[a.CornerCount - 2];
            if (grid.LineClear(before.X, before.Z, goal.X, goal.Z) && !grid.LineClear(a.Position.X, a.Position.Z, goal.X, goal.Z))
            {
                a.Corners[a.CornerCount - 1] = goal;
                return;
            }
        }

        a.CornerIndex = 0;
        a.CornerCount = grid.FindPath(a.Position, goal, ref a.Corners);
    }

    private static bool LandsThisStep(NavAgent a, Vector2 v, float dt, out Vector2 landing)
    {
        landing = default;
        if (a.Arrived || !a.HasDestination || a.IsStopped || a.CornerCount == 0 || a.CornerIndex != a.CornerCount - 1)
        {
            return false;
        }

        var c = a.Corners[a.CornerIndex];
        var to = new Vector2(c.X - a.Position.X, c.Z - a.Position.Z);
        var d = to.Length();
        var left = d - a.StoppingDistance;
        if (left > (v.Length() * dt) + 1e-4f || Vector2.Dot(v, to) <= 0f)
        {
            return false;
        }

        landing = new Vector2(a.Position.X, a.Position.Z) + (d > 1e-6f ? to * (MathF.Max(0f, left) / d) : Vector2.Zero);
        return true;
    }

    private static Vector2 PreferredVelocity(NavAgent a, float dt)
    {
        if (a.Arrived && a.CornerCount > 0)
        {
            // Pushed away from where it stopped: walk back.
            var end = a.Corners[a.CornerCount - 1];
            if (Vector2.Distance(new Vector2(a.Position.X, a.Position.Z), new Vector2(end.X, end.Z)) > a.StoppingDistance + MathF.Max(0.1f, a.Radius * 0.5f))
            {
                a.Arrived = false;
                a.CornerIndex = a.CornerCount - 1;
            }
        }

        if (!a.HasDestination || a.IsStopped || a.CornerCount == 0 || a.Arrived)
        {
            return Vector2.Zero;
        }

        var p = new Vector2(a.Position.X, a.Position.Z);
        var reach = MathF.Max(0.1f, a.Speed * dt);
        while (a.CornerIndex < a.CornerCount - 1)
        {
            var c = a.Corners[a.CornerIndex];
            if (Vector2.Distance(p, new Vector2(c.X, c.Z)) > reach)
            {
                break;
            }

            a.CornerIndex++;
        }

        var corner = a.Corners[a.CornerIndex];
        var to = new Vector2(corner.X, corner.Z) - p;
        var d = to.Length();
        var speed = a.Speed;
        if (a.CornerIndex == a.CornerCount - 1)
        {
            var left = d - a.StoppingDistance;
            if (left <= 1e-3f)
            {
                a.Arrived = true;
                return Vector2.Zero;
            }

            // Slow down in time to stop on the spot, and never step past it.
            speed = MathF.Min(speed, MathF.Min(MathF.Sqrt(2f * a.Acceleration * left), left / dt));
        }

        return d > 1e-6f ? to * (speed / d) : Vector2.Zero;
    }

    /// <summary>Sidesteps the neighbours this agent would touch soon; less important ones are ignored.</summary>
    private Vector2 Steer(int self, NavAgent a, Vector2 want, float maxRadius)
    {
        var s = want.Length();
        var dir = want / s;
        var horizon = MathF.Max(0.05f, AvoidanceHorizon);
        var p = new Vector2(a.Position.X, a.Position.Z);
        // Only what lies along the way ahead matters: a circle round the middle of the look-ahead
        // covers it and every agent touching us, at less than half the area of one round us.
        var half = s * horizon * 0.5f;
        var count = Query(p + (dir * half), a.Radius + maxRadius + half + Margin, self);
        var steer = Vector2.Zero;
        Span<Vector2> contacts = stackalloc Vector2[MaxNeighbours];
        var touching = 0;
        for (var k = 0; k < count; k++)
        {
            ref readonly var b = ref slots[neighbours[k]];
            var priority = b.Priority;
            if (priority > a.AvoidancePriority)
            {
                continue;
            }

            var weight = priority < a.AvoidancePriority ? 1f : 0.5f;
            var rel = b.Position - p;
            var reach = a.Radius + b.Radius + Margin;
            var gap = rel.LengthSquared();
            if (gap < reach * reach && gap > 1e-10f)
            {
                // Already touching: do not push on into it, slide along instead.
                contacts[touching++] = rel / MathF.Sqrt(gap);
            }

            var vr = want - b.Velocity;
            var vr2 = vr.LengthSquared();
            if (vr2 < 1e-8f)
            {
                continue;
            }

            // Moving apart already: no need to divide to know it.
            var closing = Vector2.Dot(rel, vr);
            if (closing <= 0f)
            {
                continue;
            }

            var t = closing / vr2;
            if (t <= 0f || t > horizon)
            {
                continue;
            }

            var closest = rel - (vr * t);
            var d = closest.Length();
            if (d >= reach)
            {
                continue;
            }

            // Away from where the other will be; dead ahead, keep to the right.
            var away = d > 1e-4f ? -closest / d : new Vector2(dir.Y, -dir.X);
            steer += away * ((reach - d) / reach * (1f - (t / horizon)) * weight);
        }

        var result = want;
        if (steer != Vector2.Zero)
        {
            result += steer * (s * 2f);
            var len = result.Length();
            if (len > s)
            {
                result *= s / len;
            }
        }

        for (var k = 0; k < touching; k++)
        {
            var into = Vector2.Dot(result, contacts[k]);
            if (into > 0f)
            {
                result -= contacts[k] * into;
            }
        }

        return result;
    }

    /// <summary>Pushes overlapping agents apart: the less important one moves, equals share the way.</summary>
    private void Separate(int n, float maxRadius)
    {
        for (var i = 0; i < n; i++)
        {
            correction[i] = Vector2.Zero;
            var a = agents[i];
            if (!a.IsOnNavMesh || a.ObstacleAvoidance == ObstacleAvoidanceType.None)
            {
                continue;
            }

            var p = new Vector2(a.Position.X, a.Position.Z);
            var count = Query(p, a.Radius + maxRadius, i);
            for (var k = 0; k < count; k++)
            {
                var b = neighbours[k];
                ref readonly var slot = ref slots[b];
                var rel = p - slot.Position;
                var reach = a.Radius + slot.Radius;
                var gap = rel.LengthSquared();
                if (gap >= reach * reach)
                {
                    continue;
                }

                var dist = MathF.Sqrt(gap);
                var overlap = reach - dist;
                var priority = slot.Priority;
                float share;
                if (!sortedPushable[b])
                {
                    share = 1f;
                }
                else if (a.AvoidancePriority == priority)
                {
                    share = 0.5f;
                }
                else
                {
                    share = a.AvoidancePriority > priority ? 1f : 0f;
                }

                if (share == 0f)
                {
                    continue;
                }

                // Two agents on the very same spot part along a direction fixed by their order.
                var away = dist > 1e-5f ? rel / dist : (i < sorted[b] ? Vector2.UnitX : -Vector2.UnitX);
                correction[i] += away * (overlap * share);
            }
        }

        for (var i = 0; i < n; i++)
        {
            var c = correction[i];
            if (c == Vector2.Zero)
            {
                continue;
            }

            var a = agents[i];
            var len = c.Length();
            var most = MathF.Max(0.05f, a.Radius * 0.5f);
            c *= len > most ? most / len * 0.8f : 0.8f;
            a.Position = Constrain(a.Position, a.Position + new Vector3(c.X, 0f, c.Y));
        }
    }

    private void Write(NavAgent a, float dt)
    {
        if (!a.IsOnNavMesh)
        {
            return;
        }

        var placed = new Vector3(a.Position.X, grid!.HeightAt(a.Position.X, a.Position.Z, a.Position.Y), a.Position.Z);
        a.Position = placed;
        a.LastWritten = placed;
        var t = a.Transform;
        t.Position = placed;

        var v = a.VelocityXZ;
        if (!a.UpdateRotation || a.IsStopped || a.Arrived || !a.HasDestination || v.LengthSquared() < 0.0025f)
        {
            return;
        }

        // Turn towards the walking direction, no faster than the angular speed.
        var f = t.Forward;
        var current = MathF.Atan2(f.X, f.Z);
        var goal = MathF.Atan2(v.X, v.Y);
        var delta = goal - current;
        delta = MathF.IEEERemainder(delta, MathF.Tau);
        var most = a.AngularSpeed * (MathF.PI / 180f) * dt;
        delta = Math.Clamp(delta, -most, most);
        t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, current + delta);
    }

    /// <summary>A step from one walkable point towards another, sliding along the edge rather than leaving the floor.</summary>
    private Vector3 Constrain(Vector3 from, Vector3 to)
    {
        var g = grid!;
        if (g.IsWalkable(to.X, to.Z))
        {
            return to;
        }

        if (g.IsWalkable(to.X, from.Z))
        {
            return new Vector3(to.X, to.Y, from.Z);
        }

        if (g.IsWalkable(from.X, to.Z))
        {
            return new Vector3(from.X, to.Y, to.Z);
        }

        return from;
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

    private static int Hash(int x, int z) => (x * 73856093) ^ (z * 19349663);

    private void BuildHash(int n)
    {
        var buckets = hashMask + 1;
        Array.Clear(bucketStart, 0, buckets + 1);
        for (var i = 0; i < n; i++)
        {
            var p = agents[i].Position;
            var cx = (int)MathF.Floor(p.X / HashCell);
            var cz = (int)MathF.Floor(p.Z / HashCell);
            cellX[i] = cx;
            cellZ[i] = cz;
            bucketStart[(Hash(cx, cz) & hashMask) + 1]++;
        }

        for (var b = 0; b < buckets; b++)
        {
            bucketStart[b + 1] += bucketStart[b];
            bucketCursor[b] = bucketStart[b];
        }

        for (var i = 0; i < n; i++)
        {
            var k = bucketCursor[Hash(cellX[i], cellZ[i]) & hashMask]++;
            sorted[k] = i;
            var a = agents[i];
            slotOf[i] = k;
            slots[k] = new Slot
            {
                Position = new Vector2(a.Position.X, a.Position.Z),
                CellX = cellX[i],
                CellZ = cellZ[i],
                Velocity = a.VelocityXZ,
                Radius = a.Radius,
                Priority = a.AvoidancePriority,
            };
            sortedPushable[k] = a.IsOnNavMesh && a.ObstacleAvoidance != ObstacleAvoidanceType.None;
        }
    }

    /// <summary>
    /// Up to MaxNeighbours agents within the radius of the point, other than self, into the neighbour
    /// buffer: cells are visited from the middle outwards, so in a crowd the nearest ones are kept.
    /// </summary>
    private int Query(Vector2 p, float radius, int self)
    {
        var count = 0;
        var r2 = radius * radius;
        var x0 = (int)MathF.Floor((p.X - radius) / HashCell);
        var x1 = (int)MathF.Floor((p.X + radius) / HashCell);
        var z0 = (int)MathF.Floor((p.Y - radius) / HashCell);
        var z1 = (int)MathF.Floor((p.Y + radius) / HashCell);
        var mx = (int)MathF.Floor(p.X / HashCell);
        var mz = (int)MathF.Floor(p.Y / HashCell);
        var rings = Math.Max(Math.Max(mx - x0, x1 - mx), Math.Max(mz - z0, z1 - mz));
        for (var r = 0; r <= rings; r++)
        {
            for (var cz = Math.Max(z0, mz - r); cz <= Math.Min(z1, mz + r); cz++)
            {
                if (cz == mz - r || cz == mz + r)
                {
                    // Top or bottom row of the ring: every cell of it.
                    for (var cx = Math.Max(x0, mx - r); cx <= Math.Min(x1, mx + r); cx++)
                    {
                        if (Scan(cx, cz, p, r2, self, ref count))
                        {
                            return count;
                        }
                    }
                }
                else if ((mx - r >= x0 && Scan(mx - r, cz, p, r2, self, ref count))
                    || (mx + r <= x1 && Scan(mx + r, cz, p, r2, self, ref count)))
                {
                    // Other rows: only the ring's two side cells.
                    return count;
                }
            }
        }

        return count;
    }

    /// <summary>Adds the slots (bucket order) of one cell's agents; true once the buffer is full.</summary>
    private bool Scan(int cx, int cz, Vector2 p, float r2, int self, ref int count)
    {
        var b = Hash(cx, cz) & hashMask;
        var end = bucketStart[b + 1];
        for (var k = bucketStart[b]; k < end; k++)
        {
            // Other cells can share a bucket: take only this cell's agents.
            ref readonly var slot = ref slots[k];
            if (slot.CellX != cx || slot.CellZ != cz || Vector2.DistanceSquared(slot.Position, p) > r2)
            {
                continue;
            }

            if (sorted[k] == self)
            {
                continue;
            }

            neighbours[count++] = k;
            if (count == MaxNeighbours)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>What a neighbour query reads of one agent, side by side in one line of memory.</summary>
    private struct Slot
    {
        public Vector2 Position;
        public int CellX;
        public int CellZ;
        public Vector2 Velocity;
        public float Radius;
        public int Priority;
    }
}
