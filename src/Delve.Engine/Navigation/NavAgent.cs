using System.Numerics;

namespace Delve.Engine.Navigation;

/// <summary>
/// Walks its object over the walkable surface: plans a path to the destination, steers along it at
/// its speed with limited acceleration and turning, gives way to more important agents, and never
/// leaves the surface. Moves every frame on scaled time (nothing moves at time scale 0).
/// </summary>
public sealed class NavAgent : Behaviour
{
    private float radius = 0.5f;
    private float speed = 3.5f;
    private float angularSpeed = 120f;
    private float acceleration = 8f;
    private int avoidancePriority = 50;
    private bool isStopped;

    /// <summary>Size of the agent on the ground; neighbours keep their centres this far plus their own radius apart.</summary>
    public float Radius
    {
        get => radius;
        set => radius = MathF.Max(0f, value);
    }

    /// <summary>Top walking speed, world units per second.</summary>
    public float Speed
    {
        get => speed;
        set => speed = MathF.Max(0f, value);
    }

    /// <summary>Fastest turn of the object towards where it walks, degrees per second.</summary>
    public float AngularSpeed
    {
        get => angularSpeed;
        set => angularSpeed = MathF.Max(0f, value);
    }

    /// <summary>Largest change of velocity, world units per second per second, speeding up and slowing down.</summary>
    public float Acceleration
    {
        get => acceleration;
        set => acceleration = MathF.Max(0f, value);
    }

    /// <summary>The agent counts as arrived this close to its destination.</summary>
    public float StoppingDistance { get; set; }

    public ObstacleAvoidanceType ObstacleAvoidance { get; set; } = ObstacleAvoidanceType.LowQuality;

    /// <summary>0 to 99; lower is more important. An agent ignores less important ones and gives way to more important ones.</summary>
    public int AvoidancePriority
    {
        get => avoidancePriority;
        set => avoidancePriority = Math.Clamp(value, 0, 99);
    }

    /// <summary>Whether the agent turns its object to face where it walks.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>Holds the agent where it is (it slows down at its acceleration); the destination is kept.</summary>
    public bool IsStopped
    {
        get => isStopped;
        set => isStopped = value;
    }

    /// <summary>Where the agent is going (as asked; the path ends at the nearest walkable point).</summary>
    public Vector3 Destination
    {
        get => DestinationPoint;
        set => SetDestination(value);
    }

    public bool HasDestination { get; private set; }

    /// <summary>The agent's current velocity, world units per second, on the ground plane.</summary>
    public Vector3 Velocity => new(VelocityXZ.X, 0f, VelocityXZ.Y);

    /// <summary>True while a new path waits to be planned.</summary>
    public bool PathPending => HasDestination && PathDirty;

    public bool HasPath => HasDestination && CornerCount > 0;

    /// <summary>True once the agent stands on a built surface.</summary>
    public bool IsOnNavMesh { get; internal set; }

    /// <summary>Distance left along the path; 0 when there is none.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath)
            {
                return 0f;
            }

            var total = HorizontalDistance(Position, Corners[CornerIndex]);
            for (var i = CornerIndex + 1; i < CornerCount; i++)
            {
                total += HorizontalDistance(Corners[i - 1], Corners[i]);
            }

            return total;
        }
    }

    /// <summary>The corners of the current path still ahead, the last one the end of the path.</summary>
    public ReadOnlySpan<Vector3> PathCorners => HasPath ? Corners.AsSpan(CornerIndex, CornerCount - CornerIndex) : [];

    internal Vector3 DestinationPoint { get; private set; }

    internal Vector3 Position;
    internal Vector3 LastWritten;
    internal Vector2 VelocityXZ;
    internal Vector2 Preferred;
    internal Vector3[] Corners = new Vector3[8];
    internal int CornerCount;
    internal int CornerIndex;
    internal bool PathDirty;
    internal bool Arrived;
    internal int SurfaceVersion = -1;
    internal int SystemIndex = -1;

    /// <summary>
    /// Sends the agent towards the point; the path is planned in the next navigation step. Asking
    /// again for the same point keeps the current path. False while there is no surface to walk.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!HasDestination || PathDirty || Vector3.DistanceSquared(target, DestinationPoint) >= 1e-6f)
        {
            DestinationPoint = target;
            HasDestination = true;
            PathDirty = true;
            Arrived = false;
        }

        return World.Navigation.HasSurface;
    }

    /// <summary>Forgets the destination and the path; the agent slows to a stop.</summary>
    public void ResetPath()
    {
        HasDestination = false;
        PathDirty = false;
        CornerCount = 0;
        CornerIndex = 0;
        Arrived = false;
    }

    /// <summary>
    /// Moves the agent to the walkable point nearest the given one at once, without walking. The
    /// destination is kept and re-planned from there. False when no surface lies near.
    /// </summary>
    public bool Warp(Vector3 point) => World.Navigation.Warp(this, point);

    protected override void OnEnable() => World.Navigation.Register(this);

    protected override void OnDisable()
    {
        World.Navigation.Unregister(this);
        VelocityXZ = Vector2.Zero;
    }

    private static float HorizontalDistance(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
