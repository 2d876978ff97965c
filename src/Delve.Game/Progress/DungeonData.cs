using Delve.Game.Run;

namespace Delve.Game.Progress;

/// <summary>A dungeon: its name, its level, its floors and whether it has been cleared.</summary>
public sealed class DungeonData
{
    public bool finished;
    public string dungeonName = string.Empty;
    public int level;
    public FloorData[] floors = [];
    public int id;

    /// <summary>The dungeon with id 0 is the tutorial.</summary>
    public int Id => id;

    /// <summary>The editor's reset of the finished flag.</summary>
    public void ResetToDefault() => finished = false;
}

/// <summary>The dungeon chosen for the run; its level sets the units' level.</summary>
public sealed class ActiveData
{
    public DungeonData? dungeon;
}
