using System.Globalization;
using Delve.Engine;
using Delve.Engine.Storage;
using Delve.Game.Content;
using Delve.Game.Scenes;
using Delve.Game.Simulation;

namespace Delve.Bench;

/// <summary>
/// The whole game played by the auto-player from a fresh data folder, as `delve simulate` plays it,
/// with the managed heap after a full collection and the program run's footprint at the end of every
/// run, then the speed against real time and how far the heap moved from run 2 to the last.
/// Run: dotnet run -c Release --project bench/Delve.Bench -- simulate [--runs 20] [--seed 1]
/// </summary>
public static class SimulateBench
{
    public static int Run(string[] args)
    {
        var runs = BenchOptions.Int(args, "--runs", 20);
        var seed = BenchOptions.Int(args, "--seed", 1);
        if (BenchOptions.Content() is not { } content)
        {
            return 1;
        }

        var folder = Directory.CreateTempSubdirectory("delve-simulate-bench-").FullName;
        try
        {
            using var world = new World(new WorldOptions { Seed = seed, LogSink = new MemoryLogSink() });
            using (world.Enter())
            {
                world.Storage = new GameStorage(folder, world.Log);
                GameContent.Install(world, content);
                World.CollectAfterLoading();
                GameScenes.Register(world);
            }

            var heaps = new List<long>();
            var summary = new Simulation(world, new SimulationOptions { Runs = runs, MeasureHeap = true }).Play(r =>
            {
                heaps.Add(r.HeapBytes ?? 0);
                Console.WriteLine($"{r.Line} {Footprint.Of(world)}");
            });
            Console.WriteLine(summary.Line);
            var second = heaps.Count > 1 ? heaps[1] : heaps[0];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"speed={summary.SimSeconds / (summary.WallMs / 1000.0):0}x real time; heap run 2 {second / 1024} KB, run {heaps.Count} {heaps[^1] / 1024} KB ({(heaps[^1] - second) * 100.0 / second:+0.0;-0.0}%)"));
            return 0;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
