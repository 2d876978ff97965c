using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using Delve.Engine;
using Delve.Game.Content;
using Delve.Game.Run;
using Delve.Game.Scenes;

namespace Delve.Bench;

/// <summary>
/// A whole dungeon played headless at 1/60 s frames, the hero fighting on its own and the pilot
/// taking the tutorial's first cast and the perks, with every frame timed (the frames that build a
/// floor and change a stage included).
/// --worst N also lists the N longest frames with what went on in them: bytes allocated, collections
/// and their pause, and time the compiler took on this thread.
/// Run: dotnet run -c Release --project bench/Delve.Bench -- run --dungeon ID [--seed N] [--worst N]
/// </summary>
public static class RunBench
{
    private const float Dt = 1f / 60f;

    /// <summary>Thirty minutes of game time: a run that takes longer is stuck, not slow.</summary>
    private const int MaxFrames = 60 * 60 * 30;

    public static int Run(string[] args)
    {
        var dungeon = BenchOptions.Int(args, "--dungeon", 0);
        var seed = BenchOptions.Int(args, "--seed", 1);
        var worst = BenchOptions.Int(args, "--worst", 0);
        if (BenchOptions.Content() is not { } content)
        {
            return 1;
        }

        using var world = new World(new WorldOptions { Seed = seed, LogSink = new MemoryLogSink() });
        using var scope = world.Enter();
        GameContent.Install(world, content);
        // Made before the collection, so this large list does not count against the budget that
        // would start the next full collection mid-run.
        var times = new List<FrameCost>(MaxFrames);
        // As the game does once its content is loaded.
        World.CollectAfterLoading();
        GameScenes.Register(world);
        if (!GameScene.ChooseDungeon(world, dungeon, out var known))
        {
            Console.Error.WriteLine($"run: there is no dungeon with the id {dungeon}. Known dungeons: {known}.");
            return 1;
        }

        var chosen = GameContent.Current.Assets.Active.dungeon!;
        WarmUp(content, seed);
        AtHome(world);
        var stages = 0;
        world.LoadScene(GameScene.Name);
        var result = Play(world, chosen, times, ref stages);
        var sorted = times.Select(static t => t.Ms).ToArray();
        Array.Sort(sorted);
        var line = string.Create(CultureInfo.InvariantCulture, $"run dungeon={dungeon} seed={seed} result={result.Outcome} floors={result.Floors} stages={stages} sim_s={times.Count * Dt:0.0} wall_ms={result.WallMs:0} p50_ms={FrameSample.Percentile(sorted, 0.5):0.000} p99_ms={FrameSample.Percentile(sorted, 0.99):0.000} max_ms={sorted[^1]:0.000} alloc_bytes_per_frame={result.Allocated / (double)times.Count:0.#} gen0={result.Gen0} gen1={result.Gen1} gen2={result.Gen2}");
        Console.WriteLine(line);
        foreach (var (cost, frame) in times.Select(static (t, i) => (t, i)).OrderByDescending(static p => p.t.Ms).Take(worst))
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  frame={frame} ms={cost.Ms:0.000} alloc_bytes={cost.Allocated} gcs={cost.Collections} gc_pause_ms={cost.PauseMs:0.000} jit_ms={cost.JitMs:0.000}"));
        }

