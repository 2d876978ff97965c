using Delve.Game.Content.Data;
using static Delve.Game.Content.Rules.RuleText;

namespace Delve.Game.Content.Rules;

/// <summary>What may stand somewhere from the start: chests and props only. A fighter placed there would join no enemy list, so it could hit the hero and never be hit back.</summary>
internal static class PlacedRules
{
    public static Dictionary<UnitId, UnitDto> Units(ContentSet set) =>
        set.Files(ContentKinds.Units).GroupBy(static f => f.Data.id).ToDictionary(static g => g.Key, static g => g.First().Data);

    /// <summary>
    /// Checks each placed unit's kind, and its position through <paramref name="position"/> (path, point);
    /// <paramref name="spawnedBy"/> tells where fighters come from instead.
    /// </summary>
    public static void Check(ContentFile file, List<PlacedUnitDto> placed, Dictionary<UnitId, UnitDto> units, string spawnedBy, Action<string, List<float>> position, ContentCheck check)
    {
        for (var i = 0; i < placed.Count; i++)
        {
            var at = JsonPaths.Element("placed", i);
            position(JsonPaths.Member(at, "position"), placed[i].position);
            if (units.TryGetValue(placed[i].unit, out var unit) && unit.kind == eUnitKind.Unit)
            {
                check.Report(file, JsonPaths.Member(at, "unit"), $"Unit {Number(placed[i].unit.Value)} is a fighter, which is spawned {spawnedBy}; only chests and props are placed.");
            }
        }
    }
}
