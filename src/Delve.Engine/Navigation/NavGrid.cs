using System.Numerics;

namespace Delve.Engine.Navigation;

/// <summary>
/// The baked surface: a square grid over the union of the walkable areas, shrunk by the agent
/// radius so centres stay that far from every edge. Paths are A* over the cells, pulled taut by
/// line-of-sight tests. All search buffers are made at bake time, so queries allocate nothing.
/// </summary>
internal sealed class NavGrid
{
    private const int MaxCells = 4_000_000;
    private const float Sqrt2 = 1.41421356f;

    private readonly byte[] walkable;
    private readonly float[] heights;
    private readonly int[] region;

    // A* state, stamped per search so nothing needs clearing.
    private readonly float[] g;
    private readonly int[] parent;
    private readonly int[] seen;
    private readonly int[] closed;
    private int[] heapNode = new int[256];
    private float[] heapF = new float[256];
    private int heapCount;
    private int stamp;
    private int[] cellPath = new int[256];

    private NavGrid(float originX, float originZ, float cellSize, int width, int height)
    {
        OriginX = originX;
        OriginZ = originZ;
        CellSize = cellSize;
        Width = width;
        Height = height;
        var n = width * height;
        walkable = new byte[n];
        heights = new float[n];
        region = new int[n];
        g = new float[n];
        parent = new int[n];
        seen = new int[n];
        closed = new int[n];
    }

    public float OriginX { get; }

    public float OriginZ { get; }

    public float CellSize { get; }

    public int Width { get; }

    public int Height { get; }

    public int WalkableCount { get; private set; }

    /// <summary>Searches run so far and the cells they expanded, for measuring.</summary>
    public long Searches { get; private set; }

    public long Expanded { get; private set; }

    /// <summary>Searches stop after this many expanded cells and return the best partial path.</summary>
    public int MaxExpansions { get; set; } = 60_000;

    public static NavGrid Bake(IReadOnlyList<WalkableArea> areas, float cellSize, float agentRadius)
    {
        cellSize = MathF.Max(0.05f, cellSize);
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (var a in areas)
        {
            var b = a.Bounds();
            minX = MathF.Min(minX, b.MinX);
            minZ = MathF.Min(minZ, b.MinZ);
            maxX = MathF.Max(maxX, b.MaxX);
            maxZ = MathF.Max(maxZ, b.MaxZ);
        }

        if (areas.Count == 0)
        {
            minX = minZ = maxX = maxZ = 0f;
        }

        // Very large floors get coarser cells rather than an enormous grid.
        while (((maxX - minX) / cellSize + 4) * ((maxZ - minZ) / cellSize + 4) > MaxCells)
        {
            cellSize *= 1.5f;
        }

        // One blocked cell of margin all round: the edge of the grid is always an edge of the floor.
        var originX = minX - (cellSize * 1.5f);
        var originZ = minZ - (cellSize * 1.5f);
        var width = (int)MathF.Ceiling((maxX - originX) / cellSize) + 2;
        var height = (int)MathF.Ceiling((maxZ - originZ) / cellSize) + 2;
        var grid = new NavGrid(originX, originZ, cellSize, width, height);
        grid.Rasterise(areas);
        grid.Erode(agentRadius);
        grid.LabelRegions();
        return grid;
    }

    public int Index(int x, int z) => (z * Width) + x;

    public float CellCenterX(int x) => OriginX + ((x + 0.5f) * CellSize);

    public float CellCenterZ(int z) => OriginZ + ((z + 0.5f) * CellSize);

    public int CellX(float x) => (int)MathF.Floor((x - OriginX) / CellSize);

    public int CellZ(float z) => (int)MathF.Floor((z - OriginZ) / CellSize);

