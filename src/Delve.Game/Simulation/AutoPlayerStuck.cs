namespace Delve.Game.Simulation;

/// <summary>The auto-player pressed something that did nothing on screen: a button drawn but not wired, or one it cannot reach.</summary>
public sealed class AutoPlayerStuck(string message) : Exception(message);
