/*
 * Turns an order to attack into movement, a timed swing and, later, damage. Brain calls Attack on
 * its ticks; that walks closer or, in range with the cooldown full, starts the attack animation.
 * Damage waits for the clip: Anim forwards its hit frame to OnAnimAttack, which rolls the amount
 * and hands it to Melee or Range. The target field links the two halves, so the strike goes to the
 * unit chosen at the swing even if Brain has since picked another.
 */
using System.Numerics;
using Delve.Engine;
using Delve.Game.Core;
using Delve.Game.Run;
using Delve.Game.Spells;

namespace Delve.Game.Units;

/// <summary>A unit's automatic attack: close in, face, swing on the cooldown, strike at the hit frame.</summary>
public sealed class Attacker
{
    private TimerCD timer;
    private Unit? target;
    private readonly Unit owner;
    private readonly Transform transform;

    public Attacker(Unit owner)
    {
        this.owner = owner;
        transform = owner.Transform;
    }

    public TimerCD Timer => timer;

    public Unit? Target => target;

    public void Attack(Unit target)
    {
        var d = target.Distance(transform.Position);
        if (d < owner.AttackRange)
        {
            owner.Motor?.Stop();
            LookAt(target.Transform.Position);
            if (timer.IsFull && owner.attackType != eAttackType.None)
            {
                // Reset before the animation starts, as PlayAttack takes the new duration to speed
                // up a clip whose hit frame would come too late.
                ResetCD(1f);
                this.target = target;
                owner.Anim?.PlayAttack(timer.duration);
                SoundManager.Play(owner.sounds.attackSound, eClipType.Attacks);
            }
        }
        else if (owner.pathType == ePathType.CantMove)
        {
            LookAt(target.Transform.Position);
        }
        else
        {
            owner.Motor?.GoToPos(target.GetSize(transform.Position, owner.AttackRange));
        }
    }

    /// <summary>Restarts the cooldown; anything at or under 0.2 s becomes 0.21 s.</summary>
    public void ResetCD(float multy)
    {
        // The cooldown is 2 s at speed 0 and loses 0.18 s a point: speed 5 gives 1.1 s. A multy of
        // 0, which Brain passes on idle or stun, ends at the 0.21 s floor.
        var attackSpeed = owner.Stats?.GetValue(eStatType.AttackSpeed) ?? 0f;
        var duration = ((attackSpeed * -1.8f / 10f) + 2f) * multy;
        // Single precision makes 2 - 0.18 x 10 a hair above 0.2; it is meant to get the floor too.
        if (duration <= 0.2f + 1e-6f)
        {
            duration = 0.21f;
        }

        timer.Reset(duration);
    }

    /// <summary>The hit frame: strikes the target remembered when the swing started.</summary>
    public void OnAnimAttack()
    {
        // Distance is not checked again, so a living target that stepped away since the swing is
        // still struck.
        if (target is null || target.IsDead)
        {
            return;
        }

        var stats = owner.Stats;
        if (stats is null)
        {
            return;
        }

        var random = owner.World.Random;
        // Power 100 rolls 95 to 105; CritDamage then multiplies the whole roll, so 2 doubles it.
        var amount = stats.GetValue(eStatType.Power) * random.Range(0.95f, 1.05f);
        var isCrit = random.Value < stats.GetValue(eStatType.CritChance);
        if (isCrit)
        {
            amount *= stats.GetValue(eStatType.CritDamage);
        }

        switch (owner.attackType)
        {
            case eAttackType.Range:
                Range(amount, isCrit);
                break;
            case eAttackType.Melee:
                Melee(amount, isCrit);
                break;
        }
    }

    private void Melee(float amount, bool isCrit)
    {
        var main = target!;
        var stats = owner.Stats!;
        var e = main.Health!.Hit(amount, eHitType.Physical, isCrit);
        // Drain heals from actual, the health really lost, while splash uses armorPass, the amount
        // after the main target's armour. Both are 0 when Health refuses the hit, as for an
        // immortal target.
        if (stats.GetValue(eStatType.Drain) > 0f)
        {
            DarianLife(e.actual);
        }

        if (stats.GetValue(eStatType.Splash) > 0f)
        {
            Splash(e.armorPass);
        }

        if (owner.World.Random.Value < stats.GetValue(eStatType.Bash) && !main.IsDead && main.stunable)
        {
            Bash();
        }
    }

    private void Range(float amount, bool isCrit)
    {
        if (owner.projectile is null || target is null)
        {
            return;
        }

        var shot = owner.projectile.Instantiate(owner.World, owner.ShootPos, Quaternion.Identity);
        shot.SetData(owner, target, amount, isCrit);
    }

    private void DarianLife(float actual) =>
        owner.Health?.Heal(owner.Stats!.GetValue(eStatType.Drain) * actual, isCrit: false, showUI: false);

    private void Splash(float armorPass)
    {
        var splash = owner.Stats!.GetValue(eStatType.Splash);
        // Searches around the attacker, not the struck unit. With splash 0.5 and armorPass 40,
        // each neighbour is hit for 20 before its own armour counts.
        foreach (var unit in owner.Detector!.GetTargets(owner.AttackRange, includeProps: false))
        {
            if (unit != target)
            {
                unit.Health?.Hit(splash * armorPass, eHitType.Physical, isCrit: false);
            }
        }
    }

    private void Bash()
    {
        var template = owner.effecs.bashEffect;
        if (template is null || target is null)
        {
            return;
        }

        var root = owner.World.Instantiate(template, target.HitPos, Quaternion.Identity, target.Transform);
        var effect = root.GetComponent<Effect>();
        if (effect is not null)
        {
            // The effect's owner is the struck unit, not the attacker.
            effect.owner = target;
        }
    }

    private void LookAt(Vector3 point)
    {
        // Turn about the vertical only, so a tall target does not tip the unit over.
        point.Y = transform.Position.Y;
        transform.LookAt(point);
    }
}
