using Delve.Engine;

namespace Delve.Game.Progress;

/// <summary>
/// What the home start settles of the last run: whether a run controller was ever made in this
/// program run, the seconds it lasted and the run level it reached. The run scene writes it; the
/// home start reads it and takes the played time.
/// </summary>
public sealed class LastRun
{
    public bool created;

    /// <summary>Seconds of the last run, or a negative value when there is nothing to add.</summary>
    public int TotalPlayedTime;

    public int level;

    public static LastRun Current => World.Current.Global<LastRun>();
}
