namespace Delve.Game.Progress;

public partial struct SItem
{
    /// <summary>The saved form of a crafted item: its id, rank and worn flag.</summary>
    public SItem(ItemData item)
    {
        ArgumentNullException.ThrowIfNull(item);
        id = item.Id;
        rank = item.Rank;
        equipped = item.Equipped;
    }
}
