using System.Numerics;

namespace Delve.Game.Spells;

/// <summary>A push away from the caster: the owner slides a fixed share of the way left every physics step.</summary>
public sealed class KnockBackEffect : Effect
{
    public Vector3 pos;
    private bool paused;

    protected override void OnStart()
    {
        if (owner is null)
        {
            return;
        }

        owner.BrainPause(true);
        paused = true;
        var at = owner.Transform.Position;
        var away = caster is null ? Vector3.Zero : at - caster.Transform.Position;
        away.Y = 0f;
        var length = away.Length();
        pos = at + (length > 1e-6f ? away / length * range : Vector3.Zero);
    }

    protected override void FixedUpdate()
    {
        var motor = owner?.Motor;
        if (motor is null)
        {
            return;
        }

        var current = owner!.Transform.Position;
        motor.WrapTo(current + ((pos - current) * Math.Min(1f, World.Time.FixedDeltaTime * 5f)));
    }

    protected override void OnFinish()
    {
        Release();
        World.Destroy(GameObject);
    }

    protected override void OnDestroy()
    {
        // However the push ends, its unit gets its brain back.
        Release();
        base.OnDestroy();
    }

    private void Release()
    {
        if (paused)
        {
            paused = false;
            owner?.BrainPause(false);
        }
    }
}
