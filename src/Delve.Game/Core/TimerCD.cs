namespace Delve.Game.Core;

/// <summary>A cooldown or span on the frame clock. It never ticks: owners poll it.</summary>
public struct TimerCD
{
    public float duration;
    private float startTime;
    private float endTime;

    public TimerCD(float duration) => this.duration = duration;

    /// <summary>The span is over.</summary>
    public readonly bool IsFull => GameClock.Now >= endTime;

    /// <summary>Seconds since the last reset, unbounded.</summary>
    public readonly float Value => GameClock.Now - startTime;

    public readonly float Start => startTime;

    public readonly float End => endTime;

    /// <summary>Share of the span still to run: 1 just after a reset, 0 at its end and after.</summary>
    public readonly float Normal
    {
        get
        {
            if (startTime == endTime)
            {
                return 0f;
            }

            return Math.Clamp((GameClock.Now - endTime) / (startTime - endTime), 0f, 1f);
        }
    }

    public void Reset(float duration)
    {
        this.duration = duration;
        Reset();
    }

    public void Reset()
    {
        var now = GameClock.Now;
        startTime = now;
        endTime = now + duration;
    }
}
