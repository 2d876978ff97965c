using System.Numerics;

namespace Delve.Engine.Navigation;

/// <summary>The neighbour hash: agents sorted into grid buckets each frame, so a query reads only the cells around it.</summary>
public sealed partial class NavSystem
{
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
    private int hashMask = 63;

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
