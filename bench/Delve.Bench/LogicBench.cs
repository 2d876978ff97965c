using System.Globalization;
using System.Numerics;
using Delve.Engine;
using Delve.Engine.Input;
using Delve.Engine.Replay;
using Delve.Game.Content;
using Delve.Game.Run;
using Delve.Game.Scenes;
using Delve.Game.Simulation;

namespace Delve.Bench;

/// <summary>
/// The game's logic on a headless arena: first N units in a fight around the player (brains,
/// motors, attacks, hits, shots, floating numbers), then the same N units walking their paths with
/// nothing in reach. Prints per-frame time and managed allocation of each.
/// Run: dotnet run -c Release --project bench/Delve.Bench -- logic [--units 100,300,1000]
/// </summary>
public static class LogicBench
{
    private const float Dt = 1f / 60f;
    private const int WarmUp = 240;
    private const int Measured = 600;

    // A runtime that is still compiling the hot paths would be measured instead of the game:
    // a whole untimed fight of the first size runs first.
    private const int JitWarmUp = 1200;

    // Every eighth unit of the fight casts: drains, burns, slams, blinks, heals, splits and, more
    // rarely, summons (each of which makes the crowd bigger).
    private static readonly string[] Casters = ["Warlock", "Hexer", "Ogre", "Phantom", "Shaman", "Slime", "Summoner", "Warlock", "Hexer", "Ogre", "Phantom", "Shaman", "Slime"];

    // The walking crowd has no casters: with nobody in reach some would still cast (a summon, a
    // blink, a slam into the air), and this pass is the steady frame that must allocate nothing.
    // The fight uses the same walkers with a caster in every eighth place.
    private static readonly string[] Walkers = ["Grunt", "Archer", "Grunt", "Brute", "Drainer", "Grunt", "Archer", "Elite"];

    public static int Run(string[] args)
    {
        var counts = BenchOptions.Counts(args, "--units");
        var record = args.Contains("--record");
        if (BenchOptions.Content() is not { } content)
        {
            return 1;
        }

        if (counts.Length > 0)
        {
            Measure(content, counts[0], idle: false, JitWarmUp, report: false);
        }

        foreach (var n in counts)
        {
            Measure(content, n, idle: false);
            Measure(content, n, idle: true);
            if (record)
            {
                // The same frames again, a hand on the pointer every frame and each frame recorded.
                Measure(content, n, idle: false, record: true);
                Measure(content, n, idle: true, record: true);
            }
        }

        return 0;
    }

    private static void Measure(ContentSet set, int units, bool idle, int warmUp = WarmUp, bool report = true, bool record = false)
    {
        using var world = new World(new WorldOptions { Seed = 42, LogSink = new MemoryLogSink() });
        using var scope = world.Enter();
        GameContent.Install(world, set);
        var side = MathF.Ceiling(MathF.Sqrt(units) * 2.4f) + 20f;
        var enemies = Enumerable.Range(0, units - 1)
            .Select(i => !idle && i % 8 == 7 ? Casters[i / 8 % Casters.Length] : Walkers[i % Walkers.Length])
            .ToArray();
        var setup = idle
            // The crowd walks about its own point, further from the player than anyone can see.
            ? new ArenaSetup
            {
                FloorSize = new Vector2(side, side + 40f),
                FloorCenter = Vector3.Zero,
                PlayerStart = new Vector3(0f, 0f, -(side + 40f) / 2f + 2f),
                EnemyCenter = new Vector3(0f, 0f, 20f),
                PathPoint = new Vector3(0f, 0f, 20f),
                EnemySpacing = 2f,
                Enemies = enemies,
                Placed = [],
            }
            : new ArenaSetup
            {
                FloorSize = new Vector2(side, side),
                FloorCenter = Vector3.Zero,
                PlayerStart = Vector3.Zero,
                EnemyCenter = Vector3.Zero,
                EnemySpacing = 2f,
                EnemyHole = 3f,
                Enemies = enemies,
                Placed = [],
            };
        world.RegisterScene("Bench", w => ArenaScene.Build(w, setup));
        world.LoadScene("Bench");
        world.Step(Dt);
        // The bench's player outlasts the fight, so every frame measured is a frame of fighting.
        var player = SceneManager.Player!;
        player.Stats!.health.BaseValue *= 1000f;
        world.Run(warmUp, Dt);
        if (!report)
        {
            return;
        }

        // Counted among the dead, not from the living: summons join the fight while it is measured.
        var stage = SceneManager.ActiveStage!;
        var fallenBefore = Fallen.Enemies(stage);
        var file = record ? System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"delve-bench-{Environment.ProcessId}.replay") : null;
        var recorder = file is null ? null : SessionRecorder.Create(file, new RecordingHeader { Version = "bench", Seed = 42 });
        var sample = FrameSample.Measure(world, Measured, Dt, record ? new WanderingPointer() : null, recorder);
        var killed = Fallen.Enemies(stage) - fallenBefore;
        var recorded = string.Empty;
        if (recorder is not null)
        {
            recorder.Finish(new RecordingFooter());
            recorded = string.Create(CultureInfo.InvariantCulture, $" recorded_bytes={new FileInfo(file!).Length}");
            File.Delete(file!);
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{(idle ? "logic-idle" : "logic")}{(record ? "-recorded" : string.Empty)} units={units} {sample} enemies_killed={killed}{recorded}"));
    }

    /// <summary>A pointer that moves every frame and a key that goes down and up now and then, over nothing that takes them.</summary>
    private sealed class WanderingPointer : IInputSource
    {
        private int frame;

        public void Read(World world, FrameInput input)
        {
            frame++;
            input.Pointer(new Vector2(40f + (frame % 500), 60f), false);
            if (frame % 30 == 0)
            {
                input.KeyDown(Key.Tab);
            }
            else if (frame % 30 == 1)
            {
                input.KeyUp(Key.Tab);
            }
        }
    }
}
