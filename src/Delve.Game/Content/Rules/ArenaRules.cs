/*
 * Checks each arena file in three steps: its enemy line against the table of units, its placed
 * objects through PlacedRules, and its render settings through RenderRules. The unit table is
 * built once and shared by all files.
 */
using Delve.Game.Content.Data;
using Delve.Game.Core;
using static Delve.Game.Content.Rules.RuleText;

namespace Delve.Game.Content.Rules;

/// <summary>The arena's enemy line holds enemies only, and only chests and props are placed.</summary>
internal static class ArenaRules
{
    public static void Check(ContentSet set, IReadOnlyList<ContentFile<ArenaDto>> files, ContentCheck check)
    {
        var units = PlacedRules.Units(set);
        foreach (var file in files)
        {
            var enemies = file.Data.enemies;
            for (var i = 0; i < enemies.Count; i++)
            {
                // An id without a unit is skipped, as there is no faction or kind to judge; the
                // reference check reports dangling ids.
                if (!units.TryGetValue(enemies[i], out var unit))
                {
                    continue;
                }

                // The side is tested before the kind, so an entry wrong in both gets only the
                // report about its side.
                if (unit.faction != eFaction.Enemy)
                {
                    check.Report(file, JsonPaths.Element("enemies", i), $"Unit {Number(enemies[i].Value)} fights on the {unit.faction} side, so it cannot stand in the enemy line.");
                }
                else if (unit.kind != eUnitKind.Unit)
                {
                    check.Report(file, JsonPaths.Element("enemies", i), $"Unit {Number(enemies[i].Value)} is a {unit.kind.ToString().ToLowerInvariant()}, which stands in the arena rather than being spawned; put it under 'placed'.");
                }
            }

            PlacedRules.Check(file, file.Data.placed, units, "into the enemy line", (path, point) => VisualRules.Vector(file, path, point, check), check);
            RenderRules.Check(file, "render", file.Data.render, check);
        }
    }
}
