using Delve.Game.Content.Data;
using Delve.Game.Core;
using static Delve.Game.Content.Rules.RuleText;

namespace Delve.Game.Content.Rules;

/// <summary>
/// A unit that can gain a chance to bash, from its sheet, its items or its buffs, needs a bash
/// effect: without one its bashes roll and stun nothing.
/// </summary>
internal static class BashRules
{
    public static void Check(ContentSet set, IReadOnlyList<ContentFile<UnitDto>> files, ContentCheck check)
    {
        if (!set.IsComplete(ContentKinds.Items) || !set.IsComplete(ContentKinds.Spells) || !set.IsComplete(ContentKinds.Perks))
        {
            return;
        }

        var spells = set.Files(ContentKinds.Spells).GroupBy(static f => f.Data.id.Value).ToDictionary(static g => g.Key, static g => g.First().Data);
        // The player wears items and takes the catalogue's perks as its own spells.
        var item = set.Files(ContentKinds.Items).SelectMany(static f => f.Data.items).FirstOrDefault(static i => i.baseModifiers.Any(Raises));
        var perks = set.Single(ContentKinds.Perks)?.Data.perks ?? [];
        foreach (var file in files)
        {
            var u = file.Data;
            if (u.kind == eUnitKind.Props || u.effecs.bashEffect is not null || u.stats is { bash: > 0f })
            {
                // A prop never attacks, and a sheet's own chance is reported with the unit's rules.
                continue;
            }

            var player = u.faction == eFaction.Player;
            var owned = u.spells.Concat(u.casters.Select(static c => c.spell)).Concat(player ? perks : []);
            var spell = owned.Select(id => spells.GetValueOrDefault(id.Value)).FirstOrDefault(static s => s is not null && Buffs(s).Any(Raises));
            var source = spell is not null ? $"the buff of the spell {Quote(spell.spellName)}"
                : player && item is not null ? $"the item {Number(item.id.Value)}, which it can wear"
                : null;
            if (source is not null)
            {
                check.Report(file, "effecs", $"The unit can gain 'Bash' from {source}, but has no 'effecs.bashEffect' to put on what it stuns; give it one, or its bashes stun nothing.");
            }
        }
    }

    private static bool Raises(ModifierDto m) => m.statType == eStatType.Bash && m.buffType == eBuffType.Add && m.value > 0f;

    private static IEnumerable<ModifierDto> Buffs(SpellDto s) => s.kind switch
    {
        eSpellKind.SelfBubble => s.selfBubble?.buff ?? [],
        eSpellKind.SelfBuff => s.selfBuff?.data.SelectMany(static r => r.buffs.modifiers) ?? [],
        _ => [],
    };
}
