/*
 * Validates the loaded unit templates, reporting problems to a `ContentCheck` and carrying on to
 * the next rule. `Check` builds the spell and rig lookups once, then takes each file through the
 * shared rules and one of two branches: `Prop` for bare targets, `Fighter` for the rest, chests
 * included. Rules that need the whole list of files run after the loop. The lookups may be null,
 * and then the code that takes them has to do without instead of treating every id as unknown.
 */
using Delve.Game.Content.Data;
using Delve.Game.Core;
using static Delve.Game.Content.Rules.RuleText;

namespace Delve.Game.Content.Rules;

/// <summary>Unit templates: a name of their own, their anchors, looks and animation.</summary>
internal static class UnitRules
{
    public static void Check(ContentSet set, IReadOnlyList<ContentFile<UnitDto>> files, ContentCheck check)
    {
        // Null when the spell files did not all load. Where two files share an id, the first one
        // wins, because grouping comes before `ToDictionary`, which would throw on a repeated key.
        var spells = Spells(set);
        var rigs = RigRules.ById(set);
        // One dictionary serves the whole loop, so `OwnName` can compare a name with those of
        // earlier files. The ordinal comparer makes names that differ only in case count as
        // different.
        var names = new Dictionary<string, ContentFile>(StringComparer.Ordinal);
        foreach (var file in files)
        {
            var u = file.Data;
            OwnName(file, u.name, "unit", names, check);

            Rewards(file, u.rewards, check);
            var parts = VisualRules.Model(file, "model", u.model, check);
            if (u.kind == eUnitKind.Props)
            {
                Prop(file, u, check);
            }
            else
            {
                Fighter(file, u, parts, spells, rigs, check);
            }

            VisualRules.Particle(file, "effecs.deathParticle", u.effecs.deathParticle, check);
            VisualRules.Particle(file, "effecs.hitParticle", u.effecs.hitParticle, check);

            // This and the bash rule below stand outside the branch above, so they apply to props
            // as well as fighters.
            if (u.attackType == eAttackType.Range && u.projectile is null)
            {
                check.Report(file, "attackType", "A ranged unit needs a 'projectile' to shoot.");
            }

            // The pattern is false when `stats` is null, so a unit without a sheet gets no second
            // report from here.
            if (u.stats is { bash: > 0f } && u.effecs.bashEffect is null)
            {
                check.Report(file, "stats.bash", "A unit with a chance to bash needs an 'effecs.bashEffect' to put on its target.");
            }
        }

        // These three take the full list of files, so they run once after the loop and not once
        // per unit.
        BashRules.Check(set, files, check);
        SpawnRules.Check(files, spells, check);
        HeroSpellRules.Check(files, spells, check);
    }

    private static void Rewards(ContentFile file, RewardsDto r, ContentCheck check)
    {
        // Equal bounds pass and give a fixed reward: 5 to 5 is accepted, while a minimum of 5 with
        // a maximum of 4 is reported. Coins follow the same rule.
        if (r.xpMax < r.xpMin)
        {
            check.Report(file, "rewards.xpMax", $"'rewards.xpMax' ({Number(r.xpMax)}) must not be below 'rewards.xpMin' ({Number(r.xpMin)}).");
        }

        if (r.coinMax < r.coinMin)
        {
            check.Report(file, "rewards.coinMax", $"'rewards.coinMax' ({Number(r.coinMax)}) must not be below 'rewards.coinMin' ({Number(r.coinMin)}).");
        }
    }

    /// <summary>A unit or chest: a stat sheet, a rig that plays what its spells ask, spells that exist and casting rules that make sense.</summary>
    private static void Fighter(ContentFile file, UnitDto u, HashSet<string> parts, Dictionary<int, SpellDto>? spells, Dictionary<int, ContentFile<RigDto>>? rigs, ContentCheck check)
    {
        // The problem is reported and the checks go on, so what follows must cope with a null
        // sheet. The empty path places the report on the file as a whole, as there is no field to
        // point at.
        if (u.stats is null)
        {
            check.Report(file, string.Empty, u.kind == eUnitKind.Chest ? "A chest needs a 'stats' sheet." : "A unit needs a 'stats' sheet.");
        }

        Anchors(file, u, check);
        if (u.kind == eUnitKind.Chest)
        {
            Chest(file, u, check);
        }

        // The index goes into the path, so a problem in the second caster is reported under
        // element 1 of `casters`.
        for (var i = 0; i < u.casters.Count; i++)
        {
            Caster(file, JsonPaths.Element("casters", i), u.casters[i], check);
        }

        if (u.rig is null)
        {
            check.Report(file, string.Empty, "The unit needs a 'rig' to move its model.");
        }
        else
        {
            // Both lookups are handed on as they are, null included, so `RigRules.Use` has to
            // accept a missing one.
            RigRules.Use(file, u, rigs, spells, check);
        }
    }

