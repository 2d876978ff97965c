using Delve.Engine;

namespace Delve.Game.Core;

/// <summary>The error of a world the game's program-run state was never given to, naming the fix.</summary>
public static class ProgramStateMissing
{
    public static InvalidOperationException For(World world) => new(world.ProgramState is null
        ? "This world has no program-run state: call ProgramRun.Of(world) first (the game's scenes and content do; tests make worlds with TestWorld)."
        : $"This world's program-run state is of type {world.ProgramState.GetType().Name}, not the game's: give each world one ProgramRun.");
}
