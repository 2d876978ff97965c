namespace Delve.Engine.Navigation;

/// <summary>Baking: the walkable areas rasterised, eroded by the agent radius and split into connected regions.</summary>
internal sealed partial class NavGrid
{
    /// <summary>Bakes the areas into a grid: into the given one's buffers when there is one (it is then the grid returned).</summary>
    public static NavGrid Bake(IReadOnlyList<WalkableArea> areas, float cellSize, float agentRadius, NavGrid? reuse = null)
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
        var grid = reuse ?? new NavGrid();
        grid.Reset(originX, originZ, cellSize, width, height);
        grid.Rasterise(areas);
        grid.Erode(agentRadius);
        grid.LabelRegions();
        return grid;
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
            var footprint = new WalkableArea.Footprint(a);
            for (var z = z0; z <= z1; z++)
            {
                var cz = CellCenterZ(z);
                for (var x = x0; x <= x1; x++)
                {
                    if (footprint.Covers(CellCenterX(x), cz, out var h))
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
        var dist = distance;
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
        // Each walkable cell is pushed at most once, and the buffers hold every cell.
        var stack = fill;
        var next = 0;
        var n = Width * Height;
        for (var start = 0; start < n; start++)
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