        return 0;
    }

    private static (string Outcome, int Floors, double WallMs, long Allocated, int Gen0, int Gen1, int Gen2) Play(World world, Delve.Game.Progress.DungeonData dungeon, List<FrameCost> times, ref int stages)
    {
        var gen0 = GC.CollectionCount(0);
        var gen1 = GC.CollectionCount(1);
        var gen2 = GC.CollectionCount(2);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var wall = Stopwatch.StartNew();
        var counted = 0;
        void Count() => counted++;
        SceneGenerator? generator = null;
        var outcome = "stuck";
        var driver = new FrameDriver(world, new RunPilot());
        for (var frame = 0; frame < MaxFrames; frame++)
        {
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var collections = GC.CollectionCount(0);
            var pause = GC.GetTotalPauseDuration();
            var jit = JitInfo.GetCompilationTime(currentThread: true);
            var t0 = Stopwatch.GetTimestamp();
            driver.Run(Dt);
            var ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            times.Add(new FrameCost(
                ms,
                GC.GetAllocatedBytesForCurrentThread() - bytes,
                GC.CollectionCount(0) - collections,
                (GC.GetTotalPauseDuration() - pause).TotalMilliseconds,
                (JitInfo.GetCompilationTime(currentThread: true) - jit).TotalMilliseconds));
            if (generator is null && SceneManager.Generator is { } g)
            {
                generator = g;
                generator.OnStageChanged += Count;
                // The first floor's stage 0 was made current before anyone could listen.
                counted++;
                Hardy(SceneManager.Player);
            }

            if (dungeon.finished)
            {
                outcome = "finished";
                break;
            }

            if (SceneManager.Player is { IsDead: true })
            {
                outcome = "died";
                break;
            }
        }

        wall.Stop();

        stages = counted;
        return (outcome, (generator?.FloorIndex ?? 0) + 1, wall.Elapsed.TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - before,
            GC.CollectionCount(0) - gen0, GC.CollectionCount(1) - gen1, GC.CollectionCount(2) - gen2);
    }

    /// <summary>
    /// Plays the tutorial once in a world of its own first, so the measured run times the game and
    /// not the compiler's first look at its code.
    /// </summary>
    private static void WarmUp(ContentSet set, int seed)
    {
        using var world = new World(new WorldOptions { Seed = seed + 1, LogSink = new MemoryLogSink() });
        using var scope = world.Enter();
        GameContent.Install(world, set);
        GameScenes.Register(world);
        var dungeon = GameContent.Current.Assets.Active.dungeon!;
        world.LoadScene(GameScene.Name);
        var times = new List<FrameCost>();
        var stages = 0;
        Play(world, dungeon, times, ref stages);
    }

    /// <summary>
    /// A player reaches a dungeon from the home scene, where the runtime has had its moment to
    /// catch up on the start's deferred work: it compiles the hot start-up code again, optimised,
    /// in the background, and first sets up the counting of thousands of calls at once, which
    /// holds up the frame thread for some milliseconds. Waiting here until it has gone quiet puts
    /// that where the game has it, before the dungeon. The game also compiles its own code there
    /// and has the world learn its component types (CodeWarmUp); what the runtime's own generic
    /// code first costs in the dungeon stays in the figures.
    /// </summary>
    private static void AtHome(World world)
    {
        // As the game does while home is on screen, though all at once here.
        world.PrepareComponentTypes(typeof(GameScene).Assembly, typeof(World).Assembly);
        CodeWarmUp.Compile(typeof(GameScene).Assembly, typeof(World).Assembly);
        var quiet = Stopwatch.StartNew();
        var waited = Stopwatch.StartNew();
        var compiled = JitInfo.GetCompiledMethodCount();
        while (quiet.ElapsedMilliseconds < 300 && waited.ElapsedMilliseconds < 3000)
        {
            Thread.Sleep(20);
            var now = JitInfo.GetCompiledMethodCount();
            if (now != compiled)
            {
                compiled = now;
                quiet.Restart();
            }
        }
    }

    /// <summary>The bench's player outlasts the dungeon, so every run is timed to its end.</summary>
    private static void Hardy(Delve.Game.Units.Unit? player)
    {
        if (player?.Stats is { } stats && player.Health is { } health)
        {
            stats.health.BaseValue *= 100f;
            health.SetFullHealth();
        }
    }
}

/// <summary>What one frame took, and what went on in it.</summary>
internal readonly record struct FrameCost(double Ms, long Allocated, int Collections, double PauseMs, double JitMs);
