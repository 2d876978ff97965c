using System.Diagnostics;
using Delve.Engine;
using Delve.Engine.Input;
using Delve.Game.Content;
using Delve.Game.Progress;

namespace Delve.Game.Simulation;

/// <summary>What a simulation plays: how many runs, at what frame length, for how long at most each.</summary>
public sealed record SimulationOptions
{
    public int Runs { get; init; } = 1;

    /// <summary>Every frame is this long, as in a window at 60 frames a second.</summary>
    public float FrameTime { get; init; } = 1f / 60f;

    /// <summary>Seconds of game time after which the player gives a run up; it leaves through the pause window.</summary>
    public float RunTimeLimit { get; init; } = 30f * 60f;

    /// <summary>Collect fully after every run and report the managed heap.</summary>
    public bool MeasureHeap { get; init; }

    /// <summary>What the player plays with: the pointer, the keyboard alone or a gamepad alone.</summary>
    public InputDevice Hand { get; init; } = InputDevice.Pointer;
}

/// <summary>
/// The whole game played headless by the auto-player: the world opens at home, as the window
/// does, and every run goes through the same scenes, save file and telemetry. Frames are fixed,
/// so a seed gives the same runs every time.
/// </summary>
public sealed class Simulation(World world, SimulationOptions options)
{
    private readonly World world = world ?? throw new ArgumentNullException(nameof(world));
    private readonly SimulationOptions options = options ?? throw new ArgumentNullException(nameof(options));

    /// <summary>The player; its crafts count in the summary.</summary>
    public AutoPlayer Player { get; } = new(world, options?.Hand ?? InputDevice.Pointer);

    /// <summary>Runs the frames, with the player as their input.</summary>
    public FrameDriver Driver { get; } = new(world);

    /// <summary>
    /// Plays the runs, handing each record over as it ends, until they are done or stop is set.
    /// The world is left where the last run took it (at home once it ended there); disposing the
    /// world then closes the scene, and the home scene saves as it does in the window.
    /// </summary>
    public SimulationSummary Play(Action<RunRecord> onRun, Func<bool>? stop = null)
    {
        ArgumentNullException.ThrowIfNull(onRun);
        using var scope = world.Enter();
        var account = GameContent.Current.Assets.Account;
        var wall = Stopwatch.StartNew();
        var watch = new SessionWatch(world);
        var records = watch.Records;
        long frames = 0;
        world.LoadScene(HomeManager.HomeScene);
        Driver.Input = Player;
        while (records.Count < options.Runs && !(stop?.Invoke() ?? false))
        {
            Driver.Run(options.FrameTime);
            Player.AfterFrame();
            frames++;
            var ended = watch.AfterFrame(options.FrameTime, watchNewRuns: records.Count < options.Runs);
            if (ended is not null)
            {
                var record = ended;
                if (options.MeasureHeap)
                {
                    record = record with { HeapBytes = Heap() };
                    watch.Amend(record);
                }

                onRun(record);
            }

            if (watch.Began)
            {
                Player.GiveUp = false;
            }
            else if (watch.Current is { TimedOut: false } run && run.Frames * options.FrameTime > options.RunTimeLimit)
            {
                run.TimedOut = true;
                Player.GiveUp = true;
            }
        }

        wall.Stop();
        var content = GameContent.Current.Assets;
        return new SimulationSummary(
            records.Count,
            records.Count(static r => r.Result == RunRecord.Finished),
            records.Count(static r => r.Result == RunRecord.Died),
            records.Count(static r => r.Result == RunRecord.TimedOut),
            HomeManager.ActiveHero?.Level ?? 0,
            account.coin,
            content.Items.Count(static i => i.Crafted),
            frames * options.FrameTime,
            wall.Elapsed.TotalMilliseconds);
    }

    /// <summary>The managed heap after a full, compacting collection.</summary>
    public static long Heap()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: false);
    }
}
