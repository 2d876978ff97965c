using System.Numerics;
using Delve.Engine;

namespace Delve.Game.Run;

/// <summary>A passive list of waypoints with a reach radius.</summary>
public class Path : Behaviour
{
    public int range;
    public Transform[] points = [];

    public int Length => points.Length;

    /// <summary>Whether the position is strictly within range of the point.</summary>
    public virtual bool ReachPoint(Vector3 position, int index) => Vector3.Distance(points[index].Position, position) < range;

    public Vector3 Position(int index) => points[index].Position;
}
