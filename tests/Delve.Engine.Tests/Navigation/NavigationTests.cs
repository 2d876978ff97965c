/*
 * Checks how agents walk on surfaces built from rectangular areas: paths around corners and gaps,
 * avoidance, speed and turning limits, rebuilt floors and warps. A test builds a surface, places
 * agents, gives them destinations and steps the world in frames of 1/60 s. It then compares
 * positions with tolerances, often tracking the closest approach or the largest swerve on the way.
 * Distances are measured flat, and the frame counts leave more time than the walk needs, so that
 * arrival is what gets tested.
 */
using System.Numerics;
using Delve.Engine.Navigation;
using Delve.Testing;

namespace Delve.Engine.Tests.Navigation;

public class NavigationTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Builds the surface straight from the areas passed in, without NavArea components. An area
    /// has a centre and a full size, so 20 by 10 at the origin spans x -10..10 and z -5..5.
    /// </summary>
    private static NavSurface Floor(World world, params WalkableArea[] areas)
    {
        var surface = world.CreateObject("Floor").AddComponent<NavSurface>();
        surface.Build(areas);
        return surface;
    }

    /// <summary>
    /// Acceleration 100 brings an agent to speed 4 in 0.04 s, under three frames, so the distances
    /// walked are close to speed times time. Two of these agents just touch when their centres are
    /// 1 apart.
    /// </summary>
    private static NavAgent Agent(World world, string name, Vector3 at, int priority = 50, float speed = 4f)
    {
        var go = world.CreateObject(name);
        go.Transform.Position = at;
        var agent = go.AddComponent<NavAgent>();
        agent.Radius = 0.5f;
        agent.Speed = speed;
        agent.Acceleration = 100f;
        agent.AngularSpeed = 500f;
        agent.AvoidancePriority = priority;
        return agent;
    }

    /// <summary>
    /// Leaves out height, so only the distance along the floor counts.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Fact]
    public void WalksAroundAStandingAgentToItsDestination()
    {
        using var t = new TestWorld();
        Floor(t.World, new WalkableArea(Vector3.Zero, new Vector2(20f, 10f)));
        var walker = Agent(t.World, "walker", new Vector3(-6f, 0f, 0f));
        var stander = Agent(t.World, "stander", Vector3.Zero);
        var goal = new Vector3(6f, 0f, 0f);
        walker.SetDestination(goal);

        var closest = float.MaxValue;
        // The straight way is 12 units, or 3 s at speed 4; 600 frames allow 10 s for the detour
        // and then give up.
        for (var i = 0; i < 600 && Flat(walker.Transform.Position, goal) > 0.01f; i++)
        {
            t.Step(Dt);
            closest = MathF.Min(closest, Flat(walker.Transform.Position, stander.Transform.Position));
        }

        Assert.True(Flat(walker.Transform.Position, goal) <= 0.01f, $"walker stopped at {walker.Transform.Position}");
        // Up to 0.2 of overlap is tolerated.
        Assert.True(closest > 0.8f, $"walker came within {closest} of the standing agent (radii add to 1)");
        Assert.True(walker.RemainingDistance < 0.01f);
        // The loop can end while the walker still has some speed; these frames let it come to
        // rest.
        t.Run(5, Dt);
        Assert.Equal(Vector3.Zero, walker.Velocity);
    }

    [Theory]
    // Lower priority numbers are more important: the other one gives way, equals both give a little.
    [InlineData(1, 20, true, false)]
    [InlineData(20, 1, false, true)]
    [InlineData(50, 50, false, false)]
    public void HeadOnTheLessImportantAgentGivesWay(int priorityA, int priorityB, bool aStraight, bool bStraight)
    {
        using var t = new TestWorld();
        Floor(t.World, new WalkableArea(Vector3.Zero, new Vector2(24f, 12f)));
        var a = Agent(t.World, "a", new Vector3(-8f, 0f, 0f), priorityA);
        var b = Agent(t.World, "b", new Vector3(8f, 0f, 0f), priorityB);
        a.SetDestination(new Vector3(8f, 0f, 0f));
        b.SetDestination(new Vector3(-8f, 0f, 0f));

        // Both agents walk along z = 0, so the largest |Z| each one reaches is its swerve.
        float swerveA = 0f, swerveB = 0f, closest = float.MaxValue;
        // All the frames are run with no early exit, so the end positions are read after both have
        // had 10 s for a 4 s walk.
        for (var i = 0; i < 600; i++)
        {
            t.Step(Dt);
            swerveA = MathF.Max(swerveA, MathF.Abs(a.Transform.Position.Z));
            swerveB = MathF.Max(swerveB, MathF.Abs(b.Transform.Position.Z));
            closest = MathF.Min(closest, Flat(a.Transform.Position, b.Transform.Position));
        }

        Assert.True(Flat(a.Transform.Position, new Vector3(8f, 0f, 0f)) < 0.05f, $"a ended at {a.Transform.Position}");
        Assert.True(Flat(b.Transform.Position, new Vector3(-8f, 0f, 0f)) < 0.05f, $"b ended at {b.Transform.Position}");
        Assert.True(closest > 0.8f, $"they came within {closest}");
        // An agent counts as straight below 0.01 of swerve. With equal priorities both must exceed
        // that, hence false for both.
        Assert.Equal(aStraight, swerveA < 0.01f);
        Assert.Equal(bStraight, swerveB < 0.01f);
    }

    [Fact]
    public void ThePlayerWalksStraightThroughAStoppedEnemyWhichIsPushedAside()
    {
        using var t = new TestWorld();
        Floor(t.World, new WalkableArea(Vector3.Zero, new Vector2(20f, 10f)));
        var player = Agent(t.World, "player", new Vector3(-5f, 0f, 0f), priority: 1);
        // Stands 0.05 beside the player's line, so it blocks the way almost squarely.
        var enemy = Agent(t.World, "enemy", new Vector3(0f, 0f, 0.05f), priority: 20);
        enemy.SetDestination(Vector3.Zero);
        // A stopped agent does not walk by itself but can still be pushed.
        enemy.IsStopped = true;
        player.SetDestination(new Vector3(5f, 0f, 0f));

        var swerve = 0f;
        var closest = float.MaxValue;
        // The condition is also the probe: it records swerve and distance each time it is asked,
        // and ends the run once the player has arrived.
        t.RunUntil(() =>
        {
            swerve = MathF.Max(swerve, MathF.Abs(player.Transform.Position.Z));
            closest = MathF.Min(closest, Flat(player.Transform.Position, enemy.Transform.Position));
            return Flat(player.Transform.Position, new Vector3(5f, 0f, 0f)) < 0.01f;
        }, 600, Dt);

        Assert.True(swerve < 0.01f, $"the player swerved by {swerve}");
        Assert.True(closest > 0.7f, $"the enemy was overlapped down to {closest}");
        // The player passes along z = 0, so the enemy has to be shifted from 0.05 to more than 0.7
        // to let it by with at most 0.3 of overlap.
        Assert.True(MathF.Abs(enemy.Transform.Position.Z) > 0.7f, $"the enemy stayed at {enemy.Transform.Position}");
    }

    [Fact]
    public void StaysOnAnLShapedFloorAroundTheCornerAndStopsAtTheEdgeForAnOffFloorGoal()
    {
        using var t = new TestWorld();
        // x -10..10 by z -2..2, and x 6..10 by z -2..18: the way to the far end turns a corner.
        var surface = Floor(
            t.World,
            new WalkableArea(Vector3.Zero, new Vector2(20f, 4f)),
            new WalkableArea(new Vector3(8f, 0f, 8f), new Vector2(4f, 20f)));
        var agent = Agent(t.World, "agent", new Vector3(-8f, 0f, 0f));
        var goal = new Vector3(8f, 0f, 16f);
        agent.SetDestination(goal);
        // The path is read after a frame has run, not straight after SetDestination.
        t.Step(Dt);
        Assert.True(agent.PathCorners.Length >= 2, "a path around the corner has a corner");

        for (var i = 0; i < 600 && Flat(agent.Transform.Position, goal) > 0.01f; i++)
        {
            t.Step(Dt);
            // Checked after every frame, because cutting the inner corner would leave the floor
            // only for a moment.
            Assert.True(surface.IsWalkable(agent.Transform.Position), $"left the floor at {agent.Transform.Position}");
        }

        Assert.True(Flat(agent.Transform.Position, goal) <= 0.01f);

        // Far off the floor: it walks to the nearest point it may stand on, about its radius in from the edge.
        agent.SetDestination(new Vector3(30f, 0f, 16f));
        t.Run(240, Dt);
        Assert.True(surface.IsWalkable(agent.Transform.Position));
        // The floor ends at x = 10 and the radius is 0.5, so about 9.5 is expected. The range
        // leaves some room but excludes the edge itself.
        Assert.InRange(agent.Transform.Position.X, 9.25f, 9.99f);
        // The nearest floor point keeps the z of the goal; only x is pulled in.
        Assert.InRange(agent.Transform.Position.Z, 15.9f, 16.1f);
    }

    [Fact]
    public void FollowsATurnedAreaAndTakesItsHeight()
    {
        using var t = new TestWorld();
        // 3 wide and 30 long at height 2, turned so that its length runs along (1, 0, 1). Start
        // and goal lie 12 from the centre, inside the half length of 15.
        var strip = WalkableArea.Turned(new Vector3(0f, 2f, 0f), new Vector2(3f, 30f), 45f);
        var surface = Floor(t.World, strip);
        var along = Vector3.Normalize(new Vector3(1f, 0f, 1f));
        var agent = Agent(t.World, "agent", new Vector3(0f, 2f, 0f) - (along * 12f));
        var goal = new Vector3(0f, 2f, 0f) + (along * 12f);
        agent.SetDestination(goal);
        for (var i = 0; i < 480; i++)
        {
            t.Step(Dt);
            Assert.True(surface.IsWalkable(agent.Transform.Position));
            // The agent has to keep the height of the area during the whole walk, not only at the
            // ends.
            Assert.Equal(2f, agent.Transform.Position.Y, 3);
        }

        Assert.True(Flat(agent.Transform.Position, goal) < 0.05f);
        // This point lies on the other diagonal, so a turn in the wrong direction would show here.
        Assert.False(surface.IsWalkable(new Vector3(12f, 0f, -12f)), "the strip runs along the diagonal only");
    }

    [Fact]
    public void ARebuiltSurfaceOpensNewFloorAndDropsRemovedFloor()
    {
        using var t = new TestWorld();
        var w = t.World;
        var surface = w.CreateObject("Generator").AddComponent<NavSurface>();
        var stage0 = w.CreateObject("Stage0");
        stage0.AddComponent<NavArea>().Size = new Vector2(10f, 10f);
        var stage1 = w.CreateObject("Stage1");
        stage1.Transform.Position = new Vector3(0f, 0f, 10f);
        stage1.AddComponent<NavArea>().Size = new Vector2(10f, 10f);
        // An inactive object's area is left out of the build, so the floor ends at z = 5 for now.
        stage1.SetActive(false);
        surface.BuildNavMesh();

        var agent = Agent(w, "agent", Vector3.Zero);
        var goal = new Vector3(0f, 0f, 12f);
        agent.SetDestination(goal);
        t.Run(300, Dt);
        // The goal at z = 12 cannot be reached yet. The agent waits at the nearest place it may
        // stand, about its radius in from the edge at 5, so near 4.5.
        Assert.InRange(agent.Transform.Position.Z, 4.25f, 4.99f);

        stage1.SetActive(true);
        // The destination is not set again: the agent must take up its old goal by itself once the
        // floor reaches it.
        surface.BuildNavMesh();
        t.Run(300, Dt);
        Assert.True(Flat(agent.Transform.Position, goal) < 0.01f);

        // The floor it stands on goes away: it is put back on what is left.
        stage1.SetActive(false);
        stage0.SetActive(true);
        surface.BuildNavMesh();
        t.Step(Dt);
        Assert.True(surface.IsWalkable(agent.Transform.Position));
        // From z = 12 back to about 4.5 in a single frame. Walking would cover less than 0.07 in
        // that time, so the agent is moved and does not walk.
        Assert.InRange(agent.Transform.Position.Z, 4.25f, 4.99f);
    }

    [Fact]
    public void StopHoldsTheAgentKeepingItsDestination_WarpMovesItAtOnce()
    {
        using var t = new TestWorld();
        var surface = Floor(t.World, new WalkableArea(Vector3.Zero, new Vector2(30f, 30f)));
        var agent = Agent(t.World, "agent", new Vector3(-10f, 0f, 0f));
        var goal = new Vector3(10f, 0f, 0f);
        agent.SetDestination(goal);
        t.Run(30, Dt);
        var x = agent.Transform.Position.X;
        // Half a second at speed 4 is 2 units, less about 0.08 lost while speeding up, which puts
        // x near -8.08.
        Assert.InRange(x, -8.2f, -8f);

        agent.IsStopped = true;
        // Slowing from 4 at 100 per second takes 0.04 s, so the third frame brings it to rest.
        t.Run(3, Dt);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        var held = agent.Transform.Position;
        t.Run(60, Dt);
        Assert.Equal(held, agent.Transform.Position);
        Assert.Equal(goal, agent.Destination);

        // The target is 5 above the floor; the warp lands on the floor below it, at height 0.
        Assert.True(agent.Warp(new Vector3(0f, 5f, 6f)));
        Assert.Equal(new Vector3(0f, 0f, 6f), agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.False(agent.Warp(new Vector3(500f, 0f, 0f)), "nowhere near the floor");
        // A refused warp leaves the agent where it was.
        Assert.Equal(new Vector3(0f, 0f, 6f), agent.Transform.Position);

        // Letting it go is enough to send it on from the warped place to the destination it kept,
        // about 11.7 units or 3 s away.
        agent.IsStopped = false;
        t.Run(240, Dt);
        Assert.True(Flat(agent.Transform.Position, goal) < 0.01f, $"at {agent.Transform.Position} v {agent.Velocity} path {agent.HasPath} pending {agent.PathPending} corners {agent.PathCorners.Length}");
        Assert.True(surface.IsWalkable(agent.Transform.Position));
    }

    [Theory]
    // Speed 4: with acceleration 2 it has gained 1 after half a second; with 100 it is at full speed.
    [InlineData(2f, 30, 1f)]
    [InlineData(100f, 30, 4f)]
    public void AccelerationLimitsHowFastTheAgentGetsUpToSpeed(float acceleration, int frames, float expectedSpeed)
    {
        using var t = new TestWorld();
        Floor(t.World, new WalkableArea(Vector3.Zero, new Vector2(40f, 10f)));
        var agent = Agent(t.World, "agent", new Vector3(-15f, 0f, 0f));
        agent.Acceleration = acceleration;
        agent.SetDestination(new Vector3(15f, 0f, 0f));
        t.Run(frames, Dt);
        // Compared to one decimal. The goal is 30 units off, so the agent is nowhere near slowing
        // down for it.
        Assert.Equal(expectedSpeed, agent.Velocity.Length(), 1);
    }

    /// <summary>
    /// The turn is angular speed times time, up to the 90 degrees needed: 90 * 30 / 60 gives 45,
    /// while 500 * 12 / 60 would give 100 and stops at 90.
    /// </summary>
    [Theory]
    // Facing +Z, walking towards -X: a quarter turn takes a second at 90 degrees per second.
    [InlineData(90f, 30, 45f)]
    [InlineData(90f, 60, 90f)]
    [InlineData(500f, 12, 90f)]
    public void AngularSpeedLimitsHowFastTheObjectTurnsToItsWay(float angularSpeed, int frames, float expectedDegrees)
    {
        using var t = new TestWorld();
        Floor(t.World, new WalkableArea(Vector3.Zero, new Vector2(40f, 10f)));
        var agent = Agent(t.World, "agent", new Vector3(10f, 0f, 0f));
        agent.AngularSpeed = angularSpeed;
        agent.SetDestination(new Vector3(-15f, 0f, 0f));
        t.Run(frames, Dt);
        var f = agent.Transform.Forward;
        // The angle between the facing and +Z, without a sign. The clamp matters because rounding
        // can push the dot product just past 1, where Acos returns NaN.
        var turned = MathF.Acos(Math.Clamp(Vector3.Dot(f, Vector3.UnitZ), -1f, 1f)) * 180f / MathF.PI;
        Assert.Equal(expectedDegrees, turned, 0);
        Assert.True(agent.Velocity.X < -3.9f, "the way itself is not held back by turning");
    }

    [Fact]
    public void NothingMovesAtTimeScaleZero_AndAnAgentWithoutASurfaceStaysPut()
    {
        using var t = new TestWorld();
        var bare = Agent(t.World, "bare", new Vector3(3f, 0f, 3f));
        // A destination given while there is no floor is kept, and the agent walks to it below
        // once there is one.
        bare.SetDestination(Vector3.Zero);
        t.Run(10, Dt);
        Assert.Equal(new Vector3(3f, 0f, 3f), bare.Transform.Position);
        Assert.False(bare.IsOnNavMesh);

        Floor(t.World, new WalkableArea(Vector3.Zero, new Vector2(20f, 20f)));
        // Stopped before any frame has run with the new floor, so the agent has had no chance to
        // move on it.
        t.World.Time.TimeScale = 0f;
        t.Run(60, Dt);
        Assert.Equal(new Vector3(3f, 0f, 3f), bare.Transform.Position);

        t.World.Time.TimeScale = 1f;
        t.Run(120, Dt);
        // The way is about 4.2 units, and two seconds at speed 4 would cover 8.
        Assert.True(bare.Transform.Position.Length() < 0.01f);
    }

    [Fact]
    public void ACrowdConvergingOnOnePointEndsSpreadOutAndOnTheFloor()
    {
        // The fixed seed gives the same starting places on every run.
        using var t = new TestWorld(seed: 7);
        var surface = Floor(t.World, new WalkableArea(Vector3.Zero, new Vector2(16f, 16f)));
        var crowd = new List<NavAgent>();
        for (var i = 0; i < 40; i++)
        {
            // Within 7 of the centre on a floor that reaches 8, so each agent starts on the floor
            // with more than its radius to spare.
            var at = new Vector3(t.World.Random.Range(-7f, 7f), 0f, t.World.Random.Range(-7f, 7f));
            var a = Agent(t.World, "a" + i, at);
            a.SetDestination(Vector3.Zero);
            crowd.Add(a);
        }

        // Only one agent can stand on the shared goal; the others have to settle around it without
        // overlapping.
        t.Run(600, Dt);
        var closest = float.MaxValue;
        for (var i = 0; i < crowd.Count; i++)
        {
            Assert.True(surface.IsWalkable(crowd[i].Transform.Position));
            // Starting at i + 1 takes each pair once and never compares an agent with itself.
            for (var j = i + 1; j < crowd.Count; j++)
            {
                closest = MathF.Min(closest, Flat(crowd[i].Transform.Position, crowd[j].Transform.Position));
            }
        }

        Assert.True(closest > 0.8f, $"two agents stand {closest} apart (radii add to 1)");
    }

    [Fact]
    public void CalculatePathGoesAroundAGap()
    {
        using var t = new TestWorld();
        // Two pads joined by a bridge on the far side: the path must use the bridge.
        var surface = Floor(
            t.World,
            new WalkableArea(new Vector3(-6f, 0f, 0f), new Vector2(6f, 6f)),
            new WalkableArea(new Vector3(6f, 0f, 0f), new Vector2(6f, 6f)),
            new WalkableArea(new Vector3(0f, 0f, 8f), new Vector2(18f, 3f)),
            new WalkableArea(new Vector3(-7.5f, 0f, 5f), new Vector2(3f, 4f)),
            new WalkableArea(new Vector3(7.5f, 0f, 5f), new Vector2(3f, 4f)));
        var corners = new List<Vector3>();
        // The pads span x -9..-3 and 3..9, which leaves a gap of 6. The only way across is the
        // bridge at z 6.5..9.5, reached over the two connecting strips.
        Assert.True(t.World.Navigation.CalculatePath(new Vector3(-6f, 0f, 0f), new Vector3(6f, 0f, 0f), corners));
        Assert.True(corners.Count >= 3);
        Assert.Equal(new Vector3(6f, 0f, 0f), corners[^1]);
        // The pads end at z = 3, so a corner beyond 6 can only come from going over the bridge.
        Assert.Contains(corners, c => c.Z > 6f);
        Assert.False(surface.IsWalkable(Vector3.Zero));
    }

    [Fact]
    public void ARebakeIntoTheBuffersOfALargerFloorKeepsNothingOfIt()
    {
        using var t = new TestWorld();
        // A wide solid floor first, then the gap layout over the same cells: a cell left over from
        // the first bake would open the gap and let the path run straight across.
        var surface = Floor(t.World, new WalkableArea(Vector3.Zero, new Vector2(40f, 40f)));
        var corners = new List<Vector3>();
        Assert.True(t.World.Navigation.CalculatePath(new Vector3(-6f, 0f, 0f), new Vector3(6f, 0f, 0f), corners));
        // On the solid floor the way is a straight line along z = 0, which is what a stale cell
        // would bring back after the next build.
        Assert.All(corners, c => Assert.Equal(0f, c.Z, 2));

        surface.Build(
        [
            new WalkableArea(new Vector3(-6f, 0f, 0f), new Vector2(6f, 6f)),
            new WalkableArea(new Vector3(6f, 0f, 0f), new Vector2(6f, 6f)),
            new WalkableArea(new Vector3(0f, 0f, 8f), new Vector2(18f, 3f)),
            new WalkableArea(new Vector3(-7.5f, 0f, 5f), new Vector2(3f, 4f)),
            new WalkableArea(new Vector3(7.5f, 0f, 5f), new Vector2(3f, 4f)),
        ]);
        Assert.False(surface.IsWalkable(Vector3.Zero));
        // Inside the first floor, which reached 20 each way, but outside every area of the second.
        Assert.False(surface.IsWalkable(new Vector3(15f, 0f, -15f)));
        // The same list is passed each time. The straight-line check at the end holds only if a
        // call replaces the corners of the one before.
        Assert.True(t.World.Navigation.CalculatePath(new Vector3(-6f, 0f, 0f), new Vector3(6f, 0f, 0f), corners));
        Assert.Contains(corners, c => c.Z > 6f);

        // And back to a larger floor than either: the buffers grow and the gap is floor again.
        surface.Build([new WalkableArea(new Vector3(0f, 0f, 0f), new Vector2(60f, 60f))]);
        Assert.True(surface.IsWalkable(Vector3.Zero));
        Assert.True(t.World.Navigation.CalculatePath(new Vector3(-6f, 0f, 0f), new Vector3(6f, 0f, 0f), corners));
        Assert.All(corners, c => Assert.Equal(0f, c.Z, 2));
    }
}
