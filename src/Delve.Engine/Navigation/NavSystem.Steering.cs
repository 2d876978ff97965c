using System.Numerics;

namespace Delve.Engine.Navigation;

public sealed partial class NavSystem
{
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
}
