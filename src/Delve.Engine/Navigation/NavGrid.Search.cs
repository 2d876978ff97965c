using System.Numerics;

namespace Delve.Engine.Navigation;

/// <summary>Path search: jump-point A* over the cells, then the path pulled taut by line of sight.</summary>
internal sealed partial class NavGrid
{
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

        heap.Clear();
        Searches++;
        var sameRegion = region[startIndex] == region[goalIndex];
        g[startIndex] = 0f;
        parent[startIndex] = startIndex;
        seen[startIndex] = stamp;
        heap.Push(startIndex, Octile(startIndex, gx, gz));
        var best = startIndex;
        var bestH = Octile(startIndex, gx, gz);
        var expansions = 0;
        while (heap.Count > 0)
        {
            var current = heap.Pop();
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
            heap.Push(jump, cost + Octile(jump, gx, gz));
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
}
