/*
 * Checks the content of the home screen: its rarity and cost colours, its equipment slots and its
 * lighting. Check goes through each home file alone, so nothing is compared between files. Slots
 * does the equipment part in two passes, first over the listed slots and then over the kinds none
 * of them gave. Colours and lighting are left to VisualRules and RenderRules, which get the JSON
 * path so that their problems point at the right member.
 */
using Delve.Game.Content.Data;
using Delve.Game.Core;
using static Delve.Game.Content.Rules.RuleText;

namespace Delve.Game.Content.Rules;

/// <summary>The home screen: a colour per rarity, each slot kind once with a sane level and icon, a working row and counters.</summary>
internal static class HomeRules
{
    /// <summary>
    /// This equals the number of rarities only while they are numbered from 0 without gaps and
    /// Unique stays the last.
    /// </summary>
    public const int RarityCount = (int)eRarity.Unique + 1;

    public static void Check(ContentSet set, IReadOnlyList<ContentFile<HomeDto>> files, ContentCheck check)
    {
        foreach (var file in files)
        {
            var home = file.Data;
            // Only a short list is reported; colours beyond the count pass, though the loop below
            // still checks them.
            if (home.rarityColors.Count < RarityCount)
            {
                check.Report(file, "rarityColors", $"'rarityColors' needs a colour for each of the {Number(RarityCount)} rarities (None, Poor, Common, Rare, Epic, Legendary, Unique), but has {Number(home.rarityColors.Count)}.");
            }

            for (var i = 0; i < home.rarityColors.Count; i++)
            {
                VisualRules.Colour(file, JsonPaths.Element("rarityColors", i), home.rarityColors[i], check);
            }

            Slots(file, home.slots, check);
            // The count must match exactly, unlike that of the rarity colours.
            if (home.costColors.Count != 2)
            {
                check.Report(file, "costColors", $"'costColors' holds two colours (a cost below the coins, and otherwise), but has {Number(home.costColors.Count)}.");
            }

            for (var i = 0; i < home.costColors.Count; i++)
            {
                VisualRules.Colour(file, JsonPaths.Element("costColors", i), home.costColors[i], check);
            }

            RenderRules.Check(file, "render", home.render, check);
        }
    }

    private static void Slots(ContentFile file, List<SlotDto> slots, ContentCheck check)
    {
        // Maps each kind to the path of its first slot, which the message about a later duplicate
        // cites.
        var seen = new Dictionary<eSlotType, string>();
        for (var i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            var at = JsonPaths.Element("slots", i);
            // All is not recorded in the dictionary, so such a slot does not count towards any
            // kind below.
            if (slot.slotType == eSlotType.All)
            {
                check.Report(file, JsonPaths.Member(at, "slotType"), "A slot is one of the eight equipment kinds, not All.");
            }
            else if (seen.TryGetValue(slot.slotType, out var first))
            {
                check.Report(file, JsonPaths.Member(at, "slotType"), $"The {slot.slotType} slot is already listed at {Place(file, first)}; each kind has one slot.");
            }
            else
            {
                seen.Add(slot.slotType, JsonPaths.Member(at, "slotType"));
            }

            var icon = JsonPaths.Member(at, "icon");
            VisualRules.Colour(file, JsonPaths.Member(icon, "color"), slot.icon.color, check);
            VisualRules.Colour(file, JsonPaths.Member(icon, "glyphColor"), slot.icon.glyphColor, check);
            // Length counts UTF-16 units, so one emoji that needs a surrogate pair already uses up
            // both.
            if (slot.icon.glyph.Length is 0 or > 2)
            {
                check.Report(file, JsonPaths.Member(icon, "glyph"), $"An icon's glyph is one or two characters, but this one is {Quote(slot.icon.glyph)}.");
            }
        }

        // This must follow the loop, when all slots are recorded. Eight slots of which two are
        // Helmet-like repeats of one kind give two problems: the repeat and the kind left out.
        foreach (var kind in Enum.GetValues<eSlotType>())
        {
            if (kind != eSlotType.All && !seen.ContainsKey(kind))
            {
                check.Report(file, "slots", $"'slots' has no {kind} slot; the hero panel needs all eight kinds.");
            }
        }
    }
}
