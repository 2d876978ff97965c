using System.Globalization;
using System.Text;
using Delve.Engine;
using Delve.Engine.Serialization;
using Delve.Engine.Storage;
using Delve.Game.Content;
using Delve.Game.Progress;
using Delve.Game.Scenes;

namespace Delve.Bench;

/// <summary>
/// Mutates a good save (counts and lengths that lie: array lengths, runs of nulls, member counts,
/// ranks and string lengths of up to 2^31; bytes flipped, cut, spliced or repeated), reads each
/// mutant with the game's reader, and measures what each read allocates. A finding is an exception
/// out of the reader, or a read that allocates more than the bound: 256 KB + 64 bytes for every
/// byte of the file. Then a number of them go through the game: written over a good save with its
/// backup, the home scene opened and closed on them; a finding is a mutant that could not be read
/// and is kept nowhere, or a folder left without a save that loads.
/// Run: dotnet run -c Release --project bench/Delve.Bench -- fuzz-save [--mutants 100000] [--seed 1] [--through-game 200]
/// </summary>
public static class SaveFuzz
{
    /// <summary>The allocation a read may cost: a fixed part for the decoder, and a share of the file.</summary>
    public const long FixedBound = 256 * 1024;

    public const long PerByteBound = 64;

    private static readonly string[] Kinds = ["array-length", "nulls", "member-count", "rank", "string-length", "flip", "cut", "splice", "repeat"];

