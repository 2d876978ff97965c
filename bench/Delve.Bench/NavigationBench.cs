/*
 * Measures path finding and crowd movement on a generated floor, once with bare agents and once
 * with animated ones. Run takes the crowd sizes, and Measure builds a fresh world for each pass,
 * lays the floor, builds the mesh, spawns a Crowd, warms up and prints one line. During the frames
 * Crowd.Update hands out destinations and animator speeds. The order matters: areas before the
 * mesh, the mesh before the agents, and Spawn before the first frame, since Update reads the
 * player it creates.
 */
using System.Globalization;
using System.Numerics;
using Delve.Engine;
using Delve.Engine.Animation;
using Delve.Engine.Navigation;

namespace Delve.Bench;

/// <summary>
/// A crowd on a floor of five joined stages: half the agents chase a walking "player" and re-aim
/// five times a second (as brains do), the rest wander to random points. Prints per-frame time
/// and managed allocation for navigation alone and with an animated figure on every agent.
/// Run: dotnet run -c Release --project bench/Delve.Bench -- nav [--agents 100,300,1000]
/// </summary>
public static class NavigationBench
{
    private const float Dt = 1f / 60f;
    /// <summary>
    /// Three seconds of frames at 60 a second, run before the counters are read, so the burst of
    /// first paths from spawning stays out of the averages.
    /// </summary>
    private const int WarmUp = 180;
    private const int Measured = 600;

    public static int Run(string[] args)
    {
        var counts = BenchOptions.Counts(args, "--agents");

        foreach (var n in counts)
        {
            Measure(n, animated: false);
            Measure(n, animated: true);
        }

        return 0;
    }

    /// <summary>
    /// Both passes use seed 42, and Make draws the same random values with or without a figure, so
    /// the two crowds start from equal positions, speeds and destinations.
    /// </summary>
    private static void Measure(int agents, bool animated)
    {
        using var world = new World(new WorldOptions { Seed = 42, LogSink = new MemoryLogSink() });
        using var scope = world.Enter();
        var surface = world.CreateObject("Generator").AddComponent<NavSurface>();
        for (var s = 0; s < 5; s++)
        {
            // Stages laid end to start, every other one turned, joined by narrower necks.
            var stage = world.CreateObject("Stage" + s);
            stage.Transform.Position = new Vector3(s % 2 == 0 ? 0f : 12f, 0f, s * 40f);
            stage.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (s % 2 == 0 ? 0f : 20f) * MathF.PI / 180f);
            stage.AddComponent<NavArea>().Size = new Vector2(30f, 30f);
            if (s < 4)
            {
                var neck = world.CreateObject("Neck" + s);
                // Overlaps the stages it joins: before any turn, stage 0 ends at z = 15 and stage
                // 1 begins at 25, while this neck, 14 long around z = 20, spans 13 to 27. Without
                // the overlap the floor would fall into separate pieces.
                neck.Transform.Position = new Vector3(6f, 0f, (s * 40f) + 20f);
                neck.AddComponent<NavArea>().Size = new Vector2(6f, 14f);
            }
        }

        surface.BuildNavMesh();
        var controller = animated ? Figure() : null;
        var crowd = world.CreateObject("Crowd").AddComponent(new Crowd { Controller = controller });
        crowd.Spawn(agents);
        world.Run(WarmUp, Dt);

