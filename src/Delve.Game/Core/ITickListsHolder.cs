namespace Delve.Game.Core;

/// <summary>The world's program-run object as the core sees it; it is made above the core, with the content.</summary>
public interface ITickListsHolder
{
    FPSUpdate.TickLists TickLists { get; }
}