    /// <summary>A chest holds its stage open until it breaks, and spills a batch at every change of its health.</summary>
    private static void Chest(ContentFile file, UnitDto u, ContentCheck check)
    {
        if (u.immortal)
        {
            check.Report(file, "immortal", "A chest that cannot break keeps the stage that holds it from ever ending; set 'immortal' to false.");
        }

        // A negative value is reported as well as a positive one, since only exactly 0 passes. A
        // null sheet does not match the pattern, which also makes `u.stats.hRegen` in the message
        // free of a null dereference.
        if (u.stats is { hRegen: not 0f })
        {
            check.Report(file, "stats.hRegen", $"A chest spills a batch of rewards at every heal, so regenerating it would pour them out for ever; 'stats.hRegen' must be 0, not {Number(u.stats.hRegen)}.");
        }
    }

    /// <summary>A prop is a bare target: nothing to fight with, nothing to cast, and it aims at itself.</summary>
    private static void Prop(ContentFile file, UnitDto u, ContentCheck check)
    {
        // Takes the outcome of a test and uses `field` both as the path of the report and as the
        // name in the advice, so it must be spelled as the author writes it in the data.
        void NotFor(bool given, string field, string why)
        {
            if (given)
            {
                check.Report(file, field, $"A prop {why}; remove '{field}'.");
            }
        }

        NotFor(u.stats is not null, "stats", "has one point of health and no stat sheet");
        NotFor(u.rig is not null, "rig", "does not move");
        NotFor(u.spells.Count > 0, "spells", "casts nothing");
        NotFor(u.casters.Count > 0, "casters", "casts nothing");
        NotFor(u.attackType != eAttackType.None, "attackType", "does not attack");
        NotFor(u.projectile is not null, "projectile", "does not attack");
        NotFor(u.anchors.healthbarPos is not null, "anchors.healthbarPos", "floats its numbers and takes its hits at its own place");
        NotFor(u.anchors.shootPos is not null, "anchors.shootPos", "shoots nothing");
        NotFor(u.anchors.hitPos is not null, "anchors.hitPos", "floats its numbers and takes its hits at its own place");
    }

    /// <summary>The spells by id, or none when a spell file failed to load.</summary>
    public static Dictionary<int, SpellDto>? Spells(ContentSet set) =>
        set.IsComplete(ContentKinds.Spells)
            ? set.Files(ContentKinds.Spells).GroupBy(static f => f.Data.id.Value).ToDictionary(static g => g.Key, static g => g.First().Data)
            : null;

    /// <summary>Each cast animation the unit's spells play, with a spell that plays it; an unknown spell id is reported with every other reference.</summary>
    public static List<(string Animation, string Spell)> Casts(UnitDto u, Dictionary<int, SpellDto>? spells)
    {
        var casts = new List<(string Animation, string Spell)>();
        // The unit's own spells come first, then those of its casters, and the result keeps that
        // order.
        foreach (var id in u.spells.Concat(u.casters.Select(static c => c.spell)))
        {
            // With no lookup the list stays empty, so a caller cannot tell "no casts" from "spells
            // not loaded" by the result alone. An id without a spell, or a spell without an
            // animation, is passed over.
            if (spells is not null && spells.TryGetValue(id.Value, out var spell) && spell.animation != eAnimName.None)
            {
                casts.Add((spell.animation.ToString(), spell.spellName));
            }
        }

        // `Distinct` compares the whole pair: a spell listed both in `spells` and in a caster
        // appears once, but two differently named spells with the same animation both stay.
        return [.. casts.Distinct()];
    }

    private static void Caster(ContentFile file, string at, CasterDto c, ContentCheck check)
    {
        // Only the rules with figures of their own to check have a case; a caster with another
        // rule passes untouched.
        switch (c.rule)
        {
            // The bounds sit in the `when` clause, so a good value matches no case and nothing
            // happens: 100 passes, while 0 and 100.5 are reported.
            case eCastRule.CastOnHp when c.hpPercent is <= 0f or > 100f:
                check.Report(file, JsonPaths.Member(at, "hpPercent"), $"'{JsonPaths.Member(at, "hpPercent")}' is the health in percent under which the unit casts: above 0 and at most 100, but is {Number(c.hpPercent)}.");
                break;
            case eCastRule.CastRandomTimer:
                VisualRules.Positive(file, JsonPaths.Member(at, "min"), c.min, check);
                // Equal bounds are allowed and give a fixed interval. With `min` 3 and `max` 2 the
                // report falls on `max`.
                if (c.max < c.min)
                {
                    check.Report(file, JsonPaths.Member(at, "max"), $"'{JsonPaths.Member(at, "max")}' ({Number(c.max)}) must not be below '{JsonPaths.Member(at, "min")}' ({Number(c.min)}).");
                }

                break;
        }
    }

    private static void Anchors(ContentFile file, UnitDto u, ContentCheck check)
    {
        var a = u.anchors;
        // Presence and shape are checked separately: `Need` reports a missing anchor, and `Vector`
        // ignores null, so one missing anchor gives one report and not two.
        Need(a.healthbarPos, "healthbarPos", "its health bar and hit numbers float");
        Need(a.hitPos, "hitPos", "shots, hit sparks and effects aim");
        Need(a.shootPos, "shootPos", "its shots and spells leave");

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
