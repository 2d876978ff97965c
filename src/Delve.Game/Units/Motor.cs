/*
 * Steers a unit through the NavAgent on its object. GoToPath picks a destination by pathType,
 * either the scene's path point or a timed random one, and leaves the agent alone for other
 * values. Each destination goes through GoToPos, which also lifts an earlier Stop. The speed
 * starts from the Speed stat, and Unit.SetData then subscribes SetSpeed to that stat's changes.
 */
using System.Numerics;
using Delve.Engine;
using Delve.Engine.Navigation;
using Delve.Game.Core;
using Delve.Game.Run;

namespace Delve.Game.Units;

/// <summary>Moves a unit through its navigation agent: its path, a point, stop, teleport, speed.</summary>
public sealed class Motor
{
    public ePathType pathType;
    public float distance;
    public float randCdMin;
    public float randCdMax;
    public float randomMoveTimer;
    private readonly NavAgent agent;
    private readonly World world;
    private readonly Transform transform;

    public Motor(Unit owner)
    {
        world = owner.World;
        transform = owner.Transform;
        agent = owner.GameObject.GetComponent<NavAgent>() ?? owner.GameObject.AddComponent<NavAgent>();
        agent.Radius = owner.size;
        agent.Acceleration = 100f;
        agent.AngularSpeed = 500f;
        agent.ObstacleAvoidance = ObstacleAvoidanceType.LowQuality;
        agent.AvoidancePriority = owner.faction == eFaction.Player ? 1 : 20;
        agent.Speed = owner.Stats?.GetValue(eStatType.Speed) ?? 0f;
        pathType = owner.pathType;
        distance = 10f;
        randCdMin = 1f;
        randCdMax = 8f;
    }

    public NavAgent Agent => agent;

    public float CurrentSpeed => agent.Velocity.Length();

    /// <summary>
    /// Full scale is a speed of 4: a speed of 3 gives 0.75, and 4 or more gives 1.
    /// </summary>
    public float SpeedNormal => Math.Clamp(CurrentSpeed / 4f, 0f, 1f);

    public Vector3 Velocity => agent.Velocity;

    public void GoToPath()
    {
        switch (pathType)
        {
            case ePathType.Stage:
                GoToPos(SceneManager.PathPoint);
                break;
            case ePathType.Random:
                RandomMove();
                break;
        }
    }

    public void GoToPos(Vector3 point)
    {
        // Stop leaves this flag set, so it must be cleared for the new destination to be followed.
        agent.IsStopped = false;
        agent.SetDestination(point);
    }

    public void Stop() => agent.IsStopped = true;

    public void WrapTo(Vector3 point) => agent.Warp(point);

    public void GotoForward(float range) => GoToPos(transform.Position + (transform.Forward * range));

    public void SetSpeed(float value) => agent.Speed = value;

    private void RandomMove()
    {
        var now = GameClock.Now;
        if (!(now > randomMoveTimer))
        {
            return;
        }

        var stage = SceneManager.ActiveStage;
        if (stage is null)
        {
            // The timer is left as it is, so the next call tries again as soon as a stage is
            // active.
            return;
        }

        GoToPos(Helper.RandomPosCircle(stage.PathPoint, distance, 1f));
        // The wait counts from the order to move, not from arrival. With the default 1 and 8, a
        // move ordered at time 20 lets the next one start somewhere between 21 and 28.
        randomMoveTimer = now + world.Random.Range(randCdMin, randCdMax);
    }
}
