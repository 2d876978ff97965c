using Delve.Engine;
using Delve.Game.Content;

namespace Delve.Game.Simulation;

/// <summary>
/// What the program run holds beside the open scene: handlers on the tick lists, on the account,
/// the items and the home flow's events, on the window's focus, the delayed calls waiting, and the
/// scene's objects. Taken at home after each run, it must come back to the same sizes: whatever
/// grows is a scene that did not let go.
/// </summary>
public readonly record struct Footprint(int TickListeners, int AccountListeners, int ItemListeners, int HomeListeners, int FocusListeners, int DelayedCalls, int SceneObjects)
{
    public static Footprint Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var run = ProgramRun.Of(world);
        var ticks = run.TickLists;
        var assets = run.Content?.Assets;
        return new Footprint(
            ticks.UpdateCount + ticks.FastUpdateCount + ticks.SlowUpdateCount,
            assets?.Account.ListenerCount ?? 0,
            assets?.Items.Sum(static i => i.ChangeSubscriberCount) ?? 0,
            run.Controllers.HomeListenerCount,
            world.Screen.FocusListenerCount,
            world.PendingCallCount,
            world.ActiveScene.LiveObjectCount);
    }
}
