/*
 * Checks the items of each file one by one: slot kind, name, icon and base modifiers. The tests
 * are independent, so one item can give several problems. CheckModifiers takes the file and the
 * path of the list, which lets other rules use it for modifier lists stored elsewhere.
 */
using Delve.Game.Content.Data;
using Delve.Game.Core;
using static Delve.Game.Content.Rules.RuleText;

namespace Delve.Game.Content.Rules;

/// <summary>Items: a real slot, a picture, and modifiers that can act.</summary>
internal static class ItemRules
{
    public static void Check(ContentSet set, IReadOnlyList<ContentFile<ItemFileDto>> files, ContentCheck check)
    {
        foreach (var file in files)
        {
            var items = file.Data.items;
            for (var i = 0; i < items.Count; i++)
            {
                var item = items[i];
                var at = JsonPaths.Element("items", i);
                if (item.slotType == eSlotType.All)
                {
                    check.Report(file, JsonPaths.Member(at, "slotType"), "An item must fit one of the eight equipment slots, not All.");
                }

                // A missing name is allowed, but an empty or blank one is reported.
                if (item.name is not null && string.IsNullOrWhiteSpace(item.name))
                {
                    check.Report(file, JsonPaths.Member(at, "name"), "'name' is what the player reads of the item; leave it out rather than blank.");
                }

                // Only a blank icon is reported here; PictureRules looks up the others among the
                // pictures and skips blank ones, so neither problem is reported twice.
                if (string.IsNullOrWhiteSpace(item.icon))
                {
                    check.Report(file, JsonPaths.Member(at, "icon"), "'icon' must name the item's picture.");
                }

                CheckModifiers(file, JsonPaths.Member(at, "baseModifiers"), item.baseModifiers, check);
            }
        }
    }

    /// <summary>Rules every authored modifier list keeps.</summary>
    public static void CheckModifiers(ContentFile file, string path, List<ModifierDto> modifiers, ContentCheck check)
    {
        for (var j = 0; j < modifiers.Count; j++)
        {
            var m = modifiers[j];
            // Only multipliers have this lower limit: 0.9 passes, 0 and -0.5 are reported, and
            // other buff types may hold zero or less.
            if (m.buffType == eBuffType.Multiplier && m.value <= 0f)
            {
                var valuePath = JsonPaths.Member(JsonPaths.Element(path, j), "value");
                check.Report(file, valuePath, $"A multiplier must be above 0 (1.1 means +10 %), but this one is {Number(m.value)}.");
            }
        }
    }
}
