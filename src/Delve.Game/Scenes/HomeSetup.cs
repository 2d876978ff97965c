using Delve.Game.Progress;

namespace Delve.Game.Scenes;

/// <summary>What the home scene is built from beyond the content: the row of dungeons and the chosen-dungeon asset.</summary>
public sealed class HomeSetup
{
    /// <summary>The row, in order; the first is the tutorial. None: the content's dungeons.</summary>
    public IReadOnlyList<DungeonData>? Dungeons { get; init; }

    /// <summary>The chosen dungeon, shared with the run scene. None: the world's own.</summary>
    public ActiveData? Active { get; init; }
}
