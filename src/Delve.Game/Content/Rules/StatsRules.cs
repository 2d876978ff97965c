/*
 * Checks one stat sheet and reports broken rules to the given `ContentCheck` without stopping, so
 * one pass can list several problems. Rank and level are tested directly; the other figures come
 * from `stats.Values()` with their field names and go on to `Share` or `NotNegative`.
 */
using Delve.Game.Content.Data;
using static Delve.Game.Content.Rules.RuleText;

namespace Delve.Game.Content.Rules;

/// <summary>Rules of an authored stat sheet, for the hero and for every unit template.</summary>
internal static class StatsRules
{
    public static void Check(ContentFile file, string path, StatSheetDto stats, ContentCheck check)
    {
        if (stats.rank < 0)
        {
            check.Report(file, JsonPaths.Member(path, "rank"), $"'{JsonPaths.Member(path, "rank")}' must not be negative, but is {Number(stats.rank)}.");
        }

        if (stats.level < 0)
        {
            check.Report(file, JsonPaths.Member(path, "level"), $"'{JsonPaths.Member(path, "level")}' must not be negative, but is {Number(stats.level)}.");
        }

        foreach (var (field, _, value) in stats.Values())
        {
            var at = JsonPaths.Member(path, field);
            // These four go to `Share` by field name; a figure newly returned by `Values()` gets
            // only `NotNegative` unless it is named here too.
            if (field is nameof(StatSheetDto.critChance) or nameof(StatSheetDto.drain) or nameof(StatSheetDto.bash) or nameof(StatSheetDto.splash))
            {
                Share(file, at, value, check);
            }
            else
            {
                NotNegative(file, at, value, check);
            }
        }
    }
}
