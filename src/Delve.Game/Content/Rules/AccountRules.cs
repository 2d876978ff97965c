/*
 * Hands four starting amounts of each account file to the shared not-negative rule; each value
 * travels with the path text its report points at, so the two must be renamed together.
 */
using Delve.Game.Content.Data;

namespace Delve.Game.Content.Rules;

/// <summary>The starting amounts are not negative.</summary>
internal static class AccountRules
{
    public static void Check(ContentSet set, IReadOnlyList<ContentFile<AccountDto>> files, ContentCheck check)
    {
        foreach (var file in files)
        {
            var a = file.Data;
            RuleText.NotNegative(file, "coin", a.coin, check);
            RuleText.NotNegative(file, "gem", a.gem, check);
            RuleText.NotNegative(file, "gameCoin", a.gameCoin, check);
            RuleText.NotNegative(file, "totalPlayedTime", a.totalPlayedTime, check);
        }
    }
}
