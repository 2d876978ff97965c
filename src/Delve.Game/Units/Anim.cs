using Delve.Engine.Animation;
using Delve.Game.Core;
using Delve.Game.Run;

namespace Delve.Game.Units;

/// <summary>Bridges a unit and the animation controller of its model.</summary>
public sealed class Anim : UnitComponent
{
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

    public void PlayAttack() => PlayAnim((eAnimName)World.Random.Range(3, 6));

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
