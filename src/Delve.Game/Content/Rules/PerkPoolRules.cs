using Delve.Game.Content.Data;
using Delve.Game.Core;
using static Delve.Game.Content.Rules.RuleText;

namespace Delve.Game.Content.Rules;

/// <summary>
/// What a perk window can deal: the catalogue's spells and the player's own. The pool must hold
/// something to take, and every card in it must say what it does and do something when taken.
/// </summary>
internal static class PerkPoolRules
{
    public static void Check(ContentSet set, IReadOnlyList<ContentFile<PerksDto>> files, ContentCheck check)
    {
        if (!set.IsComplete(ContentKinds.Spells) || !set.IsComplete(ContentKinds.Units))
        {
            return;
        }

        var spells = set.Files(ContentKinds.Spells).GroupBy(static f => f.Data.id.Value).ToDictionary(static g => g.Key, static g => g.First().Data);
        var catalogue = files.Count > 0 ? files[0] : null;
        var perks = catalogue?.Data.perks ?? [];
        for (var i = 0; catalogue is not null && i < perks.Count; i++)
        {
            Card(catalogue, JsonPaths.Element("perks", i), perks[i], spells, check);
        }

        foreach (var file in set.Files(ContentKinds.Units))
        {
            var unit = file.Data;
            if (unit.faction != eFaction.Player)
            {
                continue;
            }

            for (var i = 0; i < unit.spells.Count; i++)
            {
                Card(file, JsonPaths.Element("spells", i), unit.spells[i], spells, check);
            }

            for (var i = 0; i < unit.casters.Count; i++)
            {
                Card(file, JsonPaths.Member(JsonPaths.Element("casters", i), "spell"), unit.casters[i].spell, spells, check);
            }

            if (catalogue is not null && perks.Count == 0 && unit.spells.Count == 0 && unit.casters.Count == 0)
            {
                check.Report(catalogue, "perks", $"The perk catalogue is empty and the player unit {Quote(unit.name)} has no spells, so a level-up would open a perk window with nothing to take; list at least one spell here.");
            }
        }
    }

    private static void Card(ContentFile file, string path, SpellId id, Dictionary<int, SpellDto> spells, ContentCheck check)
    {
        // An unknown id is reported with every other reference, a missing section by the spell's rules.
        if (!spells.TryGetValue(id.Value, out var s) || s.Sections().Any(x => x.Kind == s.kind && x.Section is null))
        {
            return;
        }

        if (!HasText(s))
        {
            check.Report(file, path, $"{Quote(s.spellName)} (spell {Number(s.id.Value)}) can be dealt on a perk card, but {SpellRules.WithArticle(s.kind.ToString())} spell's card has no text; offer a spell whose card says what it does.");
        }
        else if (!Ranks(s) && !ActsWhenTaken(s))
        {
            check.Report(file, path, $"{Quote(s.spellName)} (spell {Number(s.id.Value)}) can be dealt on a perk card, but taking it would change nothing: its ranks are all alike and, with a cooldown, it is not cast when taken.");
        }
    }

    /// <summary>Whether the card's description has words at every rank.</summary>
    private static bool HasText(SpellDto s) => s.kind switch
    {
        eSpellKind.Crusher or eSpellKind.SelfBubble or eSpellKind.SelfHeal or eSpellKind.Strike => true,
        eSpellKind.SelfBuff => !string.IsNullOrWhiteSpace(s.selfBuff?.description),
        _ => false,
    };

    /// <summary>Whether a higher rank reads another record: a rank table of more than one.</summary>
    private static bool Ranks(SpellDto s) => (s.kind switch
    {
        eSpellKind.Crusher => s.crusher?.data.Count,
        eSpellKind.MindFlay => s.mindFlay?.data.Count,
        eSpellKind.SelfBubble => s.selfBubble?.data.Count,
        eSpellKind.SelfBuff => s.selfBuff?.data.Count,
        eSpellKind.SelfHeal => s.selfHeal?.data.Count,
        eSpellKind.Strike => s.strike?.levelsData.Count,
        _ => null,
    } ?? 0) > 1;

    /// <summary>A card without cooldown is cast when taken; a burn (which aims only when cast by hand) and a split (which acts at death) do nothing then.</summary>
    private static bool ActsWhenTaken(SpellDto s) => s.cooldown == 0f && s.kind is not (eSpellKind.AreaBurn or eSpellKind.SpawnOnDeath);
}
