using Delve.Engine;

namespace Delve.Game.Core;

/// <summary>Developer aids for one program run (the run's level-up button), switched on from the command line.</summary>
public sealed class DebugMode
{
    public bool on;

    public static bool On => World.CurrentOrNull?.Global<DebugMode>().on ?? false;
}
