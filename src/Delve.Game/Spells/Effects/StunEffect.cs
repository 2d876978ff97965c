/*
 * Puts the owner's brain into stun when the effect starts and back to idle when the base class's
 * timer runs out.
 */
using System.Numerics;
using Delve.Engine;
using Delve.Game.Core;
using Delve.Game.Run;
using Delve.Game.Units;

namespace Delve.Game.Spells;

/// <summary>A stun with a spinning mark over the unit; a second stun refreshes the first instead of stacking.</summary>
public sealed class StunEffect : Effect
{
    public GameObject? rot;

    protected override void OnStart()
    {
        if (owner is null)
        {
            return;
        }

        var first = owner.GetComponentsInChildren<StunEffect>().FirstOrDefault();
        if (first is not null && first != this)
        {
            // The new length replaces the time left, even if shorter: a 1-second stun landing with
            // 3 seconds left ends the stun 1 second from now.
            first.duration = duration;
            first.ResetTimer();
            // Destroyed directly, not through OnFinish, which would idle the brain while the first
            // stun still runs.
            World.Destroy(GameObject);
            return;
        }

        owner.BrainStatus(eBrainStatus.Stun);
        SceneManager.Player?.Motor?.Stop();
    }

    protected override void FixedUpdate() => rot?.Transform.Rotate(Vector3.UnitY, 10f, relativeToWorld: true);

    protected override void OnDeath(Unit unit) => World.Destroy(GameObject);

    protected override void OnFinish()
    {
        owner?.BrainStatus(eBrainStatus.Idle);
        World.Destroy(GameObject);
    }
}
