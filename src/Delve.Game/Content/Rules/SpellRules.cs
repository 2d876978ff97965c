/*
 * Checks spell files one by one: name and icon first, then that the section of the spell's kind is
 * filled and the others are empty, then the rules of that kind. Check builds two lookups before
 * its loop, effect id to effect kind and the ids the player can upgrade, and passes what it finds
 * in them down, so the helpers keep no state of their own. Problems go to the ContentCheck and the
 * pass carries on, so one spell can gather several. Kind relies on Sections having run, because it
 * skips a spell whose section is missing without a word.
 */
using Delve.Game.Content.Data;
using Delve.Game.Core;
using static Delve.Game.Content.Rules.RuleText;

namespace Delve.Game.Content.Rules;

/// <summary>
/// Spell assets: a name and icon, the section of their kind and no other, effects of the kind the
/// spell works through, and rank tables as long as the spell can reach.
/// </summary>
internal static class SpellRules
{
    /// <summary>The player's spells and perks rise to the fifth rank; a spell only enemies use stays at the first.</summary>
    public const int PlayerRanks = 5;

    public static void Check(ContentSet set, IReadOnlyList<ContentFile<SpellDto>> files, ContentCheck check)
    {
        // Stays null while the effects are not complete, and Effect then leaves out its
        // comparison. Grouping by id first keeps ToDictionary from throwing when two files share
        // an id; the first file's kind counts.
        var effects = set.IsComplete(ContentKinds.Effects)
            ? set.Files(ContentKinds.Effects).GroupBy(static f => f.Data.id.Value).ToDictionary(static g => g.Key, static g => g.First().Data.kind)
            : null;
        var upgradable = Upgradable(set);
        foreach (var file in files)
        {
            var s = file.Data;
            if (string.IsNullOrWhiteSpace(s.spellName))
            {
                check.Report(file, "spellName", "'spellName' must name the spell; buttons show it.");
            }

            Icon(file, "icon", s.icon, check);
            Sections(file, s, check);
            // Decides how long the rank tables must be: 5 records for an id in the upgradable set,
            // 1 for any other.
            var ranks = upgradable.Contains(s.id.Value) ? PlayerRanks : 1;
            Kind(file, s, ranks, effects, check);
        }
    }

    /// <summary>Spell ids the player can upgrade: those of player units and of the perk catalogue.</summary>
    internal static HashSet<int> Upgradable(ContentSet set)
    {
        // A set, since several units and the perk catalogue may name the same spell. Spells count
        // whether a player unit holds them directly or through a caster; without a perk catalogue
        // the units alone decide.
        var ids = new HashSet<int>();
        foreach (var unit in set.Files(ContentKinds.Units))
        {
            if (unit.Data.faction == eFaction.Player)
            {
                ids.UnionWith(unit.Data.spells.Select(static s => s.Value));
                ids.UnionWith(unit.Data.casters.Select(static c => c.spell.Value));
            }
        }

        if (set.Single(ContentKinds.Perks) is { } perks)
        {
            ids.UnionWith(perks.Data.perks.Select(static p => p.Value));
        }

        return ids;
    }

    internal static void Icon(ContentFile file, string path, IconDto icon, ContentCheck check)
    {
        VisualRules.Colour(file, JsonPaths.Member(path, "color"), icon.color, check);
        VisualRules.Colour(file, JsonPaths.Member(path, "glyphColor"), icon.glyphColor, check);
        // The border may be left out, so its colour is checked only when given; the other two
        // colours are checked each time.
        if (icon.border is not null)
        {
            VisualRules.Colour(file, JsonPaths.Member(path, "border"), icon.border, check);
        }
    }

    private static void Sections(ContentFile file, SpellDto s, ContentCheck check)
    {
        // Tests both directions. A Strike spell that fills only the crusher section gets two
        // problems: one at 'kind' for the section it lacks, one at the section it should not have.
        foreach (var (kind, field, section) in s.Sections())
        {
            if (kind == s.kind && section is null)
            {
                check.Report(file, "kind", $"A {kind} spell needs its '{field}' section.");
            }
            else if (kind != s.kind && section is not null)
            {
                check.Report(file, field, $"The '{field}' section belongs to {kind} spells, but this spell is {WithArticle(s.kind.ToString())}.");
            }
        }
    }

