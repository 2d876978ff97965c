/*
 * Checks the limits on numbers and list lengths in content. Two tests put a bad value into a copy
 * of the shipped content and expect exactly one problem. The third reads no content files: it
 * walks the JSON type information of each content kind and fails if a number has no range, so a
 * new number field without a limit is caught here.
 */
using System.Text.Json.Serialization.Metadata;
using Delve.Game.Content;

namespace Delve.Game.Tests.Content;

public class ContentRangeTests
{
    /// <summary>
    /// Rows are file, path inside it, raw JSON value and the end of the message. 2147483648 is one
    /// more than an int can hold and 4294967296 is 2 to the 32nd. The frequency row sits on a lower
    /// bound that is itself excluded, so 0 fails.
    /// </summary>
    public static TheoryData<string, string, string, string> OutOfRange => new()
    {
        { "projectiles/arrow.json", "particle.emissionRate", "2147483648", "'particle.emissionRate' must lie between 0 and 1000, but is 2.147484E+09." },
        { "effects/stun.json", "particle.emissionRate", "4294967296", "'particle.emissionRate' must lie between 0 and 1000, but is 4.294967E+09." },
        { "rigs/grunt.json", "animator.clips[0].tracks[0].keys[1].time", "9.2e18", "'animator.clips[0].tracks[0].keys[1].time' must lie between 0 and 60, but is 9.2E+18." },
        { "units/grunt.json", "stats.health", "1e29", "'stats.health' must lie between 0 and 1000000, but is 1E+29." },
        { "units/grunt.json", "cost", "-1000000000", "'cost' must lie between 0 and 1000, but is -1000000000." },
        { "units/grunt.json", "rewards.coinMax", "2000000", "'rewards.coinMax' must lie between 0 and 100, but is 2000000." },
        { "units/grunt.json", "model[0].offset[1]", "-1e9", "'model[0].offset[1]' must lie between -100 and 100, but is -1E+09." },
        { "units/grunt.json", "sounds.hitSound.frequency", "0", "'sounds.hitSound.frequency' must be above 0 and at most 20000, but is 0." },
        { "hero.json", "exp.level.max", "100000", "'exp.level.max' must lie between 0 and 200, but is 100000." },
        { "pickups/coin.json", "amount", "100000", "'amount' must lie between 1 and 1000, but is 100000." },
        { "account.json", "coin", "1000000000", "'coin' must lie between 0 and 10000000, but is 1000000000." },
        { "account.json", "totalPlayedTime", "1000000000", "'totalPlayedTime' must lie between 0 and 100000000, but is 1000000000." },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void ANumberOutsideItsRangeIsReportedAtItsPlace(string file, string path, string value, string expected)
    {
        using var content = new ShippedCopy().Set(file, path, value);
        var problem = Assert.Single(content.Problems());
        // Only the form of the place is checked, so shipped files can be laid out anew without
        // breaking this.
        Assert.Matches(@"^" + System.Text.RegularExpressions.Regex.Escape(file) + @"\(\d+,\d+\): ", problem);
        Assert.EndsWith(expected, problem, StringComparison.Ordinal);
    }

    [Fact]
    public void AListLongerThanItsCountIsReported()
    {
        using var content = new ShippedCopy();
        // One more than the limit of 64, with each track sound in itself, so only the count is
        // reported.
        var tracks = string.Join(", ", Enumerable.Repeat("""{"target": "Body", "keys": [{"time": 0}]}""", 65));
        content.Set("rigs/grunt.json", "animator.clips[0].tracks", "[" + tracks + "]");
        Assert.EndsWith("'animator.clips[0].tracks' must hold between 0 and 64 entries, but holds 65.", Assert.Single(content.Problems()), StringComparison.Ordinal);
    }

    [Fact]
    public void EveryNumberOfEveryKindHasARange()
    {
        var unranged = new List<string>();
        foreach (var kind in ContentKinds.All)
        {
            Walk(kind.DataInfo, kind.Location, unranged, []);
        }

        Assert.Empty(unranged);
    }

    private static void Walk(JsonTypeInfo info, string path, List<string> unranged, HashSet<Type> seen)
    {
        // Add returns false for a type already met, which ends the recursion when types contain
        // each other; one visit is enough, since ranges sit on the properties. Numbers, strings
        // and lists are not of the Object kind and end here too.
        if (info.Kind != JsonTypeInfoKind.Object || !seen.Add(info.Type))
        {
            return;
        }

        foreach (var property in info.Properties)
        {
            // An int? counts as an int, and a list of numbers is judged by its elements, with the
            // range looked up on the list's own property.
            var type = Nullable.GetUnderlyingType(property.PropertyType) ?? property.PropertyType;
            var element = info.Options.GetTypeInfo(type) is { Kind: JsonTypeInfoKind.Enumerable } list ? list.ElementType! : type;
            var at = path + "." + property.Name;
            if (element.IsPrimitive && element != typeof(bool) && RangeAttribute.Of(property) is null)
            {
                unranged.Add(at);
            }

            Walk(info.Options.GetTypeInfo(element), at, unranged, seen);
        }
    }
}
