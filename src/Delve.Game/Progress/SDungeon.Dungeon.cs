namespace Delve.Game.Progress;

public partial struct SDungeon
{
    /// <summary>The record of a dungeon of the row: the id of its data.</summary>
    public SDungeon(Dungeon dungeon)
    {
        ArgumentNullException.ThrowIfNull(dungeon);
        id = dungeon.Id;
    }
}
