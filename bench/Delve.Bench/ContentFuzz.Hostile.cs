/*
 * Builds the hostile mutants for the fuzz run. MutateHostile picks a builder by kind, and each
 * returns the file to change, its new bytes, a description, and the name of a special file if one
 * is to stand there instead. The run then puts that in its work folder with Put or PutSpecial,
 * checks it and restores the shipped file. Builders parse the shipped bytes afresh, so their edits
 * never reach the shipped set. Every choice comes from the Random passed in, so adding, removing
 * or reordering a draw changes which mutant a seed and index stand for.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;

namespace Delve.Bench;

/// <summary>The hostile mutation kinds: content an author would not write, but a file can hold.</summary>
public static partial class ContentFuzz
{
    /// <summary>A problem line longer than this says too much.</summary>
    private const int MaxProblemLength = 1000;

    /// <summary>
    /// Gives an ordinary mutant the shape of a hostile one, so the run handles both alike. With no
    /// special name, null bytes mean that the file is deleted.
    /// </summary>
    private static (string File, byte[]? Bytes, string What, string? Special) WithoutSpecial((string File, byte[]? Bytes, string What) m) => (m.File, m.Bytes, m.What, null);

    private static (string File, byte[]? Bytes, string What, string? Special) MutateHostile(string kind, Dictionary<string, byte[]> shipped, Random random)
    {
        var files = shipped.Keys.Where(f => f.EndsWith(".json", StringComparison.Ordinal)).ToList();
        switch (kind)
        {
            case "special-file":
                {
                    var file = files[random.Next(files.Count)];
                    // A pipe with no writer blocks its reader, the zero and random devices never
                    // end, and the null device reads as empty. Other systems get a folder where
                    // the file should be.
                    var special = OperatingSystem.IsLinux() ? new[] { "pipe", "/dev/zero", "/dev/urandom", "/dev/null" }[random.Next(4)] : "folder";
                    return (file, null, $"{file} made {special}", special);
                }

            case "spawn-cycle":
                return SpawnCycle(shipped, random);
            case "part-loop":
                return PartLoop(shipped, random);
            case "minified-large":
                return Minified(shipped, random);
            case "newline-value":
                return OddText(shipped, files, random);
            // Takes overflow-sum, and also any kind added to HostileKinds without a case of its
            // own here.
            default:
                return Overflow(shipped, random);
        }
    }

    /// <summary>
    /// A unit that brings forth its own kind: a summon or a split pointed at a unit that casts it,
    /// a split given to one of its own pieces; or a summon of a hundred units with no cooldown.
    /// </summary>
    private static (string, byte[]?, string, string?) SpawnCycle(Dictionary<string, byte[]> shipped, Random random)
    {
        var units = Json(shipped, "units/");
        var spells = Json(shipped, "spells/");
        // The shipped spells must hold at least one of these kinds, or the pick below has nothing
        // to take.
        var spawns = spells.Where(s => s.Node["kind"]?.GetValue<string>() is "SpawnUnit" or "SpawnOnDeath").ToList();
        var (spellFile, spell) = spawns[random.Next(spawns.Count)];
        var id = spell["id"]!.GetValue<int>();
        var casters = units.Where(u => Casts(u.Node, id)).ToList();
        var variant = random.Next(3);
        // Without a caster this variant falls through: a split goes to the next branch, a summon
        // to the hundred units at the end.
        if (variant == 0 && casters.Count > 0)
        {
            var caster = casters[random.Next(casters.Count)].Node["id"]!.GetValue<int>();
            if (spell["spawnUnit"] is JsonObject summon)
            {
                // The inner "unit" is the id of the summoned unit; its neighbours "min" and "max"
                // say how many.
                summon["unit"]!["unit"] = caster;
            }
            else
            {
                var pieces = spell["spawnOnDeath"]!["units"]!.AsArray();
                pieces[random.Next(pieces.Count)] = caster;
            }

            return (spellFile, Bytes(spell), $"{spellFile}: spawns its caster {caster}", null);
        }

        // Every split that gets this far is handled here, since the last variant changes fields
        // that only a summon has.
        if (variant == 1 || spell["spawnUnit"] is null)
        {
            // A piece (or the summoned) is given the spell that made it.
            var made = spell["spawnUnit"] is JsonObject s ? [s["unit"]!["unit"]!.GetValue<int>()] : spell["spawnOnDeath"]!["units"]!.AsArray().Select(n => n!.GetValue<int>()).ToList();
            var target = made[random.Next(made.Count)];
            // The unit made must have a file of its own, or First throws. If spell 40 makes unit
            // 7, the file changed is that of unit 7, which is given spell 40.
            var (unitFile, unit) = units.First(u => u.Node["id"]!.GetValue<int>() == target);
            // A split's piece gets the id in its "spells", a summoned unit gets a caster entry
            // with a rule. A missing list is added first, so a unit without spells can be given
            // one too.
            if (spell["spawnUnit"] is null)
            {
                (unit["spells"] ??= new JsonArray()).AsArray().Add(id);
            }
            else
            {
                (unit["casters"] ??= new JsonArray()).AsArray().Add(new JsonObject { ["rule"] = "CastOnCD", ["spell"] = id });
            }

            return (unitFile, Bytes(unit), $"{unitFile}: unit {target} given spell {id}, which makes it", null);
        }

        spell["cooldown"] = 0;
        spell["manaCost"] = 0;
        // Both ends are set, so the count has no room to vary.
        spell["spawnUnit"]!["unit"]!["min"] = 100;
        spell["spawnUnit"]!["unit"]!["max"] = 100;
        return (spellFile, Bytes(spell), $"{spellFile}: 100 units a cast, no cooldown", null);
    }

    /// <summary>
    /// A unit can hold a spell in either list, so both are searched; a missing list counts as not
    /// casting it.
    /// </summary>
    private static bool Casts(JsonNode unit, int spell) =>
        (unit["spells"]?.AsArray().Any(s => s!.GetValue<int>() == spell) ?? false)
        || (unit["casters"]?.AsArray().Any(c => c!["spell"]!.GetValue<int>() == spell) ?? false);

    /// <summary>Two or three parts of a model made to hang from one another.</summary>
    private static (string, byte[]?, string, string?) PartLoop(Dictionary<string, byte[]> shipped, Random random)
    {
        // Takes any file with a model, not only units. Two parts are the least that can hang from
        // one another.
        var models = shipped.Keys.Where(f => f.EndsWith(".json", StringComparison.Ordinal))
            .Select(f => (File: f, Node: JsonNode.Parse(shipped[f])!))
            .Where(m => m.Node["model"] is JsonArray { Count: >= 2 })
            .ToList();
        var (file, root) = models[random.Next(models.Count)];
        var parts = root["model"]!.AsArray();
        var size = Math.Min(parts.Count, 2 + random.Next(2));
        // The list fixes the shuffled order. Left as a query, it would draw new random numbers
        // each time it was read.
        var chosen = Enumerable.Range(0, parts.Count).OrderBy(_ => random.Next()).Take(size).ToList();
        for (var i = 0; i < chosen.Count; i++)
        {
            // Each chosen part hangs from the next, and the remainder ties the last to the first.
            // For parts 4, 0, 2 the parent of 4 is 0, of 0 is 2, and of 2 is 4. The check must
            // refuse this kind, so the loop has to close.
            parts[chosen[i]]!["parent"] = parts[chosen[(i + 1) % chosen.Count]]!["name"]!.GetValue<string>();
        }

        return (file, Bytes(root), $"{file}: parts {string.Join(", ", chosen)} in a loop", null);
    }

    /// <summary>A file of thousands of entries on one line: items with ids of their own or one id, or a model of many parts.</summary>
    private static (string, byte[]?, string, string?) Minified(Dictionary<string, byte[]> shipped, Random random)
    {
        if (random.Next(2) == 0)
        {
            var file = shipped.Keys.First(f => f.StartsWith("items/", StringComparison.Ordinal));
            var root = JsonNode.Parse(shipped[file])!;
            var items = root["items"]!.AsArray();
            var first = items[0]!;
            var count = 10_000;
            // Drawn once for the whole file: either all copies repeat the first item's id, or they
            // take 100000 to 109999.
            var sameId = random.Next(2) == 0;
            for (var i = 0; i < count; i++)
            {
                // A node can belong to only one parent, so each entry added must be a clone.
                var copy = first.DeepClone();
                copy["id"] = sameId ? first["id"]!.GetValue<int>() : 100_000 + i;
                items.Add(copy);
            }

            return (file, Bytes(root), $"{file}: {count} more items on one line, {(sameId ? "one id" : "ids of their own")}", null);
        }

        var units = Json(shipped, "units/");
        var (unitFile, unit) = units[random.Next(units.Count)];
        var parts = unit["model"]!.AsArray();
        var part = parts[0]!;
        var n = 20_000;
        for (var i = 0; i < n; i++)
        {
            var copy = part.DeepClone();
            // Drawn for each part, unlike the item ids above, so one model mixes repeats of the
            // first part's name with names such as Part17.
            copy["name"] = random.Next(2) == 0 ? part["name"]!.GetValue<string>() : "Part" + i.ToString(CultureInfo.InvariantCulture);
            parts.Add(copy);
        }

        return (unitFile, Bytes(unit), $"{unitFile}: {n} more model parts on one line", null);
    }

    /// <summary>A text of the file with a line break and a made-up problem after it, or one of megabytes.</summary>
    private static (string, byte[]?, string, string?) OddText(Dictionary<string, byte[]> shipped, List<string> files, Random random)
    {
        var file = files[random.Next(files.Count)];
        var root = JsonNode.Parse(shipped[file])!;
        // Holds the place of each text rather than the text itself, so that it can be replaced
        // through its parent.
        var texts = new List<(JsonNode Parent, string? Key, int Index)>();
        Texts(root, texts);
        if (texts.Count == 0)
        {
            return (file, null, "deleted " + file + " (no text in it)", null);
        }

        var (parent, key, index) = texts[random.Next(texts.Count)];
        // The first text would pass for a second problem line if the check printed it raw. The
        // second tries other control characters and the Unicode line separator, and the last is
        // far over MaxProblemLength if a problem quotes it whole.
        var value = random.Next(3) switch
        {
            0 => "Hat\nitems/fake.json(1,1): a problem that is not one",
            1 => "tab\tand\rreturn\u2028and a line separator",
            _ => new string('x', 4_000_000),
        };
        if (parent is JsonObject o)
        {
            // Now and then the text goes in a name no field has.
            if (random.Next(4) == 0)
            {
                // Adds a field and leaves the picked text as it was. A text in an array has no
                // name, so this is tried on objects only.
                o[value] = 1;
            }
            else
            {
                o[key!] = value;
            }
        }
        else
        {
            ((JsonArray)parent)[index] = value;
        }

        return (file, Bytes(root), $"{file}: a text of {value.Length} characters with{(value.Contains('\n', StringComparison.Ordinal) ? string.Empty : "out")} a line break", null);
    }

    /// <summary>
    /// Walks the tree depth first. A field is noted with its name and index -1, an array entry with
    /// a null name and its index; numbers, booleans and nulls are passed over.
    /// </summary>
    private static void Texts(JsonNode? node, List<(JsonNode, string?, int)> into)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (name, child) in o.ToList())
                {
                    if (child is JsonValue v && v.GetValueKind() == System.Text.Json.JsonValueKind.String)
                    {
                        into.Add((o, name, -1));
                    }

                    Texts(child, into);
                }

                break;
            case JsonArray a:
                for (var i = 0; i < a.Count; i++)
                {
                    if (a[i] is JsonValue v && v.GetValueKind() == System.Text.Json.JsonValueKind.String)
                    {
                        into.Add((a, null, i));
                    }

                    Texts(a[i], into);
                }

                break;
        }
    }

    /// <summary>Coins at the top of their ranges: the worth of a coin, or the coins of a kill (the fight starts near the largest amount).</summary>
    private static (string, byte[]?, string, string?) Overflow(Dictionary<string, byte[]> shipped, Random random)
    {
        if (random.Next(2) == 0)
        {
            const string coin = "pickups/coin.json";
            var root = JsonNode.Parse(shipped[coin])!;
            // The arena starts this kind at int.MaxValue - 10, which is 2147483637, so a single
            // coin added in full goes past 2147483647.
            root["amount"] = 1000;
            return (coin, Bytes(root), coin + ": a coin worth 1000", null);
        }

        // Only units that already have rewards will do, as the two fields are written into that
        // object.
        var units = Json(shipped, "units/").Where(u => u.Node["rewards"] is JsonObject).ToList();
        var (file, unit) = units[random.Next(units.Count)];
        // Equal ends fix the reward at 100, already more than the 10 left below the largest
        // amount.
        unit["rewards"]!["coinMin"] = 100;
        unit["rewards"]!["coinMax"] = 100;
        return (file, Bytes(unit), file + ": 100 coins a death", null);
    }

    /// <summary>
    /// Parses on each call, so the caller owns the nodes and may edit them. They come in the order
    /// of the shipped keys, which keeps a random pick repeatable.
    /// </summary>
    private static List<(string File, JsonNode Node)> Json(Dictionary<string, byte[]> shipped, string folder) =>
        [.. shipped.Keys.Where(f => f.StartsWith(folder, StringComparison.Ordinal) && f.EndsWith(".json", StringComparison.Ordinal)).Select(f => (f, JsonNode.Parse(shipped[f])!))];

    /// <summary>Written on one line, as a minifier leaves it.</summary>
    private static byte[] Bytes(JsonNode root) => Encoding.UTF8.GetBytes(root.ToJsonString());

    /// <summary>Puts something that is not a regular file where a content file belongs.</summary>
    private static void PutSpecial(string path, string special)
    {
        // The shipped file stands here, and neither a pipe, a folder nor a link can be made over
        // an existing file.
        Remove(path);
        switch (special)
        {
            case "pipe":
                using (var mkfifo = Process.Start("mkfifo", [path]))
                {
                    // The pipe must exist before the check starts to read the folder.
                    mkfifo.WaitForExit();
                }

                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            default:
                // The special name is itself the device path, so the content file becomes a link
                // to it.
                File.CreateSymbolicLink(path, special);
                break;
        }
    }
}
