using Delve.Game.Core;

namespace Delve.Game.Units;

/// <summary>Casts after a random wait; a refused cast is tried again every tick, and only a cast that goes draws a new wait.</summary>
public sealed class CastRandomTimer : SpellCasterAI
{
    public float min;
    public float max;
    public TimerCD timer;

    protected override void OnStart() => ResetTimer();

    protected override void OnTick()
    {
        if (GameClock.Now >= timer.End && spell!.Cast())
        {
            ResetTimer();
        }
    }

    private void ResetTimer() => timer.Reset(World.Random.Range(min, max));
}
