using Delve.Game.Content.Data;
using Delve.Game.Core;
using static Delve.Game.Content.Rules.RuleText;

namespace Delve.Game.Content.Rules;

/// <summary>The arena's enemy line holds enemies only, and only chests and props are placed.</summary>
internal static class ArenaRules
{
    public static void Check(ContentSet set, IReadOnlyList<ContentFile<ArenaDto>> files, ContentCheck check)
    {
        var units = set.Files(ContentKinds.Units).GroupBy(static f => f.Data.id).ToDictionary(static g => g.Key, static g => g.First().Data);
        foreach (var file in files)
        {
            var enemies = file.Data.enemies;
            for (var i = 0; i < enemies.Count; i++)
            {
                if (!units.TryGetValue(enemies[i], out var unit))
                {
                    continue;
                }

                if (unit.faction != eFaction.Enemy)
                {
                    check.Report(file, JsonPaths.Element("enemies", i), $"Unit {Number(enemies[i].Value)} fights on the {unit.faction} side, so it cannot stand in the enemy line.");
                }
                else if (unit.kind != eUnitKind.Unit)
                {
                    check.Report(file, JsonPaths.Element("enemies", i), $"Unit {Number(enemies[i].Value)} is a {unit.kind.ToString().ToLowerInvariant()}, which stands in the arena rather than being spawned; put it under 'placed'.");
                }
            }

            var placed = file.Data.placed;
            for (var i = 0; i < placed.Count; i++)
            {
                var at = JsonPaths.Element("placed", i);
                VisualRules.Vector(file, JsonPaths.Member(at, "position"), placed[i].position, check);
                if (units.TryGetValue(placed[i].unit, out var unit) && unit.kind == eUnitKind.Unit)
                {
                    check.Report(file, JsonPaths.Member(at, "unit"), $"Unit {Number(placed[i].unit.Value)} is a fighter, which is spawned into the enemy line; only chests and props are placed.");
                }
            }
        }
    }
}
