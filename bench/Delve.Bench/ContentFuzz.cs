using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using Delve.Engine;
using Delve.Game.Content;
using Delve.Game.Core;
using Delve.Game.Progress;
using Delve.Game.Scenes;

namespace Delve.Bench;

/// <summary>
/// Mutates the shipped content one change at a time (a file or a field deleted, a value of another
/// type, a huge or negative number, bytes that are not UTF-8, a reference pointed elsewhere, and the
/// hostile kinds: a pipe or a device for a file, units that bring forth their own kind, model parts
/// in a loop, a huge file on one line, texts with line breaks or of megabytes, coins that sum past
/// the largest amount), runs the content check on each mutant with a time bound, and plays the
/// arena headless for a few seconds on each one the check accepts. A finding is a check that throws
/// or hangs, a problem printed without its file or over more than one line, an arena that throws,
/// wraps a sum or does not finish in time, or a hostile mutant the check lets through. Mutant i of
/// seed S is the same change on every run, so a finding replays with --only i.
/// Run: dotnet run -c Release --project bench/Delve.Bench -- fuzz-content [--mutants 3000] [--seed 1] [--seconds 3] [--only I] [--kind K]
/// </summary>
public static partial class ContentFuzz
{
    private const float Dt = 1f / 60f;
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(20);

    private static readonly string[] Numbers =
        ["1e29", "-1e29", "-1000000000", "2147483648", "4294967296", "9.2e18", "-1", "0", "1e-30", "2147483647", "-2147483648", "-0.0", "0.5", "100000"];

    private static readonly string[] OtherTypes = ["\"text\"", "12", "true", "null", "{}", "[]", "[1, 2, 3]"];

    // Declared before Kinds, which is made of them: static fields start in the order they are written.
    private static readonly string[] HostileKinds = ["special-file", "spawn-cycle", "part-loop", "minified-large", "newline-value", "overflow-sum"];

    /// <summary>Kinds whose every mutant the check must refuse.</summary>
    private static readonly string[] RefusedKinds = ["special-file", "spawn-cycle", "part-loop"];

    private static readonly string[] Kinds =
    [
        "delete-file", "delete-field", "delete-entry", "type-change", "number", "range-edge", "utf8", "reference",
        .. HostileKinds,
    ];

