using Delve.Engine;
using Delve.Game.Core;
using Delve.Game.Run;

namespace Delve.Game.Progress;

/// <summary>
/// What the one-per-scene controllers keep for the whole program run: the created flags, the last
/// run's played time, the home flow's three events, the save file's path and the "me" pointers, which
/// keep naming the last controller of their kind after its scene closed. Part of the world's
/// program-run object; the controllers' static members read it.
/// </summary>
public sealed class ControllerStatics
{
    internal bool sceneManagerCreated;

    /// <summary>Negative when there is nothing to add.</summary>
    internal int totalPlayedTime;

    internal SceneManager? sceneManager;
    internal SoundManager? soundManager;

    // The interface's controllers, by what the rules may name of them.
    internal IRunDisplay? runDisplay;
    internal Behaviour? homeUiManager;

    /// <summary>The id of the dungeon the last run finished for the first time; -1 for none.</summary>
    internal int firstFinished = -1;

    /// <summary>The dungeon a first finish opened, marked "New" at home until it is played; -1 for none.</summary>
    internal int newDungeon = -1;

    /// <summary>What the last home start settled, for the counters to count up from.</summary>
    internal Settlement settled;

    internal bool homeManagerCreated;
    internal HomeManager? homeManager;
    internal Action? onBeforSceneChange;
    internal Action<SaveData?>? onLoadData;
    internal Action<SaveData>? onSaveData;

    /// <summary>Fixed on first use.</summary>
    internal string? savePath;

    /// <summary>How many handlers the home flow's three events hold.</summary>
    public int HomeListenerCount =>
        (onBeforSceneChange?.GetInvocationList().Length ?? 0) + (onLoadData?.GetInvocationList().Length ?? 0) + (onSaveData?.GetInvocationList().Length ?? 0);

    /// <summary>The current world's, for the statics that must have one.</summary>
    internal static ControllerStatics Current => Of(World.Current);

    /// <summary>The current world's, or none outside a world, for the statics that read a default then.</summary>
    internal static ControllerStatics? OrNull => (World.CurrentOrNull?.ProgramState as IControllerStaticsHolder)?.Controllers;

    internal static ControllerStatics Of(World world) =>
        (world.ProgramState as IControllerStaticsHolder)?.Controllers ?? throw ProgramStateMissing.For(world);
}
