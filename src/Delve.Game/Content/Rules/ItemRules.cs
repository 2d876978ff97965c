using Delve.Game.Content.Data;
using Delve.Game.Core;
using static Delve.Game.Content.Rules.RuleText;

namespace Delve.Game.Content.Rules;

/// <summary>Items: ids unique across every item file, a real slot, a picture, a sane level and modifiers.</summary>
internal static class ItemRules
{
    public const int MaxLevel = 100;

    public static void Check(ContentSet set, IReadOnlyList<ContentFile<ItemFileDto>> files, ContentCheck check)
    {
        var firstUse = new Dictionary<int, (ContentFile File, string Path)>();
        foreach (var file in files)
        {
            var items = file.Data.items;
            for (var i = 0; i < items.Count; i++)
            {
                var item = items[i];
                var at = JsonPaths.Element("items", i);
                var idPath = JsonPaths.Member(at, "id");
                var id = item.id.Value;
                if (id < 0)
                {
                    check.Report(file, idPath, $"Item ids must not be negative, but this one is {Number(id)}.");
                }
                else if (firstUse.TryGetValue(id, out var first))
                {
                    check.Report(file, idPath, $"The item id {Number(id)} is already used at {Place(first.File, first.Path)}; every item needs an id of its own.");
                }
                else
                {
                    firstUse.Add(id, (file, idPath));
                }

                if (item.slotType == eSlotType.All)
                {
                    check.Report(file, JsonPaths.Member(at, "slotType"), "An item must fit one of the eight equipment slots, not All.");
                }

                if (string.IsNullOrWhiteSpace(item.icon))
                {
                    check.Report(file, JsonPaths.Member(at, "icon"), "'icon' must name the item's picture.");
                }

                if (item.level is < 0 or > MaxLevel)
                {
                    check.Report(file, JsonPaths.Member(at, "level"), $"An item level must lie between 0 and {Number(MaxLevel)}, but this one is {Number(item.level)}.");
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
            if (m.buffType == eBuffType.Multiplier && m.value <= 0f)
            {
                var valuePath = JsonPaths.Member(JsonPaths.Element(path, j), "value");
                check.Report(file, valuePath, $"A multiplier must be above 0 (1.1 means +10 %), but this one is {Number(m.value)}.");
            }
        }
    }
}