    private static void Kind(ContentFile file, SpellDto s, int ranks, Dictionary<int, eEffectKind>? effects, ContentCheck check)
    {
        // The 'when' guards let a spell without its section fall through, as Sections has reported
        // it already. They also make the section safe to read inside each case.
        switch (s.kind)
        {
            case eSpellKind.AreaBurn when s.areaBurn is not null:
                NeedEffect(file, s, eEffectKind.AreaBurnEffect, effects, check);
                break;
            case eSpellKind.Crusher when s.crusher is { } c:
                // This effect comes from the section's own 'knockBack', not from 'effectPrefab',
                // so it goes straight to Effect instead of through NeedEffect.
                Effect(file, "crusher.knockBack", c.knockBack, eEffectKind.KnockBackEffect, effects, check);
                Table(file, s.kind, "crusher.data", c.data.Count, ranks, check);
                break;
            case eSpellKind.MindFlay when s.mindFlay is { } m:
                NeedEffect(file, s, eEffectKind.MindFlayEffect, effects, check);
                Table(file, s.kind, "mindFlay.data", m.data.Count, ranks, check);
                break;
            case eSpellKind.SelfBubble when s.selfBubble is { } b:
                ItemRules.CheckModifiers(file, "selfBubble.buff", b.buff, check);
                // One record is enough here even for a spell the player can upgrade, so 1 is
                // passed and not the ranks; SelfBuff does the same.
                Table(file, s.kind, "selfBubble.data", b.data.Count, 1, check);
                break;
            case eSpellKind.SelfBuff when s.selfBuff is { } b:
                if (string.IsNullOrWhiteSpace(b.description))
                {
                    check.Report(file, "selfBuff.description", "'selfBuff.description' must say what the buff does; perk cards show it.");
                }

                Table(file, s.kind, "selfBuff.data", b.data.Count, 1, check);
                for (var i = 0; i < b.data.Count; i++)
                {
                    var at = JsonPaths.Member(JsonPaths.Element("selfBuff.data", i), "buffs");
                    ItemRules.CheckModifiers(file, JsonPaths.Member(at, "modifiers"), b.data[i].buffs.modifiers, check);
                }

                break;
            case eSpellKind.SelfHeal when s.selfHeal is { } h:
                Table(file, s.kind, "selfHeal.data", h.data.Count, ranks, check);
                break;
            case eSpellKind.SpawnUnit when s.spawnUnit is { } u:
                // Equal bounds pass and give a fixed number. The pace check below reads only
                // 'max': 4 units at half a second each need a cooldown of at least 2 s.
                if (u.unit.max < u.unit.min)
                {
                    check.Report(file, "spawnUnit.unit.max", $"'spawnUnit.unit.max' ({Number(u.unit.max)}) must not be below 'spawnUnit.unit.min' ({Number(u.unit.min)}).");
                }

                SpawnRules.Pace(file, s, u, check);

                break;
            case eSpellKind.Strike when s.strike is { } t:
                Table(file, s.kind, "strike.levelsData", t.levelsData.Count, ranks, check);
                break;
        }
    }

    private static void Table(ContentFile file, eSpellKind kind, string path, int count, int needed, ContentCheck check)
    {
        // Only too few records are a problem; extra ones pass. With 5 needed, 3 are reported and 6
        // are not.
        if (count >= needed)
        {
            return;
        }

        var message = needed == 1
            ? $"A {kind} spell needs at least one record in '{path}'."
            : $"The player can raise this {kind} spell to rank {Number(needed)}, so '{path}' needs a record for each of its {Number(needed)} ranks, but holds {Number(count)}.";
        check.Report(file, path, message);
    }

    /// <summary>
    /// A missing prefab is reported even when the effects lookup is null, because that needs no
    /// lookup; only the comparison of kinds does.
    /// </summary>
    private static void NeedEffect(ContentFile file, SpellDto s, eEffectKind kind, Dictionary<int, eEffectKind>? effects, ContentCheck check)
    {
        if (s.effectPrefab is null)
        {
            check.Report(file, "effectPrefab", $"A {s.kind} spell works through its effect: 'effectPrefab' must name {WithArticle(kind.ToString())}.");
        }
        else
        {
            Effect(file, "effectPrefab", s.effectPrefab, kind, effects, check);
        }
    }

    /// <summary>
    /// Compares kinds only when there is an id, a lookup and a wanted kind; a null 'kind' accepts
    /// whatever effect is found.
    /// </summary>
    private static void Effect(ContentFile file, string path, EffectId? id, eEffectKind? kind, Dictionary<int, eEffectKind>? effects, ContentCheck check)
    {
        if (id is not { } e || effects is null)
        {
            return;
        }

        // A dangling id is reported with every other reference.
        if (effects.TryGetValue(e.Value, out var found) && kind is { } want && found != want)
        {
            check.Report(file, path, $"The effect {Number(e.Value)} is {WithArticle(found.ToString())}, but this needs {WithArticle(want.ToString())}.");
        }
    }

    /// <summary>
    /// Looks at the first letter alone and only for capital vowels, which suits enum names: "an
    /// AreaBurnEffect", "a Strike". The noun must not be empty, or noun[0] throws.
    /// </summary>
    internal static string WithArticle(string noun) => ("AEIOU".Contains(noun[0], StringComparison.Ordinal) ? "an " : "a ") + noun;
}
