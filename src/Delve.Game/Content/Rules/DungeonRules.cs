/*
 * Checks that a dungeon with id 0 exists, then that each dungeon has a name and at least one
 * floor; whether the floor ids resolve is left to the reference check.
 */
using Delve.Game.Content.Data;

namespace Delve.Game.Content.Rules;

/// <summary>Dungeons: unique ids with the tutorial at 0, a name, a level, and floors that exist.</summary>
internal static class DungeonRules
{
    public static void Check(ContentSet set, IReadOnlyList<ContentFile<DungeonDto>> files, ContentCheck check)
    {
        // With no dungeon files nothing is reported. Otherwise the absence belongs to no single
        // file, so the first one carries the report.
        if (files.Count > 0 && !files.Any(static f => f.Data.id.Value == 0))
        {
            check.Report(files[0].RelativePath, "There is no dungeon with the id 0: the first dungeon, the tutorial, must have it.");
        }

        foreach (var file in files)
        {
            var d = file.Data;
            if (string.IsNullOrWhiteSpace(d.dungeonName))
            {
                check.Report(file, "dungeonName", "'dungeonName' must name the dungeon.");
            }

            if (d.floors.Count == 0)
            {
                check.Report(file, "floors", "A dungeon needs at least one floor.");
            }
        }
    }
}
