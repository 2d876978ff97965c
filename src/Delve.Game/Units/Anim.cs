using Delve.Engine.Animation;
using Delve.Game.Core;
using Delve.Game.Run;

namespace Delve.Game.Units;

/// <summary>Bridges a unit and the animation controller of its model.</summary>
public sealed class Anim : UnitComponent
{
    private const float HitShare = 0.9f;
    private static readonly string[] TriggerNames = Enum.GetNames<eAnimName>();

    private Animator? animator;
    private int moveId;

    public override void Setup()
    {
        animator = GetComponent<Animator>();
        if (animator is null)
        {
            return;
        }

        FPSUpdate.OnUpdate += SetMovementSpeed;
        owner.OnDeath += UnBind;
        moveId = Animator.StringToHash("MovementSpeed");
    }

    public void PlayAnim(eAnimName name)
    {
        if (animator is null)
        {
            return;
        }

        var index = (int)name;
        animator.SetTrigger(index >= 0 && index < TriggerNames.Length ? TriggerNames[index] : name.ToString());
    }

    public void PlayAttack() => PlayAttack(float.PositiveInfinity);

    /// <summary>
    /// Plays a random attack; when the next swing may start before the clip reaches its hit frame,
    /// the clip plays faster so the hit lands first (a fast hero would otherwise restart every swing).
    /// </summary>
    public void PlayAttack(float cooldown)
    {
        PlayAnim((eAnimName)World.Random.Range((int)eAnimName.Attack1, (int)eAnimName.Attack3 + 1));
        if (animator is null)
        {
            return;
        }

        // A little before the cooldown ends, so the hit frame falls in an earlier frame than the next swing.
        var within = cooldown * HitShare;
        var hit = animator.EventTime(nameof(OnAnimAttack));
        if (hit > within && within > 0f)
        {
            animator.StateSpeed = hit / within;
        }
    }

    /// <summary>The hit frame of an attack clip: the swing's damage lands now.</summary>
    public void OnAnimAttack() => owner.Attacker?.OnAnimAttack();

    public void OnStep() => SoundManager.Play(owner.sounds.footSound, eClipType.Foots);

    protected override void OnDestroy() => UnBind(owner);

    private void SetMovementSpeed()
    {
        if (animator is null)
        {
            return;
        }

        var speed = owner.Motor?.CurrentSpeed ?? 0f;
        animator.SetFloat(moveId, Math.Clamp(speed / 4f, 0f, 1f));
    }

    private void UnBind(Unit unit)
    {
        if (animator is not null)
        {
            FPSUpdate.OnUpdate -= SetMovementSpeed;
        }
    }
}
