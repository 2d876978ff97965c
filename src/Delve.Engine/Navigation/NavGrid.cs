using System.Numerics;

namespace Delve.Engine.Navigation;

/// <summary>
/// The baked surface: a square grid over the union of the walkable areas, shrunk by the agent
/// radius so centres stay that far from every edge. Paths are A* over the cells, pulled taut by
/// line-of-sight tests. All search buffers are made at bake time, so queries allocate nothing.
/// </summary>
internal sealed partial class NavGrid
{
    private const int MaxCells = 4_000_000;
    private const float Sqrt2 = 1.41421356f;

    // The most four-byte cells an array can hold and stay below the large-object threshold (85,000 bytes).
    private const int SmallHeapCells = 21_000;

    // Sized for the largest surface baked so far and reused by every later bake, so a floor's
    // stage changes bake without garbage; only the first Width * Height cells are in use.
    private byte[] walkable = [];
    private float[] heights = [];
    private int[] region = [];

    // A* state, stamped per search so nothing needs clearing.
    private float[] g = [];
    private int[] parent = [];
    private int[] seen = [];
    private int[] closed = [];
    private readonly NavHeap heap = new();
    private int stamp;
    private int[] cellPath = new int[256];

    // Bake scratch: the erosion's distances and the region fill's stack.
    private float[] distance = [];
    private int[] fill = [];

    private NavGrid()
    {
    }

    /// <summary>Takes on a new size and clears the cells in use; the buffers grow only when they must.</summary>
    private void Reset(float originX, float originZ, float cellSize, int width, int height)
    {
        OriginX = originX;
        OriginZ = originZ;
        CellSize = cellSize;
        Width = width;
        Height = height;
        WalkableCount = 0;
        Searches = 0;
        Expanded = 0;
        stamp = 0;
        var n = width * height;
        if (walkable.Length < n)
        {
            // Room to spare, so the next larger stage window seldom grows them again, but not so
            // much that arrays a smaller size would keep off the large-object heap land on it:
            // that heap is only ever swept by a full collection.
            var size = Math.Max(n, Math.Min(walkable.Length * 2, SmallHeapCells));
            walkable = new byte[size];
            heights = new float[size];
            region = new int[size];
            g = new float[size];
            parent = new int[size];
            seen = new int[size];
            closed = new int[size];
            distance = new float[size];
            fill = new int[size];
            return;
        }

        Array.Clear(walkable, 0, n);
        Array.Clear(heights, 0, n);
        Array.Clear(region, 0, n);
        Array.Clear(seen, 0, n);
        Array.Clear(closed, 0, n);
    }

    public float OriginX { get; private set; }

    public float OriginZ { get; private set; }

    public float CellSize { get; private set; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public int WalkableCount { get; private set; }

    /// <summary>Searches run so far and the cells they expanded, for measuring.</summary>
    public long Searches { get; private set; }

    public long Expanded { get; private set; }

    /// <summary>Searches stop after this many expanded cells and return the best partial path.</summary>
    public int MaxExpansions { get; set; } = 60_000;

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
}
