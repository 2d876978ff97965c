using Delve.Game.Content.Data;
using Delve.Game.Core;
using static Delve.Game.Content.Rules.RuleText;

namespace Delve.Game.Content.Rules;

/// <summary>
/// Spell assets: unique ids, a name and icon, the section of their kind and no other, references
/// that resolve to the right kind of effect or unit, and rank tables as long as the spell can reach.
/// </summary>
internal static class SpellRules
{
    /// <summary>The player's spells and perks rise to the fifth rank; a spell only enemies use stays at the first.</summary>
    public const int PlayerRanks = 5;

    public static void Check(ContentSet set, IReadOnlyList<ContentFile<SpellDto>> files, ContentCheck check)
    {
        VisualRules.UniqueIds(files, static s => s.id.Value, "Spell", check);
        var effects = set.IsComplete(ContentKinds.Effects)
            ? set.Files(ContentKinds.Effects).GroupBy(static f => f.Data.id.Value).ToDictionary(static g => g.Key, static g => g.First().Data.kind)
            : null;
        var units = set.IsComplete(ContentKinds.Units) ? set.Files(ContentKinds.Units).Select(static f => f.Data.id.Value).ToHashSet() : null;
        var upgradable = Upgradable(set);
        foreach (var file in files)
        {
            var s = file.Data;
            if (string.IsNullOrWhiteSpace(s.spellName))
            {
                check.Report(file, "spellName", "'spellName' must name the spell; buttons show it.");
            }

            Icon(file, "icon", s.icon, check);
            NotNegative(file, "manaCost", s.manaCost, check);
            NotNegative(file, "cooldown", s.cooldown, check);
            for (var i = 0; i < s.sound.Count; i++)
            {
                VisualRules.Synth(file, JsonPaths.Element("sound", i), s.sound[i], check);
            }

            Effect(file, "effectPrefab", s.effectPrefab, null, effects, check);
            Sections(file, s, check);
            var ranks = upgradable.Contains(s.id.Value) ? PlayerRanks : 1;
            Kind(file, s, ranks, effects, units, check);
        }
    }

    /// <summary>Spell ids the player can upgrade: those of player units and of the perk catalogue.</summary>
    internal static HashSet<int> Upgradable(ContentSet set)
    {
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
        VisualRules.Colour(file, JsonPaths.Member(path, "fill"), icon.fill, check);
        VisualRules.Colour(file, JsonPaths.Member(path, "border"), icon.border, check);
        if (icon.glyphColor is not null)
        {
            VisualRules.Colour(file, JsonPaths.Member(path, "glyphColor"), icon.glyphColor, check);
        }
    }

