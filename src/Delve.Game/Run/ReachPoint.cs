using Delve.Engine;
using Delve.Game.Core;

namespace Delve.Game.Run;

/// <summary>
/// A marker in a stage that acts once when the player comes within its range. It is armed the first
/// time its stage is active and looks for the player on the slow tick.
/// </summary>
public class ReachPoint : Behaviour
{
    public int range;
    private bool armed;

    /// <summary>Whether reaching the point now counts; while not, it stays armed.</summary>
    protected virtual bool CanAct => true;

    /// <summary>What reaching the point does; the base does nothing.</summary>
    protected virtual void OnRiched()
    {
    }

    protected override void Start()
    {
        armed = true;
        FPSUpdate.OnSlowUpdate += Check;
    }

    protected override void OnDestroy() => Disarm();

    private void Check()
    {
        var player = SceneManager.Player;
        if (player is null || !CanAct || !player.Distance(Transform.Position, range))
        {
            return;
        }

        OnRiched();
        Disarm();
    }

    private void Disarm()
    {
        if (armed)
        {
            armed = false;
            FPSUpdate.OnSlowUpdate -= Check;
        }
    }
}

/// <summary>Moves the run on to the next stage: the way out of a stage with nothing to fight.</summary>
public sealed class NextStage : ReachPoint
{
    private Stage? stage;

    /// <summary>
    /// Only while its own stage is current: a stage already left (its chests all opened) must not
    /// push the run on a second time when the hero walks past on the way to the next one.
    /// </summary>
    protected override bool CanAct => stage is null || stage == SceneManager.ActiveStage;

    protected override void OnRiched() => SceneManager.NextStage();

    protected override void Start()
    {
        stage = GetComponentInParent<Stage>();
        base.Start();
    }
}

/// <summary>A shrine: the player stops, and a moment later the perk window opens.</summary>
public sealed class Angel : ReachPoint
{
    public const float PerksDelay = 0.8f;
    public const float EndDelay = 1f;

    public void ShowPerks() => IRunDisplay.Current?.ShowPerkWindow(true);

    public void End() => SceneManager.Player?.BrainPause(false);

    protected override void OnRiched()
    {
        var player = SceneManager.Player;
        player?.BrainPause(true);
        player?.Motor?.Stop();
        Invoke(nameof(ShowPerks), PerksDelay);
        Invoke(nameof(End), EndDelay);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Gone with its floor before it let the player go: let go now, or the hero would stand for ever.
        if (IsInvoking(nameof(End)))
        {
            End();
        }

        // And before its perks were due: while the run goes on, the shrine's gift opens now rather
        // than being lost with it.
        if (IsInvoking(nameof(ShowPerks)) && SceneManager.me is { IsActiveAndEnabled: true })
        {
            ShowPerks();
        }
    }
}
