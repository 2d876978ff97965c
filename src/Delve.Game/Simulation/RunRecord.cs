using System.Globalization;

namespace Delve.Game.Simulation;

/// <summary>How one simulated run went, and its line of the simulation's output.</summary>
public sealed record RunRecord(int Number, int Dungeon, string Result, int Level, int Kills, int Coins, int Floor, int Floors, int Stages, double SimSeconds, double WallMs)
{
    public const string Finished = "finished";
    public const string Died = "died";

    /// <summary>The player gave up on a run that passed the time limit.</summary>
    public const string TimedOut = "timeout";

    /// <summary>The run was left some other way (its scene changed before it ended).</summary>
    public const string Left = "left";

    /// <summary>Managed heap after a full collection at the run's end, when measured.</summary>
    public long? HeapBytes { get; init; }

    /// <summary>The line without the wall time: the same whenever the same run is played again.</summary>
    public string Outcome => string.Create(CultureInfo.InvariantCulture, $"run {Number} dungeon={Dungeon} result={Result} level={Level} kills={Kills} coins={Coins} floors={Floor}/{Floors} stages={Stages} sim_s={SimSeconds:0.0}");

    public string Line
    {
        get
        {
            var line = Outcome + string.Create(CultureInfo.InvariantCulture, $" wall_ms={WallMs:0}");
            return HeapBytes is { } heap ? line + string.Create(CultureInfo.InvariantCulture, $" heap_kb={heap / 1024}") : line;
        }
    }
}

/// <summary>The whole simulation: its runs and where the account and the hero stand at the end.</summary>
public sealed record SimulationSummary(int Runs, int Finished, int Died, int TimedOut, int HeroLevel, int Coins, int Crafted, double SimSeconds, double WallMs)
{
    public string Line => string.Create(CultureInfo.InvariantCulture, $"simulate runs={Runs} finished={Finished} died={Died} hero_level={HeroLevel} coins={Coins} crafted={Crafted} sim_s={SimSeconds:0.0} wall_ms={WallMs:0}");
}
