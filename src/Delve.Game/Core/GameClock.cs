using Delve.Engine;

namespace Delve.Game.Core;

/// <summary>The frame clock as the game reads it: scaled seconds sampled at the start of the frame.</summary>
public static class GameClock
{
    public static float Now => World.Current.Time.Time;
}
