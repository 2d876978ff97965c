/*
 * At the release it reads the rank's record, asks the caster's detector for a target, rolls the
 * damage and applies it, then heals the caster from the result. Without a record or target it ends
 * early, after Spell.Cast has already taken the mana.
 */
using Delve.Engine;
using Delve.Game.Core;
using Delve.Game.Run;

namespace Delve.Game.Spells;

/// <summary>A single-target magic blow that heals the caster by a share of what it took.</summary>
public sealed class Strike : SpellData
{
    public Data[] levelsData = [];

    public override void OnCast(Spell spell)
    {
        if (!Record(levelsData, spell, out var r))
        {
            return;
        }

        var random = World.Current.Random;
        var caster = spell.Caster;
        var v = random.Range(0.95f, 1.05f);
        var target = caster.Detector?.GetTarget(r.range);
        if (target is null)
        {
            return;
        }

        var x = r.amount * v * Stat(caster, eStatType.Spellpower);
        // The two rolls compound: amount 100 with spellpower 1 gives 95 to 105, then about 90.25
        // to 110.25 before a crit.
        var amount = random.Range(0.95f * x, 1.05f * x);
        var isCrit = random.Value < Stat(caster, eStatType.CritChance);
        if (isCrit)
        {
            amount *= Stat(caster, eStatType.CritDamage);
        }

        var hit = target.Health?.Hit(amount, eHitType.Magic, isCrit);
        // Scales what the hit reports, not the rolled amount; a target without Health counts as 0.
        caster.Health?.Heal(r.drain * (hit?.actual ?? 0f), isCrit: false, showUI: true);
        if (spell.InstantiateEffect(target, caster.ShootPos) is { } slash)
        {
            slash.Transform.LookAt(target.HitPos);
        }

        SceneManager.ShakeCamera();
    }

    public override string Description(int rank) => "Increases the damage done";

    public struct Data
    {
        public float range;
        public float amount;
        public float drain;
    }
}