        // The counters run from the world's start, so their values here are subtracted after the
        // measured frames; 1200 more searches over 600 frames print as 2.0.
        var searches = world.Navigation.PathSearches;
        var cells = world.Navigation.CellsSearched;
        var sample = FrameSample.Measure(world, Measured, Dt);
        var searchesPerFrame = (world.Navigation.PathSearches - searches) / (double)Measured;
        var cellsPerFrame = (world.Navigation.CellsSearched - cells) / (double)Measured;
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"{(animated ? "nav+anim" : "nav")} agents={agents} {sample} searches_per_frame={searchesPerFrame:0.0} cells_per_frame={cellsPerFrame:0}"));
    }

    /// <summary>
    /// Track targets must match the object names given in Make, and the blend parameter must match
    /// the string hashed into MoveId. Each track ends on the default pose it began with, so the
    /// loop closes without a jump.
    /// </summary>
    private static AnimatorController Figure()
    {
        var step = new AnimationClip
        {
            Name = "run",
            Length = 0.8f,
            Loop = true,
            Events = [new AnimationEvent { Time = 0.2f, Function = "OnStep" }, new AnimationEvent { Time = 0.6f, Function = "OnStep" }],
            Tracks =
            [
                new PoseTrack { Target = "Body", Keys = [new PoseKey(), new PoseKey { Time = 0.2f, Position = new Vector3(0f, 0.1f, 0f) }, new PoseKey { Time = 0.4f }] },
                new PoseTrack { Target = "Weapon", Keys = [new PoseKey(), new PoseKey { Time = 0.4f, Rotation = new Vector3(20f, 0f, 0f) }, new PoseKey { Time = 0.8f }] },
            ],
        };
        return new AnimatorController
        {
            DefaultState = "Idle",
            Parameters = [new AnimatorParameter { Name = "MovementSpeed" }],
            States =
            [
                new AnimatorState
                {
                    Name = "Idle",
                    Clip = new AnimationClip { Name = "idle", Length = 1f, Loop = true, Tracks = [new PoseTrack { Target = "Head", Keys = [new PoseKey(), new PoseKey { Time = 0.5f, Rotation = new Vector3(0f, 10f, 0f) }, new PoseKey { Time = 1f }] }] },
                    BlendParameter = "MovementSpeed",
                    BlendClip = step,
                },
            ],
        };
    }

    /// <summary>Gives the agents their orders the way brains would, without allocating.</summary>
    private sealed class Crowd : Behaviour
    {
        private static readonly int MoveId = Animator.StringToHash("MovementSpeed");

        /// <summary>
        /// Runs parallel to animators: Make appends to both, so one index serves both lists. Index
        /// 0 is the player, and unit i sits at i + 1.
        /// </summary>
        private readonly List<NavAgent> agents = [];
        private readonly List<Animator?> animators = [];
        private NavAgent player = null!;
        private int frame;

        public AnimatorController? Controller { get; set; }

        public long Arrivals { get; private set; }

        public void Spawn(int n)
        {
            player = Make("Player", 1);
            for (var i = 0; i < n; i++)
            {
                Make("Unit" + i, 20);
            }
        }

        protected override void Update()
        {
            frame++;
            if (player.RemainingDistance < 0.5f)
            {
                player.SetDestination(RandomPoint());
            }

            var p = player.Transform.Position;
            // Starts at 1 to skip the player, which was steered above. Even indices chase and odd
            // ones wander, so 100 units split into 50 and 50.
            for (var i = 1; i < agents.Count; i++)
            {
                var a = agents[i];
                // Each agent thinks every 12th frame (0.2 s), spread over the frames.
                if ((i + frame) % 12 == 0)
                {
                    if (i % 2 == 0)
                    {
                        // Chase: stop 0.8 of a 2-unit range short of the player, on the line towards it.
                        var from = a.Transform.Position;
                        var to = p - from;
                        var d = to.Length();
                        // With the player 8 units off, the factor is 1.6 / 8 = 0.2 and the goal
                        // lies 1.6 units short of it. At 1.6 or nearer the agent is sent to its
                        // own position, which also keeps a zero distance out of the division.
                        a.SetDestination(d > 1.6f ? p - (to * (1.6f / d)) : from);
                    }
                    else if (!a.HasPath || a.RemainingDistance < 0.3f)
                    {
                        // Counts new wander goals, so an agent that has no path adds to it as well
                        // as one that came within 0.3 of its goal.
                        Arrivals++;
                        a.SetDestination(RandomPoint());
                    }

                    // Speed 4 maps to a full run, and the faster agents, up to 4.5, are clamped to
                    // 1. The entry is null in the pass without figures.
                    animators[i]?.SetFloat(MoveId, Math.Clamp(a.Velocity.Length() / 4f, 0f, 1f));
                }
            }
        }

        private NavAgent Make(string name, int priority)
        {
            var go = World.CreateObject(name);
            go.Transform.Position = RandomPoint();
            if (Controller is not null)
            {
                var body = World.CreateObject("Body", go.Transform);
                World.CreateObject("Head", go.Transform);
                World.CreateObject("Weapon", body.Transform);
                go.AddComponent<Steps>();
            }

            var agent = go.AddComponent<NavAgent>();
            agent.Radius = 0.5f;
            agent.Speed = World.Random.Range(2.5f, 4.5f);
            agent.Acceleration = 100f;
            agent.AngularSpeed = 500f;
            agent.AvoidancePriority = priority;
            agent.SetDestination(RandomPoint());
            agents.Add(agent);
            animators.Add(Controller is null ? null : go.AddComponent(new Animator { Controller = Controller }));
            return agent;
        }

        private Vector3 RandomPoint()
        {
            var s = World.Random.Range(0, 5);
            // Picks a stage by the same x and z formula Measure uses to place them, then a point
            // within 12 of its centre; the half-size is 15, which leaves 3 to the edge of an
            // unturned stage. Change both places together.
            return new Vector3((s % 2 == 0 ? 0f : 12f) + World.Random.Range(-12f, 12f), 0f, (s * 40f) + World.Random.Range(-12f, 12f));
        }
    }

    private sealed class Steps : Behaviour
    {
        public int Count { get; private set; }

        /// <summary>
        /// Reached through the run clip's events, which hold this method's name as a string, so
        /// renaming it means changing Figure too.
        /// </summary>
        public void OnStep() => Count++;
    }
}
