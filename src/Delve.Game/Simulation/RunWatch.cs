using System.Diagnostics;
using Delve.Engine;
using Delve.Game.Progress;
using Delve.Game.Run;
using Delve.Game.Units;

namespace Delve.Game.Simulation;

/// <summary>
/// Looks on at one run for its report: the dungeon, the run level, the kills, the coins picked up,
/// the floors and stages reached, and how it ended. It only watches; the player acts.
/// </summary>
internal sealed class RunWatch
{
    private readonly HashSet<Unit> seen = [];
    private readonly Action<Unit> kill;
    private readonly Action stage;
    private readonly Action finish;
    private readonly AccountData account;
    private readonly long startTicks;
    private readonly int startCoins;
    private SceneGenerator? generator;
    private Stage? watchedStage;
    private int kills;
    private int stages;
    private bool finished;
    private bool died;
    private int level;
    private int floor;
    private int floors;
    private int coins;

    public RunWatch(Scene scene, AccountData account, int dungeon)
    {
        Scene = scene;
        this.account = account;
        Dungeon = dungeon;
        startCoins = account.gameCoin;
        startTicks = Stopwatch.GetTimestamp();
        kill = Killed;
        stage = () => stages++;
        finish = () => finished = true;
    }

    public Scene Scene { get; }

    public int Dungeon { get; }

    public long Frames { get; private set; }

    /// <summary>Game seconds the run's frames stepped (scaled time or not: the frames' lengths).</summary>
    public double Seconds { get; private set; }

    public bool TimedOut { get; set; }

    /// <summary>After every frame of the run: follows the run controller's generator, the stage's enemies and the player.</summary>
    public void AfterFrame(float deltaTime)
    {
        Frames++;
        Seconds += deltaTime;
        if (generator is null && SceneManager.Generator is { } g)
        {
            generator = g;
            g.OnStageChanged += stage;
            g.OnFinishDungeon += finish;
            // The first stage was made current in the frame the run began, before anyone could listen.
            stages = 1;
        }

        if (generator is not null)
        {
            floor = generator.FloorIndex + 1;
            floors = generator.FloorMax;
            if (generator.ActiveStage is { } active)
            {
                if (active != watchedStage)
                {
                    watchedStage = active;
                    seen.Clear();
                }

                foreach (var enemy in active.enemies)
                {
                    if (seen.Add(enemy))
                    {
                        enemy.OnDeath += kill;
                    }
                }
            }
        }

        // Read while the run lasts: once home, its coins have moved into the account.
        coins = account.gameCoin - startCoins;
        level = SceneManager.GameData?.Level ?? level;
        died |= SceneManager.Player is { IsDead: true };
    }

    public RunRecord End(int number)
    {
        if (generator is not null)
        {
            generator.OnStageChanged -= stage;
            generator.OnFinishDungeon -= finish;
            generator = null;
        }

        watchedStage = null;
        seen.Clear();
        var result = finished ? RunRecord.Finished : TimedOut ? RunRecord.TimedOut : died ? RunRecord.Died : RunRecord.Left;
        return new RunRecord(number, Dungeon, result, level, kills, coins, floor, floors, stages, Seconds, Stopwatch.GetElapsedTime(startTicks).TotalMilliseconds);
    }

    private void Killed(Unit unit)
    {
        unit.OnDeath -= kill;
        kills++;
    }
}
