using Delve.Engine;
using Delve.Engine.Replay;

namespace Delve.Game.Simulation;

/// <summary>
/// A recorded session played again through a frame driver: every frame gets the input and the
/// length it was recorded with, and the runs are watched as simulate watches them, so a replay
/// prints the lines the session printed and ends in the state it ended in.
/// </summary>
public sealed class ReplaySession
{
    public ReplaySession(FrameDriver driver, Recording recording)
    {
        Driver = driver ?? throw new ArgumentNullException(nameof(driver));
        Recording = recording ?? throw new ArgumentNullException(nameof(recording));
        Input = new ReplayInput(recording);
        Driver.Input = Input;
        Watch = new SessionWatch(driver.World);
    }

    public FrameDriver Driver { get; }

    public Recording Recording { get; }

    public ReplayInput Input { get; }

    public SessionWatch Watch { get; }

    /// <summary>Every recorded frame has run.</summary>
    public bool Done => Input.Done;

    /// <summary>One recorded frame; returns the run that ended in it, if one did.</summary>
    public RunRecord? Step()
    {
        var dt = Input.NextDeltaTime;
        Driver.Run(dt);
        var ended = Watch.AfterFrame(dt);
        if (Done)
        {
            // Taken as the session took its own: after the last frame, before the scene closes.
            FinalState = StateHash.Of(Driver.World, Input.Frame);
        }

        return ended;
    }

    /// <summary>The hash of the state after the last frame; null until the replay got there.</summary>
    public string? FinalState { get; private set; }
}
