namespace Delve.Game.Run;

/// <summary>
/// How a run went, as its end shows it: cleared or lost, the coins picked up, the run level and
/// the hero experience it brings home, the floor and stage reached (counted from 1), the kills and
/// the run's time in seconds.
/// </summary>
public readonly record struct RunResult(
    bool Cleared,
    int Coins,
    int RunLevel,
    int HeroXp,
    int Floor,
    int Floors,
    int Stage,
    int Stages,
    int Kills,
    float Seconds);
