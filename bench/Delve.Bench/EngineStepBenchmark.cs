/*
 * Times one World.Step of a sixtieth of a second on a world that Setup fills once for each
 * Behaviours value, so object creation stays outside the figure. Invocations share that world,
 * which ages from one to the next.
 */
using BenchmarkDotNet.Attributes;
using Delve.Engine;
using Delve.Game.Content;
using Delve.Game.Core;

namespace Delve.Bench;

/// <summary>The cost of one frame of the bare engine loop with many behaviours and the tick lists.</summary>
[MemoryDiagnoser]
public class EngineStepBenchmark
{
    private World world = null!;

    [Params(100, 1000)]
    public int Behaviours { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        world = new World(new WorldOptions { Seed = 1, LogSink = new MemoryLogSink() });
        using var scope = world.Enter();
        ProgramRun.Of(world);
        world.CreateObject("ticks").AddComponent<FPSUpdate>();
        for (var i = 0; i < Behaviours; i++)
        {
            world.CreateObject("b" + i).AddComponent<Spinner>();
        }

        // Runs ten frames first, so that work done once in a component's first frames is not timed
        // by Step.
        world.Run(10, 1f / 60f);
    }

    [Benchmark]
    public void Step() => world.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    private sealed class Spinner : Behaviour
    {
        private float angle;

        protected override void Update() => angle += World.Time.DeltaTime;
    }
}
