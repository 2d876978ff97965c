namespace Delve.Game.Progress;

/// <summary>
/// What a home start settled from the last run: the coins that joined the account, the hero
/// experience gained, and the hero's level and progress before the gain, so the home views can
/// count up from there.
/// </summary>
public readonly record struct Settlement(int Coins, float Xp, int LevelBefore, float XpNormalBefore);
