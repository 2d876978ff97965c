using Delve.Engine;

namespace Delve.Game.Progress;

/// <summary>One dungeon of the home scene's row: its data and whether the player may enter it yet.</summary>
public sealed class Dungeon : Behaviour
{
    public DungeonData data = new();

    // Every dungeon starts locked; only the slider's load opens it.
    private bool islock = true;

    public bool IsLock => islock;

    public bool Finished => data.finished;

    public int Id => data.id;

    public int Level => data.level;

    public string DungeonName => data.dungeonName;

    public Run.FloorData[] Floors => data.floors;

    public DungeonData Data => data;

    public void SetFinish(bool value) => data.finished = value;

    public void Unlock() => islock = false;
}
