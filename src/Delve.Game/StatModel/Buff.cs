using Delve.Game.Core;

namespace Delve.Game.StatModel;

/// <summary>
/// A bundle of modifiers with an optional duration. The instance lives in its spell asset and is
/// reused by every cast, so its timer and its end subscribers belong to it, not to a unit.
/// </summary>
public sealed class Buff
{
    public Modifier[] modifiers;
    public float duration;
    public TimerCD timer;

    private readonly Action tick;
    private int tickSubscriptions;

    public Buff(Modifier[] modifiers, float duration)
    {
        this.modifiers = modifiers;
        this.duration = duration;
        tick = OnTimerTick;
    }

    public Buff()
        : this([], 0f)
    {
    }

    /// <summary>Raised once when the running duration is over; every subscriber is then dropped.</summary>
    public event Action<Buff>? OnTimeIsUp;

    /// <summary>How many of its ticks the buff has on the slow list (more than one after a restart).</summary>
    public int TickSubscriptions => tickSubscriptions;

    public bool HasEndSubscribers => OnTimeIsUp is not null;

    /// <summary>Restarts the duration from now and puts a tick on the slow list.</summary>
    public void StartTimer()
    {
        timer.Reset(duration);
        FPSUpdate.OnSlowUpdate += tick;
        tickSubscriptions++;
    }

    /// <summary>
    /// Drops every end subscription of this handler. When nobody is left to tell, the ticks leave the
    /// slow list too: at the end they would only have unsubscribed themselves.
    /// </summary>
    internal void Unsubscribe(Action<Buff> handler)
    {
        Action<Buff>? before;
        do
        {
            before = OnTimeIsUp;
            OnTimeIsUp -= handler;
        }
        while (!ReferenceEquals(before, OnTimeIsUp));

        if (OnTimeIsUp is null)
        {
            for (; tickSubscriptions > 0; tickSubscriptions--)
            {
                FPSUpdate.OnSlowUpdate -= tick;
            }
        }
    }

    private void OnTimerTick()
    {
        if (!timer.IsFull)
        {
            return;
        }

        FPSUpdate.OnSlowUpdate -= tick;
        tickSubscriptions = Math.Max(0, tickSubscriptions - 1);
        var subscribers = OnTimeIsUp;
        if (subscribers is not null)
        {
            subscribers.Invoke(this);
            OnTimeIsUp = null;
        }
    }
}