    private static void Sections(ContentFile file, SpellDto s, ContentCheck check)
    {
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

    private static void Kind(ContentFile file, SpellDto s, int ranks, Dictionary<int, EffectKind>? effects, HashSet<int>? units, ContentCheck check)
    {
        switch (s.kind)
        {
            case SpellKind.AreaBurn when s.areaBurn is { } a:
                NeedEffect(file, s, EffectKind.AreaBurnEffect, effects, check);
                VisualRules.Positive(file, "areaBurn.tickTime", a.tickTime, check);
                NotNegative(file, "areaBurn.amount", a.amount, check);
                VisualRules.Positive(file, "areaBurn.duration", a.duration, check);
                break;
            case SpellKind.Blink when s.blink is { } b:
                NotNegative(file, "blink.range", b.range, check);
                break;
            case SpellKind.Crusher when s.crusher is { } c:
                Effect(file, "crusher.knockBack", c.knockBack, EffectKind.KnockBackEffect, effects, check);
                Table(file, s.kind, "crusher.data", c.data.Count, ranks, check);
                for (var i = 0; i < c.data.Count; i++)
                {
                    var at = JsonPaths.Element("crusher.data", i);
                    NotNegative(file, JsonPaths.Member(at, "amount"), c.data[i].amount, check);
                    NotNegative(file, JsonPaths.Member(at, "distance"), c.data[i].distance, check);
                    VisualRules.Positive(file, JsonPaths.Member(at, "range"), c.data[i].range, check);
                }

                break;
            case SpellKind.MindFlay when s.mindFlay is { } m:
                NeedEffect(file, s, EffectKind.MindFlayEffect, effects, check);
                VisualRules.Positive(file, "mindFlay.tickTime", m.tickTime, check);
                Table(file, s.kind, "mindFlay.data", m.data.Count, ranks, check);
                for (var i = 0; i < m.data.Count; i++)
                {
                    var at = JsonPaths.Element("mindFlay.data", i);
                    VisualRules.Positive(file, JsonPaths.Member(at, "range"), m.data[i].range, check);
                    NotNegative(file, JsonPaths.Member(at, "amount"), m.data[i].amount, check);
                    VisualRules.Positive(file, JsonPaths.Member(at, "duration"), m.data[i].duration, check);
                    Percent(file, JsonPaths.Member(at, "drainPercent"), m.data[i].drainPercent, check);
                }

                break;
            case SpellKind.SelfBubble when s.selfBubble is { } b:
                ItemRules.CheckModifiers(file, "selfBubble.buff", b.buff, check);
                Table(file, s.kind, "selfBubble.data", b.data.Count, 1, check);
                for (var i = 0; i < b.data.Count; i++)
                {
                    VisualRules.Positive(file, JsonPaths.Member(JsonPaths.Element("selfBubble.data", i), "duration"), b.data[i].duration, check);
                }

                break;
            case SpellKind.SelfBuff when s.selfBuff is { } b:
                if (string.IsNullOrWhiteSpace(b.description))
                {
                    check.Report(file, "selfBuff.description", "'selfBuff.description' must say what the buff does; perk cards show it.");
                }

                Table(file, s.kind, "selfBuff.data", b.data.Count, 1, check);
                for (var i = 0; i < b.data.Count; i++)
                {
                    var at = JsonPaths.Member(JsonPaths.Element("selfBuff.data", i), "buffs");
                    ItemRules.CheckModifiers(file, JsonPaths.Member(at, "modifiers"), b.data[i].buffs.modifiers, check);
                    NotNegative(file, JsonPaths.Member(at, "duration"), b.data[i].buffs.duration, check);
                }

                break;
            case SpellKind.SelfHeal when s.selfHeal is { } h:
                Table(file, s.kind, "selfHeal.data", h.data.Count, ranks, check);
                for (var i = 0; i < h.data.Count; i++)
                {
                    NotNegative(file, JsonPaths.Member(JsonPaths.Element("selfHeal.data", i), "amount"), h.data[i].amount, check);
                }

                break;
            case SpellKind.SpawnOnDeath when s.spawnOnDeath is { } d:
                if (d.units.Count == 0)
                {
                    check.Report(file, "spawnOnDeath.units", "'spawnOnDeath.units' must name at least one unit to release.");
                }

                for (var i = 0; i < d.units.Count; i++)
                {
                    Unit(file, JsonPaths.Element("spawnOnDeath.units", i), d.units[i], units, check);
                }

                break;
            case SpellKind.SpawnUnit when s.spawnUnit is { } u:
                Unit(file, "spawnUnit.unit.unit", u.unit.unit, units, check);
                NotNegative(file, "spawnUnit.unit.min", u.unit.min, check);
                if (u.unit.max < u.unit.min)
                {
                    check.Report(file, "spawnUnit.unit.max", $"'spawnUnit.unit.max' ({Number(u.unit.max)}) must not be below 'spawnUnit.unit.min' ({Number(u.unit.min)}).");
                }

                break;
            case SpellKind.Strike when s.strike is { } t:
                Table(file, s.kind, "strike.levelsData", t.levelsData.Count, ranks, check);
                for (var i = 0; i < t.levelsData.Count; i++)
                {
                    var at = JsonPaths.Element("strike.levelsData", i);
                    VisualRules.Positive(file, JsonPaths.Member(at, "range"), t.levelsData[i].range, check);
                    NotNegative(file, JsonPaths.Member(at, "amount"), t.levelsData[i].amount, check);
                    Share(file, JsonPaths.Member(at, "drain"), t.levelsData[i].drain, check);
                }

                break;
        }
    }

    private static void Table(ContentFile file, SpellKind kind, string path, int count, int needed, ContentCheck check)
    {
        if (count >= needed)
        {
            return;
        }

        var message = needed == 1
            ? $"A {kind} spell needs at least one record in '{path}'."
            : $"The player can raise this {kind} spell to rank {Number(needed)}, so '{path}' needs a record for each of its {Number(needed)} ranks, but holds {Number(count)}.";
        check.Report(file, path, message);
    }

    private static void NeedEffect(ContentFile file, SpellDto s, EffectKind kind, Dictionary<int, EffectKind>? effects, ContentCheck check)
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

    private static void Effect(ContentFile file, string path, EffectId? id, EffectKind? kind, Dictionary<int, EffectKind>? effects, ContentCheck check)
    {
        if (id is not { } e || effects is null)
        {
            return;
        }

        if (!effects.TryGetValue(e.Value, out var found))
        {
            check.Report(file, path, $"There is no effect with the id {Number(e.Value)}.");
        }
        else if (kind is { } want && found != want)
        {
            check.Report(file, path, $"The effect {Number(e.Value)} is {WithArticle(found.ToString())}, but this needs {WithArticle(want.ToString())}.");
        }
    }

    private static void Unit(ContentFile file, string path, UnitId id, HashSet<int>? units, ContentCheck check)
    {
        if (units is not null && !units.Contains(id.Value))
        {
            check.Report(file, path, $"There is no unit with the id {Number(id.Value)}.");
        }
    }

    private static void Percent(ContentFile file, string path, float value, ContentCheck check)
    {
        if (value is < 0f or > 100f)
        {
            check.Report(file, path, $"'{path}' is a percentage and must lie between 0 and 100, but is {Number(value)}.");
        }
    }

    private static string WithArticle(string noun) => ("AEIOU".Contains(noun[0], StringComparison.Ordinal) ? "an " : "a ") + noun;
}