    public static int Run(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var mutants = BenchOptions.Int(args, "--mutants", 100_000);
        var seed = BenchOptions.Int(args, "--seed", 1);
        var throughGame = BenchOptions.Int(args, "--through-game", 200);
        var good = SaveFile.Write(Sample());
        var findings = new List<string>();
        var tally = Kinds.ToDictionary(k => k, _ => new Tally());
        var started = System.Diagnostics.Stopwatch.StartNew();
        long worst = 0;
        var worstRatio = 0.0;
        for (var i = 0; i < mutants; i++)
        {
            var random = new Random(FuzzSeed.Of(seed, i));
            var kind = Kinds[random.Next(Kinds.Length)];
            var bytes = Mutate(kind, good, random);
            var t = tally[kind];
            t.Mutants++;
            var before = GC.GetAllocatedBytesForCurrentThread();
            NrbfReadStatus status;
            try
            {
                status = SaveFile.Read(bytes).Status;
            }
#pragma warning disable CA1031 // Any exception out of the reader is the finding.
            catch (Exception e)
#pragma warning restore CA1031
            {
                t.Findings++;
                findings.Add($"mutant {i} ({kind}): the reader threw {e.GetType().Name}: {e.Message}");
                continue;
            }

            var spent = GC.GetAllocatedBytesForCurrentThread() - before;
            t.MaxAllocated = Math.Max(t.MaxAllocated, spent);
            worst = Math.Max(worst, spent);
            // Per byte of the file, small files counted as a kilobyte so the decoder's fixed cost does not swamp it.
            worstRatio = Math.Max(worstRatio, (double)spent / Math.Max(1024, bytes.Length));
            if (status == NrbfReadStatus.Read)
            {
                t.Read++;
            }

            if (spent > FixedBound + (PerByteBound * bytes.Length))
            {
                t.Findings++;
                findings.Add(string.Create(CultureInfo.InvariantCulture, $"mutant {i} ({kind}): reading {bytes.Length} bytes allocated {spent} bytes"));
            }
        }

        var played = ThroughGame(good, seed, throughGame, findings);
        foreach (var finding in findings.Take(50))
        {
            Console.WriteLine("finding " + finding);
        }

        foreach (var (kind, t) in tally)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"fuzz-save kind={kind} mutants={t.Mutants} read={t.Read} refused={t.Mutants - t.Read} max_alloc_kb={t.MaxAllocated / 1024.0:0.0} findings={t.Findings}"));
        }

        using var self = System.Diagnostics.Process.GetCurrentProcess();
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"fuzz-save seed={seed} mutants={mutants} save_bytes={good.Length} bound_kb={(FixedBound + (PerByteBound * good.Length)) / 1024.0:0} max_alloc_kb={worst / 1024.0:0.0} max_alloc_per_byte={worstRatio:0.0} through_game={played} findings={findings.Count} peak_working_set_mb={self.PeakWorkingSet64 / (1024.0 * 1024.0):0} wall_s={started.Elapsed.TotalSeconds:0.0}"));
        return findings.Count == 0 ? 0 : 1;
    }

    /// <summary>A save of the size a long game reaches: a hero with many crafted items and every dungeon finished.</summary>
    private static SaveData Sample() => new()
    {
        activeDungeonId = 2,
        totalPlayedTime = 5000,
        currency = new SCurrency(12_345, 3),
        heroes = [new SHero(0, 14, 37.5f, [.. Enumerable.Range(0, 40).Select(i => new SItem(i, i % 7, i % 5 == 0))])],
        finishedDungeons = [.. Enumerable.Range(0, 5).Select(d => new SDungeon(d))],
    };

    private static byte[] Mutate(string kind, byte[] good, Random random)
    {
        var bytes = good.ToList();
        switch (kind)
        {
            case "array-length":
                Patch(bytes, Pick(ArrayHeads(good), random) + 10, Lie(random));
                break;
            case "nulls":
                {
                    // A run of nulls at the start of an array's elements: ObjectNullMultiple or its one-byte-count form.
                    var head = Pick(ArrayHeads(good), random);
                    var count = Lie(random);
                    var at = ElementsStart(good, head);
                    Patch(bytes, head + 10, count);
                    if (random.Next(2) == 0)
                    {
                        bytes.InsertRange(at, [0x0E, .. BitConverter.GetBytes(count)]);
                    }
                    else
                    {
                        bytes.InsertRange(at, [0x0D, (byte)random.Next(256)]);
                    }

                    break;
                }

            case "member-count":
                Patch(bytes, Pick(ClassHeads(good), random), Lie(random));
                break;
            case "rank":
                Patch(bytes, Pick(ArrayHeads(good), random) + 6, Lie(random));
                break;
            case "string-length":
                {
                    var strings = Strings(good);
                    var at = Pick(strings, random);
                    bytes.RemoveAt(at);
                    bytes.InsertRange(at, SevenBit((uint)Lie(random)));
                    break;
                }

            case "flip":
                for (var n = 1 + random.Next(4); n > 0; n--)
                {
                    bytes[random.Next(bytes.Count)] ^= (byte)(1 << random.Next(8));
                }

                break;
            case "cut":
                {
                    var keep = random.Next(bytes.Count);
                    bytes.RemoveRange(keep, bytes.Count - keep);
                    break;
                }

            case "splice":
                {
                    var junk = new byte[1 + random.Next(16)];
                    random.NextBytes(junk);
                    bytes.InsertRange(random.Next(bytes.Count), junk);
                    break;
                }

            default:
                {
                    // A stretch of records written again many times: honest bytes, many more records.
                    var from = random.Next(bytes.Count);
                    var length = Math.Min(1 + random.Next(64), bytes.Count - from);
                    var stretch = bytes.GetRange(from, length);
                    for (var n = random.Next(1, 2000); n > 0; n--)
                    {
                        bytes.InsertRange(from, stretch);
                    }

                    break;
                }
        }

        return [.. bytes];
    }

    /// <summary>A count to lie with: the largest an array can have, large round ones, or any.</summary>
    private static int Lie(Random random) => random.Next(5) switch
    {
        0 => 0x7FFFFFC7,
        1 => int.MaxValue,
        2 => 100_000_000,
        3 => -random.Next(1, int.MaxValue),
        _ => random.Next(),
    };

    private static int Pick(List<int> places, Random random) => places[random.Next(places.Count)];

    /// <summary>Where BinaryArray records start: kind 7, an id, array type 0 and rank 1.</summary>
    private static List<int> ArrayHeads(byte[] b)
    {
        var heads = new List<int>();
        for (var i = 0; i + 14 < b.Length; i++)
        {
            if (b[i] == 0x07 && b[i + 5] == 0x00 && b[i + 6] == 1 && b[i + 7] == 0 && b[i + 8] == 0 && b[i + 9] == 0)
            {
                heads.Add(i);
            }
        }

        return heads;
    }

    /// <summary>After the array's head: its element type (class), the class name and the library id.</summary>
    private static int ElementsStart(byte[] b, int head) => head + 14 + 1 + b[head + 15] + 4;

    /// <summary>Where the member counts of ClassWithMembersAndTypes records stand.</summary>
    private static List<int> ClassHeads(byte[] b)
    {
        var counts = new List<int>();
        foreach (var name in new[] { "SaveData", "SCurrency", "SHero", "SItem", "SDungeon" })
        {
            byte[] pattern = [(byte)name.Length, .. Encoding.UTF8.GetBytes(name)];
            for (var i = 5; i + pattern.Length + 4 <= b.Length; i++)
            {
                if (b[i - 5] == 0x05 && b.AsSpan(i, pattern.Length).SequenceEqual(pattern))
                {
                    counts.Add(i + pattern.Length);
                }
            }
        }

        return counts;
    }

    /// <summary>Where the one-byte length prefixes of the file's names stand (class, member and library names).</summary>
    private static List<int> Strings(byte[] b)
    {
        var at = new List<int>();
        for (var i = 0; i + 1 < b.Length; i++)
        {
            var n = b[i];
            if (n is >= 2 and < 0x80 && i + 1 + n <= b.Length && b.AsSpan(i + 1, n).ToArray().All(static c => c is >= (byte)'A' and <= (byte)'z' or (byte)'[' or (byte)']' or (byte)' ' or (byte)',' or (byte)'.' or (byte)'=' or >= (byte)'0' and <= (byte)'9'))
            {
                at.Add(i);
            }
        }

        return at;
    }

    private static byte[] SevenBit(uint value)
    {
        var bytes = new List<byte>();
        do
        {
            bytes.Add((byte)((value & 0x7Fu) | (value > 0x7Fu ? 0x80u : 0u)));
            value >>= 7;
        }
        while (value > 0);
        return [.. bytes];
    }

    private static void Patch(List<byte> bytes, int at, int value)
    {
        var raw = BitConverter.GetBytes(value);
        for (var i = 0; i < 4 && at + i < bytes.Count; i++)
        {
            bytes[at + i] = raw[i];
        }
    }

    /// <summary>
    /// Mutants over a good save and its backup, through a home scene that opens and closes as the
    /// game's does. Every mutant the reader refuses must be kept under a name of its own, and the
    /// folder must hold a save that loads.
    /// </summary>
    private static int ThroughGame(byte[] good, int seed, int count, List<string> findings)
    {
        if (count <= 0 || BenchOptions.Content() is not { } content)
        {
            return 0;
        }

        for (var i = 0; i < count; i++)
        {
            var random = new Random(FuzzSeed.Of(seed, i, 11));
            var kind = Kinds[random.Next(Kinds.Length)];
            var mutant = Mutate(kind, good, random);
            var folder = Directory.CreateTempSubdirectory("delve-fuzz-save-").FullName;
            try
            {
                var path = Path.Combine(folder, "saveData.dat");
                File.WriteAllBytes(path + ".bak", good);
                File.WriteAllBytes(path, mutant);
                using (var world = new World(new WorldOptions { Seed = seed + i, LogSink = new MemoryLogSink() }))
                {
                    using var scope = world.Enter();
                    world.Storage = new GameStorage(folder, world.Log);
                    GameContent.Install(world, content);
                    GameScenes.Register(world);
                    world.LoadScene(HomeManager.HomeScene);
                    world.Run(30, 1f / 60f);
                }

                var refused = SaveFile.Read(mutant).Status != NrbfReadStatus.Read;
                var kept = Directory.GetFiles(folder).Any(f => File.ReadAllBytes(f).AsSpan().SequenceEqual(mutant));
                if (refused && !kept)
                {
                    findings.Add($"through the game {i} ({kind}): an unreadable save was kept nowhere");
                }

                using var check = new World(new WorldOptions { LogSink = new MemoryLogSink() });
                using (check.Enter())
                {
                    check.Storage = new GameStorage(folder, check.Log);
                    ProgramRun.Of(check);
                    if (SaveManager.Load() is null)
                    {
                        findings.Add($"through the game {i} ({kind}): no save that loads was left");
                    }
                }
            }
#pragma warning disable CA1031 // Any exception of the game is the finding.
            catch (Exception e)
#pragma warning restore CA1031
            {
                findings.Add($"through the game {i} ({kind}): {e.GetType().Name}: {e.Message}");
            }
            finally
            {
                Directory.Delete(folder, recursive: true);
            }
        }

        return count;
    }

    private sealed class Tally
    {
        public int Mutants { get; set; }

        public int Read { get; set; }

        public long MaxAllocated { get; set; }

        public int Findings { get; set; }
    }
}
