using Delve.Game.Content.Data;
using Delve.Game.Core;
using static Delve.Game.Content.Rules.RuleText;

namespace Delve.Game.Content.Rules;

/// <summary>Unit templates: a name of their own, their anchors, looks and animation.</summary>
internal static class UnitRules
{
    public static void Check(ContentSet set, IReadOnlyList<ContentFile<UnitDto>> files, ContentCheck check)
    {
        var names = new Dictionary<string, ContentFile>(StringComparer.Ordinal);
        foreach (var file in files)
        {
            var u = file.Data;
            if (string.IsNullOrWhiteSpace(u.name))
            {
                check.Report(file, "name", "'name' must name the unit.");
            }
            else if (!names.TryAdd(u.name, file))
            {
                // Tests and benches pick units by name.
                check.Report(file, "name", $"The unit name '{u.name}' is already used at {Place(names[u.name], "name")}; every unit needs a name of its own.");
            }

            Rewards(file, u.rewards, check);
            Anchors(file, u, check);
            var parts = VisualRules.Model(file, "model", u.model, check);
            AnimatorRules.Check(file, "animator", u.animator, parts, u.attackType != eAttackType.None, check);
            VisualRules.Particle(file, "effecs.deathParticle", u.effecs.deathParticle, check);
            VisualRules.Particle(file, "effecs.hitParticle", u.effecs.hitParticle, check);

            if (u.attackType == eAttackType.Range && u.projectile is null)
            {
                check.Report(file, "attackType", "A ranged unit needs a 'projectile' to shoot.");
            }

            if (u.stats.bash > 0f && u.effecs.bashEffect is null)
            {
                check.Report(file, "stats.bash", "A unit with a chance to bash needs an 'effecs.bashEffect' to put on its target.");
            }
        }
    }

    private static void Rewards(ContentFile file, RewardsDto r, ContentCheck check)
    {
        if (r.xpMax < r.xpMin)
        {
            check.Report(file, "rewards.xpMax", $"'rewards.xpMax' ({Number(r.xpMax)}) must not be below 'rewards.xpMin' ({Number(r.xpMin)}).");
        }

        if (r.coinMax < r.coinMin)
        {
            check.Report(file, "rewards.coinMax", $"'rewards.coinMax' ({Number(r.coinMax)}) must not be below 'rewards.coinMin' ({Number(r.coinMin)}).");
        }
    }

    private static void Anchors(ContentFile file, UnitDto u, ContentCheck check)
    {
        var a = u.anchors;
        Need(a.healthbarPos, "healthbarPos", "its health bar and hit numbers float");
        Need(a.hitPos, "hitPos", "shots, hit sparks and effects aim");
        if (u.attackType == eAttackType.Range)
        {
            Need(a.shootPos, "shootPos", "its shots leave");
        }

        VisualRules.Vector(file, "anchors.healthbarPos", a.healthbarPos, check);
        VisualRules.Vector(file, "anchors.shootPos", a.shootPos, check);
        VisualRules.Vector(file, "anchors.hitPos", a.hitPos, check);

        void Need(List<float>? anchor, string name, string why)
        {
            if (anchor is null)
            {
                check.Report(file, "anchors", $"The unit has no '{name}' anchor, the point where {why}.");
            }
        }
    }
}
