namespace Delve.Engine.Navigation;

/// <summary>How an agent steers around the agents near it.</summary>
public enum ObstacleAvoidanceType
{
    /// <summary>Walks its path and is never pushed; others still steer around it.</summary>
    None = 0,

    /// <summary>Cheap steering: looks ahead for agents it would touch and sidesteps, and separates from those it overlaps.</summary>
    LowQuality = 1,
}
