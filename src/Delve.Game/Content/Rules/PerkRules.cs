/*
 * Reports spells listed twice in a perk catalogue, then hands over to PerkPoolRules for what a
 * perk window can deal. Both parts need the full set of spells, so neither runs when a spell file
 * is missing from it.
 */
using Delve.Game.Content.Data;
using static Delve.Game.Content.Rules.RuleText;

namespace Delve.Game.Content.Rules;

/// <summary>The perk catalogue: no spell twice.</summary>
internal static class PerkRules
{
    public static void Check(ContentSet set, IReadOnlyList<ContentFile<PerksDto>> files, ContentCheck check)
    {
        if (!set.IsComplete(ContentKinds.Spells))
        {
            return;
        }

        var spells = set.Files(ContentKinds.Spells).Select(static f => f.Data.id.Value).ToHashSet();
        foreach (var file in files)
        {
            // A new set for each file: repeats are found within one catalogue, not between two.
            var seen = new HashSet<int>();
            var perks = file.Data.perks;
            for (var i = 0; i < perks.Count; i++)
            {
                var at = JsonPaths.Element("perks", i);
                var id = perks[i].Value;
                // An unknown id is reported with every other reference.
                if (spells.Contains(id) && !seen.Add(id))
                {
                    check.Report(file, at, $"The spell {Number(id)} is in the catalogue twice; a perk window would offer it as two perks.");
                }
            }
        }

        // This runs even without a catalogue, because the pool rules also check the player units'
        // own spells.
        PerkPoolRules.Check(set, files, check);
    }
}
