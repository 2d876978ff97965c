namespace Delve.Game.Run;

/// <summary>How many experience and coin pickups a death leaves; both ranges include their maximum.</summary>
public record struct Rewards(int xpMin, int xpMax, int coinMin, int coinMax);
