using Delve.Game.Content.Data;
using Delve.Game.Core;
using static Delve.Game.Content.Rules.RuleText;

namespace Delve.Game.Content.Rules;

/// <summary>The arena's enemy line holds enemies only.</summary>
internal static class ArenaRules
{
    public static void Check(ContentSet set, IReadOnlyList<ContentFile<ArenaDto>> files, ContentCheck check)
    {
        var factions = set.Files(ContentKinds.Units).GroupBy(static f => f.Data.id).ToDictionary(static g => g.Key, static g => g.First().Data.faction);
        foreach (var file in files)
        {
            var enemies = file.Data.enemies;
            for (var i = 0; i < enemies.Count; i++)
            {
                if (factions.TryGetValue(enemies[i], out var faction) && faction != eFaction.Enemy)
                {
                    check.Report(file, JsonPaths.Element("enemies", i), $"Unit {Number(enemies[i].Value)} fights on the {faction} side, so it cannot stand in the enemy line.");
                }
            }
        }
    }
}
