namespace Delve.Game.Progress;

/// <summary>A dungeon: its name, its level and whether it has been cleared.</summary>
public sealed class DungeonData
{
    public bool finished;
    public string dungeonName = string.Empty;
    public int level;
    public int id;
}

/// <summary>The dungeon chosen for the run; its level sets the enemies' level.</summary>
public sealed class ActiveData
{
    public DungeonData? dungeon;
}
