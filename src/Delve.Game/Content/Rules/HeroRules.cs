/*
 * Checks the starting values of the experience and level bars in each hero file. Check hands each
 * file's exp block to Experience, which takes the path as an argument and so can check such a
 * block at another place too. A bar gives at most one problem: its value is compared with its
 * bounds only once those are known to be in order.
 */
using Delve.Game.Content.Data;
using static Delve.Game.Content.Rules.RuleText;

namespace Delve.Game.Content.Rules;

/// <summary>The hero's bars hold their starting values.</summary>
internal static class HeroRules
{
    public static void Check(ContentSet set, IReadOnlyList<ContentFile<HeroDto>> files, ContentCheck check)
    {
        foreach (var file in files)
        {
            Experience(file, "exp", file.Data.exp, check);
        }
    }

    /// <summary>An experience bar and a level bar whose starting values lie within their bounds.</summary>
    public static void Experience(ContentFile file, string path, ExperienceDto exp, ContentCheck check)
    {
        var xp = exp.xp;
        // Equal bounds are refused too: min 0 with max 0 is reported, while min 0, max 1 and value
        // 1 passes.
        if (xp.min >= xp.max)
        {
            check.Report(file, JsonPaths.Member(path, "xp.max"), $"The experience bar's 'max' ({Number(xp.max)}) must be above its 'min' ({Number(xp.min)}).");
        }
        else if (xp.value < xp.min || xp.value > xp.max)
        {
            check.Report(file, JsonPaths.Member(path, "xp.value"), $"The starting experience ({Number(xp.value)}) must lie between 'min' ({Number(xp.min)}) and 'max' ({Number(xp.max)}).");
        }

        var level = exp.level;
        // Unlike the experience bar, this one may have equal bounds, so min 1, max 1 and value 1
        // passes.
        if (level.min > level.max)
        {
            check.Report(file, JsonPaths.Member(path, "level.max"), $"The level bar's 'max' ({Number(level.max)}) must not be below its 'min' ({Number(level.min)}).");
        }
        else if (level.value < level.min || level.value > level.max)
        {
            check.Report(file, JsonPaths.Member(path, "level.value"), $"The starting level ({Number(level.value)}) must lie between 'min' ({Number(level.min)}) and 'max' ({Number(level.max)}).");
        }
    }
}
