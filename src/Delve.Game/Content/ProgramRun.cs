using Delve.Engine;
using Delve.Game.Core;
using Delve.Game.Progress;

namespace Delve.Game.Content;

/// <summary>
/// Everything that lives for one whole program run: the content's assets with their run-time state
/// (account, inventory, items, dungeons, the chosen dungeon, spells with their buffs), the tick lists
/// and what the controllers keep statically. One per world, which holds it, so every test has its own.
/// The folders below this one reach their part through the two holder interfaces.
/// </summary>
public sealed class ProgramRun : ITickListsHolder, IControllerStaticsHolder
{
    public FPSUpdate.TickLists TickLists { get; } = new();

    public ControllerStatics Controllers { get; } = new();

    /// <summary>The content in use; none until it is installed.</summary>
    public GameContent? Content { get; set; }

    /// <summary>The developer aids (the run's level-up and lose buttons), switched on from the command line.</summary>
    public bool Debug { get; set; }

    /// <summary>The current world's.</summary>
    public static ProgramRun Current => Of(World.Current);

    /// <summary>The world's program-run object, made on first use.</summary>
    public static ProgramRun Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.ProgramState ??= new ProgramRun();
        return world.ProgramState as ProgramRun ?? throw ProgramStateMissing.For(world);
    }
}
