using Delve.Engine;

namespace Delve.Game.Run;

/// <summary>One floor of a dungeon: its lighting and fog, and its chain of stage slots.</summary>
public sealed class FloorData
{
    public Color cameraBg;
    public Color sky;
    public Color equator;
    public Color ground;
    public Color fog;
    public int start;
    public int end;
    public Template<Stage>[] randomStages = [];
    public StageData[] stages = [];

    /// <summary>The floor's name, for the people who make and check content.</summary>
    public string name = string.Empty;

    public int StagesNumber => stages.Length;

    /// <summary>The slot's own stage, or one drawn from the pool, anew at every call.</summary>
    public Template<Stage>? GetStage(int index)
    {
        var fixedStage = stages[index].stage;
        if (fixedStage is not null || randomStages.Length == 0)
        {
            return fixedStage;
        }

        return randomStages[World.Current.Random.Range(0, randomStages.Length)];
    }

    public UnitSpawnData[] GetEnemies(int index) => stages[index].units;
}

/// <summary>One stage slot of a floor: a fixed stage or none (the floor's pool), and the enemies it spawns.</summary>
public sealed class StageData
{
    public Template<Stage>? stage;
    public UnitSpawnData[] units = [];
}
