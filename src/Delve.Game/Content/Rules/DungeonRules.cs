using Delve.Game.Content.Data;
using static Delve.Game.Content.Rules.RuleText;

namespace Delve.Game.Content.Rules;

/// <summary>Dungeons: unique ids with the tutorial at 0, a name, a level, and floors that exist.</summary>
internal static class DungeonRules
{
    public static void Check(ContentSet set, IReadOnlyList<ContentFile<DungeonDto>> files, ContentCheck check)
    {
        var ids = VisualRules.UniqueIds(files, static d => d.id.Value, "Dungeon", check);
        if (files.Count > 0 && !ids.ContainsKey(0))
        {
            check.Report(files[0].RelativePath, "There is no dungeon with the id 0: the first dungeon, the tutorial, must have it.");
        }

        var floors = set.Files(ContentKinds.Floors).Select(static f => f.Data.id.Value).ToHashSet();
        var floorsComplete = set.IsComplete(ContentKinds.Floors);
        foreach (var file in files)
        {
            var d = file.Data;
            if (string.IsNullOrWhiteSpace(d.dungeonName))
            {
                check.Report(file, "dungeonName", "'dungeonName' must name the dungeon.");
            }

            NotNegative(file, "level", d.level, check);
            if (d.floors.Count == 0)
            {
                check.Report(file, "floors", "A dungeon needs at least one floor.");
            }

            for (var i = 0; i < d.floors.Count; i++)
            {
                if (floorsComplete && !floors.Contains(d.floors[i].Value))
                {
                    check.Report(file, JsonPaths.Element("floors", i), $"There is no floor with the id {Number(d.floors[i].Value)}.");
                }
            }
        }
    }
}