    public static int Run(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var mutants = BenchOptions.Int(args, "--mutants", 3000);
        var seed = BenchOptions.Int(args, "--seed", 1);
        var seconds = BenchOptions.Int(args, "--seconds", 3);
        var only = BenchOptions.Int(args, "--only", -1);
        var onlyKind = BenchOptions.Text(args, "--kind");
        if (onlyKind is not null && !Kinds.Contains(onlyKind))
        {
            throw new BadOptionException($"--kind takes one of {string.Join(", ", Kinds)}, not '{onlyKind}'.");
        }

        var shipped = Directory.GetFiles(ContentFolder.Default, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(ContentFolder.Default, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal)
            .ToDictionary(f => f, f => File.ReadAllBytes(Path.Combine(ContentFolder.Default, f)));
        var folder = Directory.CreateTempSubdirectory("delve-fuzz-").FullName;
        var tally = Kinds.ToDictionary(k => k, _ => new Tally());
        var findings = new List<string>();
        var started = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            Write(folder, shipped);
            for (var i = 0; i < mutants; i++)
            {
                if (only >= 0 && i != only)
                {
                    continue;
                }

                var random = new Random(FuzzSeed.Of(seed, i));
                var kind = Kinds[random.Next(Kinds.Length)];
                if (onlyKind is not null && kind != onlyKind)
                {
                    continue;
                }

                var (file, bytes, what, special) = HostileKinds.Contains(kind) ? MutateHostile(kind, shipped, random) : WithoutSpecial(Mutate(kind, shipped, random));
                var t = tally[kind];
                t.Mutants++;
                if (special is null)
                {
                    Put(folder, file, bytes);
                }
                else
                {
                    PutSpecial(Path.Combine(folder, file), special);
                }

                var finding = Try(folder, kind, seconds, FuzzSeed.Of(seed, i, 7), out var accepted, out var checkSeconds);
                t.CheckSeconds = Math.Max(t.CheckSeconds, checkSeconds);
                Put(folder, file, shipped[file]);
                if (accepted)
                {
                    t.Accepted++;
                }

                if (finding is not null)
                {
                    t.Findings++;
                    findings.Add(string.Create(CultureInfo.InvariantCulture, $"mutant {i} ({kind}: {what}): {finding}"));
                    if (finding.StartsWith("hang", StringComparison.Ordinal))
                    {
                        // The stuck frame cannot be stopped from here; report what is known and leave.
                        break;
                    }
                }
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }

        foreach (var finding in findings)
        {
            Console.WriteLine("finding " + finding);
        }

        foreach (var (kind, t) in tally)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"fuzz-content kind={kind} mutants={t.Mutants} accepted={t.Accepted} rejected={t.Mutants - t.Accepted} findings={t.Findings} slowest_s={t.CheckSeconds:0.00}"));
        }

        var total = tally.Values.Sum(t => t.Mutants);
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"fuzz-content seed={seed} mutants={total} accepted={tally.Values.Sum(t => t.Accepted)} findings={findings.Count} arena_seconds={seconds} wall_s={started.Elapsed.TotalSeconds:0.0}"));
        return findings.Count == 0 ? 0 : 1;
    }

    /// <summary>Checks the folder and, when the check passes, plays the arena on it; a finding or none.</summary>
    private static string? Try(string folder, string kind, int seconds, int worldSeed, out bool accepted, out double checkSeconds)
    {
        accepted = false;
        checkSeconds = 0;
        ContentLoadResult result;
        // A content file that is a pipe used to hang the check for ever: it runs under the bound too.
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var load = Task.Run(() => ContentLoader.Load(folder));
        try
        {
            var done = load.Wait(Bound);
            checkSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds;
            if (!done)
            {
                return $"hang: the check did not finish within {Bound.TotalSeconds:0} s";
            }

            result = load.Result;
        }
#pragma warning disable CA1031 // Any exception of the check is the finding.
        catch (Exception e)
#pragma warning restore CA1031
        {
            var inner = e is AggregateException { InnerException: { } i } ? i : e;
            return "the check threw " + inner.GetType().Name + ": " + inner.Message;
        }

        var known = ContentKinds.All.Select(k => k.Location).ToHashSet(StringComparer.Ordinal);
        foreach (var p in result.Problems)
        {
            var root = p.File.Split('/')[0];
            if (string.IsNullOrWhiteSpace(p.File) || Path.IsPathRooted(p.File) || (!known.Contains(root) && !File.Exists(Path.Combine(folder, p.File)) && !Directory.Exists(Path.Combine(folder, p.File))))
            {
                return "a problem without its file: " + p;
            }

            var line = p.ToString();
            if (line.AsSpan().IndexOfAny("\r\n\u0085\u2028\u2029") >= 0 || line.Length > MaxProblemLength)
            {
                return string.Create(CultureInfo.InvariantCulture, $"a problem over more than one short line ({line.Length} characters): {line[..Math.Min(line.Length, 200)]}");
            }
        }

        if (!result.Ok)
        {
            return null;
        }

        accepted = true;
        if (RefusedKinds.Contains(kind))
        {
            return "the check accepted content it must refuse";
        }

        var play = Task.Run(() => Arena(result.Content, seconds, worldSeed, coinsNearTheTop: kind == "overflow-sum"));
        if (!play.Wait(Bound))
        {
            return $"hang: the arena did not finish {seconds} s of play within {Bound.TotalSeconds:0} s";
        }

        return play.Result;
    }

    private static string? Arena(ContentSet content, int seconds, int seed, bool coinsNearTheTop)
    {
        try
        {
            using var world = new World(new WorldOptions { Seed = seed, LogSink = new MemoryLogSink() });
            using var scope = world.Enter();
            var installed = GameContent.Install(world, content);
            var account = installed.Assets.Account;
            if (coinsNearTheTop)
            {
                // Every pickup of the fight then sums past the largest amount.
                account.gameCoin = int.MaxValue - 10;
            }

            GameScenes.Register(world);
            world.LoadScene(ArenaScene.Name);
            for (var f = 0; f < seconds * 60; f++)
            {
                world.Step(Dt);
            }

            if (account.gameCoin < 0)
            {
                return string.Create(CultureInfo.InvariantCulture, $"the run's coins wrapped round to {account.gameCoin}");
            }

            if (coinsNearTheTop)
            {
                // Home settles the run into coins near the largest amount, and its played time.
                account.coin = int.MaxValue - 10;
                account.gameCoin = Math.Max(account.gameCoin, 1000);
                account.totalPlayedTime = int.MaxValue - 1;
                world.LoadScene(HomeManager.HomeScene);
                world.Step(Dt);
                if (account.coin < 0 || account.totalPlayedTime < 0)
                {
                    return string.Create(CultureInfo.InvariantCulture, $"coming home wrapped the coins round to {account.coin} and the played time to {account.totalPlayedTime}");
                }
            }

            // The home side of the same content: the hero in every item the catalogue has.
            world.RegisterScene("Home", _ => { });
            world.LoadScene("Home");
            world.Step(Dt);
            var hero = world.Instantiate(installed.Templates.Hero, Vector3.Zero, Quaternion.Identity);
            foreach (var slot in Enum.GetValues<eSlotType>())
            {
                foreach (var item in hero.GetAvailableItems(slot) ?? [])
                {
                    item?.Craft();
                    if (item is not null)
                    {
                        hero.EquipItem(item);
                        if (item.CraftCost < 0 || item.UpgradeCost < 0)
                        {
                            return string.Create(CultureInfo.InvariantCulture, $"an item costs less than nothing: craft {item.CraftCost}, upgrade {item.UpgradeCost}");
                        }
                    }
                }
            }

            hero.GainXp(1000f);
            world.Step(Dt);
            return null;
        }
#pragma warning disable CA1031 // Any exception of the game is the finding.
        catch (Exception e)
#pragma warning restore CA1031
        {
            return "the arena threw " + e.GetType().Name + ": " + e.Message + " at " + e.StackTrace?.Split('\n').FirstOrDefault()?.Trim();
        }
    }

    private static (string File, byte[]? Bytes, string What) Mutate(string kind, Dictionary<string, byte[]> shipped, Random random)
    {
        var files = shipped.Keys.Where(f => f.EndsWith(".json", StringComparison.Ordinal)).ToList();
        var file = files[random.Next(files.Count)];
        if (kind == "delete-file")
        {
            return (file, null, "deleted " + file);
        }

        if (kind == "utf8")
        {
            var bytes = shipped[file].ToList();
            var quotes = Enumerable.Range(0, bytes.Count).Where(i => bytes[i] == (byte)'"').ToList();
            var at = quotes[random.Next(quotes.Count)] + 1;
            var bad = new byte[] { 0xC3, 0xFF, 0x80, 0xED }[random.Next(4)];
            bytes.Insert(at, bad);
            return (file, [.. bytes], string.Create(CultureInfo.InvariantCulture, $"{file}: byte 0x{bad:x2} at {at}"));
        }

        var root = JsonNode.Parse(shipped[file])!;
        var nodes = new List<(JsonNode? Parent, string? Key, int Index, JsonNode? Node, string Path)>();
        Collect(root, null, null, -1, string.Empty, nodes);
        var candidates = kind switch
        {
            "delete-field" => nodes.Where(n => n.Key is not null).ToList(),
            "delete-entry" => nodes.Where(n => n.Index >= 0).ToList(),
            "type-change" => nodes.Where(n => n.Parent is not null).ToList(),
            "number" => nodes.Where(n => n.Node is JsonValue v && v.GetValueKind() == System.Text.Json.JsonValueKind.Number).ToList(),
            "range-edge" => nodes.Where(n => n.Node is JsonValue v && v.GetValueKind() == System.Text.Json.JsonValueKind.Number && RangeAt(file, n.Path) is not null).ToList(),
            _ => nodes.Where(n => n.Key is "id" or "projectile" or "bashEffect" or "name" or "clip" or "blendClip" or "blendParameter" or "next" or "target" or "parent" or "defaultState"
                || (n.Index >= 0 && n.Node is JsonValue && n.Parent is JsonArray && n.Path.Split('.')[0] is "enemies" or "heads" or "shoulders" or "bodys" or "necks" or "rings" or "hands" or "boots" or "weapons")).ToList(),
        };
        if (candidates.Count == 0)
        {
            return (file, null, "deleted " + file + " (nothing else to change)");
        }

        var (parent, key, index, node, path) = candidates[random.Next(candidates.Count)];
        string what;
        switch (kind)
        {
            case "delete-field":
                ((JsonObject)parent!).Remove(key!);
                what = "removed " + path;
                break;
            case "delete-entry":
                ((JsonArray)parent!).RemoveAt(index);
                what = "removed " + path;
                break;
            default:
                var value = kind switch
                {
                    "type-change" => OtherTypes[random.Next(OtherTypes.Length)],
                    "number" => Numbers[random.Next(Numbers.Length)],
                    "range-edge" => Edge(RangeAt(file, path)!, random),
                    _ => node is JsonValue v && v.GetValueKind() == System.Text.Json.JsonValueKind.String
                        ? "\"Renamed" + random.Next(3).ToString(CultureInfo.InvariantCulture) + "\""
                        : new[] { "0", "1", "2", "3", "5", "7", "100", "999", "-1" }[random.Next(9)],
                };
                Replace(parent!, key, index, JsonNode.Parse(value));
                what = path + " = " + value;
                break;
        }

        return (file, Encoding.UTF8.GetBytes(root.ToJsonString()), file + ": " + what);
    }

    /// <summary>The range declared on the field a path of a file stands in, if any.</summary>
    private static RangeAttribute? RangeAt(string file, string path)
    {
        var kind = ContentKinds.All.FirstOrDefault(k => k.IsFolder ? file.StartsWith(k.Location + "/", StringComparison.Ordinal) : file == k.Location);
        if (kind is null)
        {
            return null;
        }

        var info = kind.DataInfo;
        RangeAttribute? range = null;
        foreach (var step in path.Replace("[", ".[", StringComparison.Ordinal).Split('.', StringSplitOptions.RemoveEmptyEntries))
        {
            if (step.StartsWith('['))
            {
                if (info.ElementType is null)
                {
                    return null;
                }

                info = info.Options.GetTypeInfo(info.ElementType);
                continue;
            }

            var property = info.Properties.FirstOrDefault(p => p.Name == step);
            if (property is null)
            {
                return null;
            }

            range = RangeAttribute.Of(property);
            info = info.Options.GetTypeInfo(property.PropertyType);
        }

        return range;
    }

    /// <summary>A value at or just inside an end of the range: what the checker lets through.</summary>
    private static string Edge(RangeAttribute range, Random random)
    {
        var value = random.Next(3) switch
        {
            0 => range.Max,
            1 => range.AboveMin ? range.Min + Math.Max(1e-6, Math.Abs(range.Min) * 1e-6) : range.Min,
            _ => range.Max * 0.5,
        };
        return value.ToString("R", CultureInfo.InvariantCulture);
    }

    private static void Collect(JsonNode? node, JsonNode? parent, string? key, int index, string path, List<(JsonNode?, string?, int, JsonNode?, string)> into)
    {
        into.Add((parent, key, index, node, path));
        switch (node)
        {
            case JsonObject o:
                foreach (var (name, child) in o.ToList())
                {
                    Collect(child, o, name, -1, path.Length == 0 ? name : path + "." + name, into);
                }

                break;
            case JsonArray a:
                for (var i = 0; i < a.Count; i++)
                {
                    Collect(a[i], a, null, i, path + "[" + i.ToString(CultureInfo.InvariantCulture) + "]", into);
                }

                break;
        }
    }

    private static void Replace(JsonNode parent, string? key, int index, JsonNode? value)
    {
        if (parent is JsonObject o)
        {
            o[key!] = value;
        }
        else
        {
            ((JsonArray)parent)[index] = value;
        }
    }

    private static void Write(string folder, Dictionary<string, byte[]> files)
    {
        foreach (var (name, bytes) in files)
        {
            Put(folder, name, bytes);
        }
    }

    /// <summary>Writes a file of the folder, or deletes it for no bytes; whatever stood there goes first (a pipe must not be written into).</summary>
    private static void Put(string folder, string name, byte[]? bytes)
    {
        var path = Path.Combine(folder, name);
        if (File.Exists(path) || new FileInfo(path).LinkTarget is not null || Directory.Exists(path))
        {
            Remove(path);
        }

        if (bytes is null)
        {
            return;
        }

        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    private static void Remove(string path)
    {
        if (Directory.Exists(path) && new DirectoryInfo(path).LinkTarget is null)
        {
            Directory.Delete(path, recursive: true);
        }
        else
        {
            File.Delete(path);
        }
    }

    private sealed class Tally
    {
        public int Mutants { get; set; }

        public int Accepted { get; set; }

        public int Findings { get; set; }

        public double CheckSeconds { get; set; }
    }
}
