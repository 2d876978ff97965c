using System.Globalization;
using System.Numerics;
using Delve.Engine;
using Delve.Game.Content;
using Delve.Game.Run;
using Delve.Game.Scenes;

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

    private static readonly string[] Kinds = ["Grunt", "Archer", "Grunt", "Brute", "Drainer", "Grunt", "Archer", "Elite"];

    public static int Run(string[] args)
    {
        var counts = FrameSample.Counts(args, "--units");

        var content = ContentLoader.Load(ContentFolder.Default);
        if (!content.Ok)
        {
            Console.Error.WriteLine(new ContentException(content.Problems).Message);
            return 1;
        }

        foreach (var n in counts)
        {
            Measure(content.Content, n, idle: false);
            Measure(content.Content, n, idle: true);
        }

        return 0;
    }

    private static void Measure(ContentSet set, int units, bool idle)
    {
        using var world = new World(new WorldOptions { Seed = 42, LogSink = new MemoryLogSink() });
        using var scope = world.Enter();
        GameContent.Install(world, set);
        var side = MathF.Ceiling(MathF.Sqrt(units) * 2.4f) + 20f;
        var enemies = Enumerable.Range(0, units - 1).Select(static i => Kinds[i % Kinds.Length]).ToArray();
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
            };
        world.RegisterScene("Bench", w => ArenaScene.Build(w, setup));
        world.LoadScene("Bench");
        world.Step(Dt);
        // The bench's player outlasts the fight, so every frame measured is a frame of fighting.
        var player = SceneManager.Player!;
        player.Stats!.health.BaseValue *= 1000f;
        world.Run(WarmUp, Dt);

        var enemiesBefore = SceneManager.ActiveStage!.enemies.Count;
        var sample = FrameSample.Measure(world, Measured, Dt);
        var killed = enemiesBefore - SceneManager.ActiveStage!.enemies.Count;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{(idle ? "logic-idle" : "logic")} units={units} {sample} enemies_killed={killed}"));
    }
}