    public bool InGrid(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Height;

    public bool IsWalkableCell(int x, int z) => InGrid(x, z) && walkable[Index(x, z)] != 0;

    public bool IsWalkable(float x, float z) => IsWalkableCell(CellX(x), CellZ(z));

    public float HeightAt(int index) => heights[index];

    public int RegionOf(int index) => region[index];

    /// <summary>The floor height under a walkable point, or the given fallback when there is none.</summary>
    public float HeightAt(float x, float z, float fallback)
    {
        var cx = CellX(x);
        var cz = CellZ(z);
        return IsWalkableCell(cx, cz) ? heights[Index(cx, cz)] : fallback;
    }

    /// <summary>The walkable point closest to p within maxDistance (horizontally), placed on the floor.</summary>
    public bool Nearest(Vector3 p, float maxDistance, out Vector3 result, out int cellIndex)
    {
        var cx = CellX(p.X);
        var cz = CellZ(p.Z);
        if (IsWalkableCell(cx, cz))
        {
            cellIndex = Index(cx, cz);
            result = new Vector3(p.X, heights[cellIndex], p.Z);
            return true;
        }

        // Rings around the nearest cell of the grid; one extra ring past the first hit can still be closer.
        var sx = Math.Clamp(cx, 0, Width - 1);
        var sz = Math.Clamp(cz, 0, Height - 1);
        var outside = MathF.Max(MathF.Abs(cx - sx), MathF.Abs(cz - sz)) * CellSize;
        var span = Math.Max(Width, Height);
        var reach = MathF.Min(maxDistance + outside, span * CellSize);
        var maxRing = Math.Min((int)MathF.Ceiling(reach / CellSize) + 1, span);
        var best = float.MaxValue;
        var bestIndex = -1;
        var bestPoint = Vector3.Zero;
        var stopAt = int.MaxValue;
        for (var r = 0; r <= maxRing && r <= stopAt; r++)
        {
            for (var dz = -r; dz <= r; dz++)
            {
                var onEdge = dz == -r || dz == r;
                for (var dx = -r; dx <= r; dx += onEdge ? 1 : 2 * r)
                {
                    var x = sx + dx;
                    var z = sz + dz;
                    if (IsWalkableCell(x, z))
                    {
                        var i = Index(x, z);
                        var q = ClampIntoCell(x, z, p);
                        var d = Vector2.DistanceSquared(new Vector2(q.X, q.Z), new Vector2(p.X, p.Z));
                        if (d < best)
                        {
                            best = d;
                            bestIndex = i;
                            bestPoint = new Vector3(q.X, heights[i], q.Z);
                        }
                    }

                    if (r == 0)
                    {
                        break;
                    }
                }
            }

            if (bestIndex >= 0 && stopAt == int.MaxValue)
            {
                stopAt = r + 1;
            }
        }

        cellIndex = bestIndex;
        result = bestPoint;
        return bestIndex >= 0 && best <= maxDistance * maxDistance;
    }

    /// <summary>True when the straight segment crosses only walkable cells.</summary>
    public bool LineClear(float ax, float az, float bx, float bz)
    {
        var x = CellX(ax);
        var z = CellZ(az);
        var ex = CellX(bx);
        var ez = CellZ(bz);
        if (!IsWalkableCell(x, z) || !IsWalkableCell(ex, ez))
        {
            return false;
        }

        // Grid traversal (Amanatides and Woo): every cell the segment touches.
        var dx = bx - ax;
        var dz = bz - az;
        var stepX = dx > 0 ? 1 : -1;
        var stepZ = dz > 0 ? 1 : -1;
        var tDeltaX = dx == 0 ? float.MaxValue : MathF.Abs(CellSize / dx);
        var tDeltaZ = dz == 0 ? float.MaxValue : MathF.Abs(CellSize / dz);
        var nextX = OriginX + ((x + (stepX > 0 ? 1 : 0)) * CellSize);
        var nextZ = OriginZ + ((z + (stepZ > 0 ? 1 : 0)) * CellSize);
        var tMaxX = dx == 0 ? float.MaxValue : (nextX - ax) / dx;
        var tMaxZ = dz == 0 ? float.MaxValue : (nextZ - az) / dz;
        var guard = Math.Abs(ex - x) + Math.Abs(ez - z) + 2;
        while ((x != ex || z != ez) && guard-- > 0)
        {
            if (tMaxX < tMaxZ)
            {
                x += stepX;
                tMaxX += tDeltaX;
            }
            else if (tMaxZ < tMaxX)
            {
                z += stepZ;
                tMaxZ += tDeltaZ;
            }
            else
            {
                // Through a corner exactly: both side cells must be open, so no corner is cut.
                if (!IsWalkableCell(x + stepX, z) || !IsWalkableCell(x, z + stepZ))
                {
                    return false;
                }

                x += stepX;
                z += stepZ;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
            }

            if (!IsWalkableCell(x, z))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Corners from start (excluded) to goal (included), both already on walkable cells. An unreachable
    /// goal gives the path to the reachable cell closest to it. Returns the number of corners written.
    /// </summary>
    public int FindPath(Vector3 start, Vector3 goal, ref Vector3[] corners)
    {
        var sx = CellX(start.X);
        var sz = CellZ(start.Z);
        var gx = CellX(goal.X);
        var gz = CellZ(goal.Z);
        if (!IsWalkableCell(sx, sz) || !IsWalkableCell(gx, gz))
        {
            return 0;
        }

        if (LineClear(start.X, start.Z, goal.X, goal.Z))
        {
            Ensure(ref corners, 1);
            corners[0] = goal;
            return 1;
        }

        var startIndex = Index(sx, sz);
        var goalIndex = Index(gx, gz);
        var end = Search(startIndex, goalIndex, gx, gz);
        var reachedGoal = end == goalIndex;

        // Cells from start to end.
        var count = 0;
        for (var c = end; c != startIndex; c = parent[c])
        {
            if (count == cellPath.Length)
            {
                Array.Resize(ref cellPath, cellPath.Length * 2);
            }

            cellPath[count++] = c;
        }

        Array.Reverse(cellPath, 0, count);
        var finalPoint = reachedGoal ? goal : CellPoint(end);

        // Pull the path taut: keep a cell only where the view from the last corner is blocked.
        var written = 0;
        var anchorX = start.X;
        var anchorZ = start.Z;
        for (var k = 0; k < count - 1; k++)
        {
            var next = cellPath[k + 1];
            var nx = k + 1 == count - 1 ? finalPoint.X : CellCenterX(next % Width);
            var nz = k + 1 == count - 1 ? finalPoint.Z : CellCenterZ(next / Width);
            if (!LineClear(anchorX, anchorZ, nx, nz))
            {
                var corner = CellPoint(cellPath[k]);
                Ensure(ref corners, written + 1);
                corners[written++] = corner;
                anchorX = corner.X;
                anchorZ = corner.Z;
            }
        }

        Ensure(ref corners, written + 1);
        corners[written++] = finalPoint;
        return written;
    }

    private Vector3 CellPoint(int index)
    {
        var x = index % Width;
        var z = index / Width;
        return new Vector3(CellCenterX(x), heights[index], CellCenterZ(z));
    }

    private Vector3 ClampIntoCell(int x, int z, Vector3 p)
    {
        var x0 = OriginX + (x * CellSize);
        var z0 = OriginZ + (z * CellSize);
        // Stay a hair inside so the point maps back to this very cell.
        var e = CellSize * 0.001f;
        return new Vector3(Math.Clamp(p.X, x0 + e, x0 + CellSize - e), p.Y, Math.Clamp(p.Z, z0 + e, z0 + CellSize - e));
    }

    private static void Ensure(ref Vector3[] buffer, int size)
    {
        if (buffer.Length < size)
        {
            Array.Resize(ref buffer, Math.Max(size, buffer.Length * 2));
        }
    }

    /// <summary>A* from start to goal; returns goal, or the explored cell closest to it when it cannot be reached.</summary>
    private int Search(int startIndex, int goalIndex, int gx, int gz)
    {
        if (++stamp == int.MaxValue)
        {
            Array.Clear(seen);
            Array.Clear(closed);
            stamp = 1;
        }

        heapCount = 0;
        Searches++;
        var sameRegion = region[startIndex] == region[goalIndex];
        g[startIndex] = 0f;
        parent[startIndex] = startIndex;
        seen[startIndex] = stamp;
        Push(startIndex, Octile(startIndex, gx, gz));
        var best = startIndex;
        var bestH = Octile(startIndex, gx, gz);
        var expansions = 0;
        while (heapCount > 0)
        {
            var current = Pop();
            if (closed[current] == stamp)
            {
                continue;
            }

            closed[current] = stamp;
            if (current == goalIndex)
            {
                return current;
            }

            var h = Octile(current, gx, gz);
            if (h < bestH)
            {
                bestH = h;
                best = current;
            }

            // Unreachable goals are not searched at all beyond the start: the region tells us up front.
            if (!sameRegion || ++expansions > MaxExpansions)
            {
                break;
            }

            // Jump point search: only cells where the way can bend are queued; straight runs are scanned.
            var cx = current % Width;
            var cz = current / Width;
            if (current == startIndex)
            {
                for (var dz = -1; dz <= 1; dz++)
                {
                    for (var dx = -1; dx <= 1; dx++)
                    {
                        if ((dx != 0 || dz != 0) && CanStep(cx, cz, dx, dz))
                        {
                            Relax(current, cx, cz, dx, dz, goalIndex, gx, gz);
                        }
                    }
                }
            }
            else
            {
                var p = parent[current];
                var dx = Math.Sign(cx - (p % Width));
                var dz = Math.Sign(cz - (p / Width));
                if (dx != 0 && dz != 0)
                {
                    var side = IsWalkableCell(cx + dx, cz);
                    var ahead = IsWalkableCell(cx, cz + dz);
                    if (ahead)
                    {
                        Relax(current, cx, cz, 0, dz, goalIndex, gx, gz);
                    }

                    if (side)
                    {
                        Relax(current, cx, cz, dx, 0, goalIndex, gx, gz);
                    }

                    if (side && ahead)
                    {
                        Relax(current, cx, cz, dx, dz, goalIndex, gx, gz);
                    }
                }
                else if (dx != 0)
                {
                    var next = IsWalkableCell(cx + dx, cz);
                    var up = IsWalkableCell(cx, cz + 1);
                    var down = IsWalkableCell(cx, cz - 1);
                    if (next)
                    {
                        Relax(current, cx, cz, dx, 0, goalIndex, gx, gz);
                        if (up)
                        {
                            Relax(current, cx, cz, dx, 1, goalIndex, gx, gz);
                        }

                        if (down)
                        {
                            Relax(current, cx, cz, dx, -1, goalIndex, gx, gz);
                        }
                    }

                    if (up)
                    {
                        Relax(current, cx, cz, 0, 1, goalIndex, gx, gz);
                    }

                    if (down)
                    {
                        Relax(current, cx, cz, 0, -1, goalIndex, gx, gz);
                    }
                }
                else
                {
                    var next = IsWalkableCell(cx, cz + dz);
                    var right = IsWalkableCell(cx + 1, cz);
                    var left = IsWalkableCell(cx - 1, cz);
                    if (next)
                    {
                        Relax(current, cx, cz, 0, dz, goalIndex, gx, gz);
                        if (right)
                        {
                            Relax(current, cx, cz, 1, dz, goalIndex, gx, gz);
                        }

                        if (left)
                        {
                            Relax(current, cx, cz, -1, dz, goalIndex, gx, gz);
                        }
                    }

                    if (right)
                    {
                        Relax(current, cx, cz, 1, 0, goalIndex, gx, gz);
                    }

                    if (left)
                    {
                        Relax(current, cx, cz, -1, 0, goalIndex, gx, gz);
                    }
                }
            }
        }

        return sameRegion ? best : ClosestInRegion(region[startIndex], gx, gz, startIndex);
    }

    /// <summary>A step to a neighbour; diagonal steps need both side cells open, so no corner is cut.</summary>
    private bool CanStep(int x, int z, int dx, int dz) =>
        IsWalkableCell(x + dx, z + dz) && (dx == 0 || dz == 0 || (IsWalkableCell(x + dx, z) && IsWalkableCell(x, z + dz)));

    private void Relax(int current, int cx, int cz, int dx, int dz, int goalIndex, int gx, int gz)
    {
        var jump = Jump(cx + dx, cz + dz, dx, dz, goalIndex);
        if (jump < 0 || closed[jump] == stamp)
        {
            return;
        }

        var cost = g[current] + Octile(current, jump % Width, jump / Width);
        if (seen[jump] != stamp || cost < g[jump])
        {
            seen[jump] = stamp;
            g[jump] = cost;
            parent[jump] = current;
            Push(jump, cost + Octile(jump, gx, gz));
        }
    }

    /// <summary>Runs from a cell in one direction to the next cell where the way may bend (or the goal); -1 at a dead end.</summary>
    private int Jump(int x, int z, int dx, int dz, int goalIndex)
    {
        while (true)
        {
            if (!IsWalkableCell(x, z))
            {
                return -1;
            }

            Expanded++;
            var i = Index(x, z);
            if (i == goalIndex)
            {
                return i;
            }

            if (dx != 0 && dz != 0)
            {
                if (Jump(x + dx, z, dx, 0, goalIndex) >= 0 || Jump(x, z + dz, 0, dz, goalIndex) >= 0)
                {
                    return i;
                }

                if (!IsWalkableCell(x + dx, z) || !IsWalkableCell(x, z + dz))
                {
                    return -1;
                }
            }
            else if (dx != 0)
            {
                // A side opens up that was closed one cell back: the way may turn here.
                if ((IsWalkableCell(x, z - 1) && !IsWalkableCell(x - dx, z - 1)) || (IsWalkableCell(x, z + 1) && !IsWalkableCell(x - dx, z + 1)))
                {
                    return i;
                }
            }
            else if ((IsWalkableCell(x - 1, z) && !IsWalkableCell(x - 1, z - dz)) || (IsWalkableCell(x + 1, z) && !IsWalkableCell(x + 1, z - dz)))
            {
                return i;
            }

            x += dx;
            z += dz;
        }
    }

    /// <summary>For a goal in another region: the cell of our region nearest to it, found ring by ring, with a path to it.</summary>
    private int ClosestInRegion(int startRegion, int gx, int gz, int startIndex)
    {
        var maxRing = Math.Max(Width, Height);
        for (var r = 1; r <= maxRing; r++)
        {
            var found = -1;
            var bestD = float.MaxValue;
            for (var dz = -r; dz <= r; dz++)
            {
                var onEdge = dz == -r || dz == r;
                for (var dx = -r; dx <= r; dx += onEdge ? 1 : 2 * r)
                {
                    var x = gx + dx;
                    var z = gz + dz;
                    if (IsWalkableCell(x, z) && region[Index(x, z)] == startRegion)
                    {
                        var d = (dx * dx) + (dz * dz);
                        if (d < bestD)
                        {
                            bestD = d;
                            found = Index(x, z);
                        }
                    }
                }
            }

            if (found >= 0)
            {
                return Search(startIndex, found, found % Width, found / Width);
            }
        }

        return startIndex;
    }

    private float Octile(int index, int gx, int gz)
    {
        // Octile distance: exact on an open 8-connected grid.
        var dx = Math.Abs((index % Width) - gx);
        var dz = Math.Abs((index / Width) - gz);
        return dx > dz ? dx + ((Sqrt2 - 1f) * dz) : dz + ((Sqrt2 - 1f) * dx);
    }

    private void Push(int node, float f)
    {
        if (heapCount == heapNode.Length)
        {
            Array.Resize(ref heapNode, heapCount * 2);
            Array.Resize(ref heapF, heapCount * 2);
        }

        var i = heapCount++;
        while (i > 0)
        {
            var up = (i - 1) >> 1;
            if (heapF[up] <= f)
            {
                break;
            }

            heapNode[i] = heapNode[up];
            heapF[i] = heapF[up];
            i = up;
        }

        heapNode[i] = node;
        heapF[i] = f;
    }

    private int Pop()
    {
        var top = heapNode[0];
        var lastNode = heapNode[--heapCount];
        var lastF = heapF[heapCount];
        var i = 0;
        while (true)
        {
            var child = (i * 2) + 1;
            if (child >= heapCount)
            {
                break;
            }

            if (child + 1 < heapCount && heapF[child + 1] < heapF[child])
            {
                child++;
            }

            if (heapF[child] >= lastF)
            {
                break;
            }

            heapNode[i] = heapNode[child];
            heapF[i] = heapF[child];
            i = child;
        }

        if (heapCount > 0)
        {
            heapNode[i] = lastNode;
            heapF[i] = lastF;
        }

        return top;
    }

    private void Rasterise(IReadOnlyList<WalkableArea> areas)
    {
        foreach (var a in areas)
        {
            var b = a.Bounds();
            var x0 = Math.Max(0, CellX(b.MinX));
            var x1 = Math.Min(Width - 1, CellX(b.MaxX));
            var z0 = Math.Max(0, CellZ(b.MinZ));
            var z1 = Math.Min(Height - 1, CellZ(b.MaxZ));
            for (var z = z0; z <= z1; z++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    if (a.Covers(CellCenterX(x), CellCenterZ(z), out var h))
                    {
                        var i = Index(x, z);
                        // Where floors overlap, the higher one is the one stood on.
                        heights[i] = walkable[i] != 0 ? MathF.Max(heights[i], h) : h;
                        walkable[i] = 1;
                    }
                }
            }
        }
    }

    /// <summary>Drops every cell closer than the radius to the floor's edge (chamfer distance transform).</summary>
    private void Erode(float agentRadius)
    {
        var n = Width * Height;
        var dist = new float[n];
        for (var i = 0; i < n; i++)
        {
            dist[i] = walkable[i] != 0 ? float.MaxValue : 0f;
        }

        for (var z = 0; z < Height; z++)
        {
            for (var x = 0; x < Width; x++)
            {
                var i = Index(x, z);
                if (dist[i] == 0f)
                {
                    continue;
                }

                var d = dist[i];
                d = Relax(d, x - 1, z, 1f, dist);
                d = Relax(d, x, z - 1, 1f, dist);
                d = Relax(d, x - 1, z - 1, Sqrt2, dist);
                d = Relax(d, x + 1, z - 1, Sqrt2, dist);
                dist[i] = d;
            }
        }

        for (var z = Height - 1; z >= 0; z--)
        {
            for (var x = Width - 1; x >= 0; x--)
            {
                var i = Index(x, z);
                if (dist[i] == 0f)
                {
                    continue;
                }

                var d = dist[i];
                d = Relax(d, x + 1, z, 1f, dist);
                d = Relax(d, x, z + 1, 1f, dist);
                d = Relax(d, x + 1, z + 1, Sqrt2, dist);
                d = Relax(d, x - 1, z + 1, Sqrt2, dist);
                dist[i] = d;
            }
        }

        var count = 0;
        for (var i = 0; i < n; i++)
        {
            if (walkable[i] == 0)
            {
                continue;
            }

            // Distance from this cell's centre to the edge of the nearest blocked cell.
            var clearance = (dist[i] - 0.5f) * CellSize;
            if (clearance + 1e-4f < agentRadius)
            {
                walkable[i] = 0;
            }
            else
            {
                count++;
            }
        }

        WalkableCount = count;
    }

    private float Relax(float d, int x, int z, float step, float[] dist) =>
        InGrid(x, z) ? MathF.Min(d, dist[Index(x, z)] + step) : MathF.Min(d, step);

    /// <summary>Numbers the connected pieces of floor so searches between pieces end at once.</summary>
    private void LabelRegions()
    {
        var stack = new int[Math.Max(16, WalkableCount)];
        var next = 0;
        for (var start = 0; start < walkable.Length; start++)
        {
            if (walkable[start] == 0 || region[start] != 0)
            {
                continue;
            }

            next++;
            var top = 0;
            stack[top++] = start;
            region[start] = next;
            while (top > 0)
            {
                var c = stack[--top];
                var cx = c % Width;
                var cz = c / Width;
                for (var dz = -1; dz <= 1; dz++)
                {
                    for (var dx = -1; dx <= 1; dx++)
                    {
                        var nx = cx + dx;
                        var nz = cz + dz;
                        if ((dx == 0 && dz == 0) || !IsWalkableCell(nx, nz))
                        {
                            continue;
                        }

                        if (dx != 0 && dz != 0 && (!IsWalkableCell(cx + dx, cz) || !IsWalkableCell(cx, cz + dz)))
                        {
                            continue;
                        }

                        var ni = Index(nx, nz);
                        if (region[ni] == 0)
                        {
                            region[ni] = next;
                            stack[top++] = ni;
                        }
                    }
                }
            }
        }
    }
}
