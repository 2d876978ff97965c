namespace Delve.Game.Progress;

/// <summary>
/// All progress that outlives the process. Field order is the member order in the save file and
/// the key order of the telemetry, so it must not change.
/// </summary>
public sealed class SaveData
{
    public int activeHeroId;
    public int activeDungeonId;
    public int totalPlayedTime;
    public SCurrency currency;
    public SHero[] heroes = [];
    public SDungeon[] finishedDungeons = [];
}

/// <summary>The saved currencies; the current run's coins are not saved.</summary>
public struct SCurrency
{
    public int coin;
    public int gem;

    public SCurrency(int coin, int gem)
    {
        this.coin = coin;
        this.gem = gem;
    }
}

/// <summary>The saved hero: level, points towards the next level and the crafted items.</summary>
public struct SHero
{
    public int id;
    public int level;
    public float xp;
    public SItem[] craftedItems;

    public SHero(int id, int level, float xp, SItem[] craftedItems)
    {
        this.id = id;
        this.level = level;
        this.xp = xp;
        this.craftedItems = craftedItems;
    }
}

/// <summary>One crafted item: its id, rank and whether the hero wears it.</summary>
public partial struct SItem
{
    public int id;
    public int rank;
    public bool equipped;

    public SItem(int id, int rank, bool equipped)
    {
        this.id = id;
        this.rank = rank;
        this.equipped = equipped;
    }
}

/// <summary>One finished dungeon, by the id of its data.</summary>
public partial struct SDungeon
{
    public int id;

    public SDungeon(int id) => this.id = id;
}
