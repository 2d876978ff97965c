using Delve.Engine;
using Delve.Game.Content;
using Delve.Game.Progress;

namespace Delve.Game.Simulation;

/// <summary>
/// Looks on at a whole session, frame by frame, and reports each run as it ends: what simulate
/// prints, and what a recorded session and its replay compare. It only watches.
/// </summary>
public sealed class SessionWatch(World world)
{
    private readonly World world = world ?? throw new ArgumentNullException(nameof(world));
    private readonly List<RunRecord> records = [];
    private RunWatch? run;

    public IReadOnlyList<RunRecord> Records => records;

    /// <summary>The run being watched, if one is under way.</summary>
    internal RunWatch? Current => run;

    /// <summary>Whether the last frame began a run.</summary>
    public bool Began { get; private set; }

    /// <summary>
    /// After every frame: follows the run under way, and hands over its record in the frame its
    /// scene closed (else null). A new run is watched from its first frame unless told not to.
    /// </summary>
    public RunRecord? AfterFrame(float deltaTime, bool watchNewRuns = true)
    {
        var scene = world.ActiveScene;
        Began = false;
        RunRecord? ended = null;
        if (run is not null)
        {
            if (ReferenceEquals(scene, run.Scene))
            {
                run.AfterFrame(deltaTime);
                return null;
            }

            ended = run.End(records.Count + 1);
            // The watch holds the run's generator: let go of it before anyone weighs the heap.
            run = null;
            records.Add(ended);
        }

        if (watchNewRuns && scene.Name == HomeManager.GameScene)
        {
            run = new RunWatch(scene, GameContent.Current.Assets.Account, GameContent.Current.Assets.Active.dungeon?.id ?? -1);
            run.AfterFrame(deltaTime);
            Began = true;
        }

        return ended;
    }

    /// <summary>Replaces the last record (with the heap weighed, say).</summary>
    internal void Amend(RunRecord record) => records[^1] = record;
}
