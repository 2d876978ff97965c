using System.Runtime.ExceptionServices;
using Delve.Engine;
using Delve.Game.Content;
using Xunit.Sdk;

namespace Delve.Testing;

/// <summary>
/// A world for one test: seeded, current while the test runs, and strict about the log. A warning
/// or error the test did not announce with <see cref="Expect"/> fails it at the moment it is logged,
/// with the line; an announced line must then appear exactly once. A failure already on its way out
/// of the test is never replaced by what the log says when the world is disposed.
/// </summary>
public sealed class TestWorld : IDisposable
{
    private readonly StrictLogSink sink;
    private readonly World.Scope scope;
    private Exception? failure;
    private Exception? otherException;
    private bool disposed;

    public TestWorld(int seed = 1234, int screenWidth = 1080, int screenHeight = 1920)
    {
        sink = new StrictLogSink(this);
        World = new World(new WorldOptions { Seed = seed, LogSink = sink, ScreenWidth = screenWidth, ScreenHeight = screenHeight });
        ProgramRun.Of(World);
        Driver = new FrameDriver(World);
        scope = World.Enter();
        AppDomain.CurrentDomain.FirstChanceException += Watch;
    }

    public World World { get; }

    /// <summary>Runs the test's frames, as the window and the headless game run theirs.</summary>
    public FrameDriver Driver { get; }

    public IReadOnlyList<LogEntry> LogEntries => sink.Entries;

    /// <summary>Announces one warning or error containing this text: the test fails unless it is logged, once.</summary>
    public void Expect(LogLevel level, string text) => sink.Expect(level, text);

    public void Step(float dt = 1f / 60f) => Driver.Run(dt);

    public void Run(int frames, float dt = 1f / 60f) => Driver.Run(frames, dt);

    /// <summary>Steps fixed frames until the condition holds; fails after the limit.</summary>
    public void RunUntil(Func<bool> condition, int maxFrames, float dt = 1f / 60f)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return;
            }

            Driver.Run(dt);
        }

        if (!condition())
        {
            throw new XunitException($"Condition not met within {maxFrames} frames.");
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        sink.Quiet = true;
        try
        {
            World.Dispose();
        }
        finally
        {
            scope.Dispose();
            AppDomain.CurrentDomain.FirstChanceException -= Watch;
        }

        // The test failed already: that failure is the one to see.
        if (failure is not null)
        {
            return;
        }

        var problems = sink.Problems();
        if (problems.Count > 0)
        {
            var also = otherException is null ? string.Empty : $"\n(the last exception thrown in the test, caught or not: {otherException.GetType().Name}: {otherException.Message})";
            throw new XunitException(string.Join("\n", problems) + also);
        }
    }

    /// <summary>Whether the test is failing on this world's own flow, so teardown stays silent.</summary>
    internal bool Failing => failure is not null;

    private void Watch(object? source, FirstChanceExceptionEventArgs e)
    {
        if (World.CurrentOrNull != World)
        {
            return;
        }

        if (e.Exception is XunitException)
        {
            failure ??= e.Exception;
        }
        else
        {
            otherException = e.Exception;
        }
    }

    /// <summary>Keeps every line; throws on the first one the test did not announce.</summary>
    private sealed class StrictLogSink(TestWorld owner) : ILogSink
    {
        private readonly Lock gate = new();
        private readonly List<LogEntry> entries = [];
        private readonly List<Expected> expected = [];
        private readonly List<string> late = [];

        /// <summary>Set while the world is torn down: lines are judged at the end instead of thrown.</summary>
        public bool Quiet { get; set; }

        public IReadOnlyList<LogEntry> Entries
        {
            get
            {
                lock (gate)
                {
                    return [.. entries];
                }
            }
        }

        public void Expect(LogLevel level, string text)
        {
            ArgumentNullException.ThrowIfNull(text);
            lock (gate)
            {
                expected.Add(new Expected(level, text));
            }
        }

        public void Write(in LogEntry entry)
        {
            string? problem;
            lock (gate)
            {
                entries.Add(entry);
                problem = Judge(entry);
                if (problem is null)
                {
                    return;
                }

                // Off the test's own flow (a background thread) or during teardown a throw would be
                // lost or would hide the test's own failure: keep it for the end.
                if (Quiet || owner.Failing || World.CurrentOrNull != owner.World)
                {
                    late.Add(problem);
                    return;
                }
            }

            throw new XunitException(problem);
        }

        public List<string> Problems()
        {
            lock (gate)
            {
                var problems = new List<string>(late);
                foreach (var x in expected)
                {
                    if (!x.Seen)
                    {
                        problems.Add($"Expected a {x.Level} containing \"{x.Text}\", but it was never logged.");
                    }
                }

                return problems;
            }
        }

        private string? Judge(in LogEntry entry)
        {
            if (entry.Level == LogLevel.Info)
            {
                return null;
            }

            var matched = false;
            foreach (var x in expected)
            {
                if (x.Level != entry.Level || !entry.Message.Contains(x.Text, StringComparison.Ordinal))
                {
                    continue;
                }

                matched = true;
                if (!x.Seen)
                {
                    x.Seen = true;
                    return null;
                }
            }

            return matched
                ? $"{entry.Level} logged more often than expected: {entry.Message}"
                : $"Unexpected {entry.Level} logged: {entry.Message}";
        }

        private sealed class Expected(LogLevel level, string text)
        {
            public LogLevel Level { get; } = level;

            public string Text { get; } = text;

            public bool Seen { get; set; }
        }
    }
}
