using Delve.Engine;
using Xunit.Sdk;

namespace Delve.Testing;

/// <summary>
/// A world for one test: seeded, current while the test runs, and strict about the log: a warning
/// or error the test did not announce with Expect fails it when the world is disposed.
/// </summary>
public sealed class TestWorld : IDisposable
{
    private readonly MemoryLogSink sink = new();
    private readonly List<(LogLevel Level, string Text)> expected = [];
    private readonly World.Scope scope;

    public TestWorld(int seed = 1234, int screenWidth = 1080, int screenHeight = 1920)
    {
        World = new World(new WorldOptions { Seed = seed, LogSink = sink, ScreenWidth = screenWidth, ScreenHeight = screenHeight });
        scope = World.Enter();
    }

    public World World { get; }

    public IReadOnlyList<LogEntry> LogEntries => sink.Entries;

    /// <summary>Announces a warning or error containing this text as part of what the test checks.</summary>
    public void Expect(LogLevel level, string text) => expected.Add((level, text));

    public void Step(float dt = 1f / 60f) => World.Step(dt);

    public void Run(int frames, float dt = 1f / 60f) => World.Run(frames, dt);

    /// <summary>Steps fixed frames until the condition holds; fails after the limit.</summary>
    public void RunUntil(Func<bool> condition, int maxFrames, float dt = 1f / 60f)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return;
            }

            World.Step(dt);
        }

        if (!condition())
        {
            throw new XunitException($"Condition not met within {maxFrames} frames.");
        }
    }

    public void Dispose()
    {
        World.Dispose();
        scope.Dispose();
        var unexpected = sink.Entries
            .Where(e => e.Level != LogLevel.Info)
            .Where(e => !expected.Any(x => x.Level == e.Level && e.Message.Contains(x.Text, StringComparison.Ordinal)))
            .ToList();
        if (unexpected.Count > 0)
        {
            throw new XunitException("Unexpected log lines:\n" + string.Join("\n", unexpected.Select(e => $"{e.Level}: {e.Message}")));
        }
    }
}
