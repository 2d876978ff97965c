/*
 * Compares SaveFile with a reference serializer, reached through the legacy alias because both
 * sides have types of the same names. Saves are converted to the reference records, written by
 * either side, read by either side and compared as the text that Saves.Show makes. The remaining
 * tests feed SaveFile.Read with null arrays and with false counts, and measure what a refusal
 * allocates. SaveFile.Read answers a status, the save and a problem text, and the tests check the
 * status before they rely on the save.
 */
extern alias legacy;

using Delve.Engine.Serialization;
using Delve.Game.Progress;
using Delve.Testing;
using Our = Delve.Game.Progress;

namespace Delve.Game.Tests.Progress;

public class SaveFileTests
{
    /// <summary>
    /// The true length of the string that the "string" case alters. The theory first writes this
    /// value and expects a readable file, so it has to change together with the library name in the
    /// bytes.
    /// </summary>
    private const int LibraryNameLength = 65;

    /// <summary>The same save in the reference records; every array a fresh one, as the game makes them.</summary>
    private static legacy::SaveData ToReference(Our.SaveData data) => new()
    {
        activeHeroId = data.activeHeroId,
        activeDungeonId = data.activeDungeonId,
        totalPlayedTime = data.totalPlayedTime,
        currency = new legacy::SCurrency { coin = data.currency.coin, gem = data.currency.gem },
        heroes = Array.ConvertAll(data.heroes, h => new legacy::SHero
        {
            // Array.ConvertAll throws on a null array, so a save passed in here needs its arrays
            // set, if only to empty ones.
            id = h.id,
            level = h.level,
            xp = h.xp,
            craftedItems = Array.ConvertAll(h.craftedItems, i => new legacy::SItem { id = i.id, rank = i.rank, equipped = i.equipped }),
        }),
        finishedDungeons = Array.ConvertAll(data.finishedDungeons, d => new legacy::SDungeon { id = d.id }),
    };

    /// <summary>The reference records as the same comparable text as ours.</summary>
    private static string Show(legacy::SaveData d) => SaveJson.Write(new Our.SaveData
    {
        activeHeroId = d.activeHeroId,
        activeDungeonId = d.activeDungeonId,
        totalPlayedTime = d.totalPlayedTime,
        currency = new Our.SCurrency(d.currency.coin, d.currency.gem),
        heroes = [.. (d.heroes ?? []).Select(h => new Our.SHero(h.id, h.level, h.xp, [.. (h.craftedItems ?? []).Select(i => new Our.SItem(i.id, i.rank, i.equipped))]))],
        finishedDungeons = [.. (d.finishedDungeons ?? []).Select(x => new Our.SDungeon(x.id))],
    });

    /// <summary>
    /// Names who writes and who reads in a case, so that a failing case shows which pairing broke.
    /// </summary>
    public enum Side
    {
        Ours,
        Reference,
    }

    /// <summary>Every shape of save, written by each side and read by each side.</summary>
    public static TheoryData<Side, Side, int, int, int> Cases
    {
        get
        {
            // Each shape is a number of heroes, items and dungeons. Six shapes, two writers and
            // two readers give 24 cases; (0, 0, 0) covers the save whose arrays are all empty.
            var shapes = new[] { (1, 0, 0), (1, 1, 1), (1, 3, 4), (2, 2, 0), (3, 0, 2), (0, 0, 0) };
            var cases = new TheoryData<Side, Side, int, int, int>();
            foreach (var (heroes, items, dungeons) in shapes)
            {
                foreach (var writer in Enum.GetValues<Side>())
                {
                    foreach (var reader in Enum.GetValues<Side>())
                    {
                        cases.Add(writer, reader, heroes, items, dungeons);
                    }
                }
            }

            return cases;
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void BothWritersMakeTheSameBytesAndBothReadersReadThemBack(Side writer, Side reader, int heroes, int items, int dungeons)
    {
        var data = Saves.Sample(heroes, items, dungeons);
        // Made in every case, also when our side is the writer, because the byte comparison below
        // needs it.
        var reference = legacy::ReferenceSerializer.Serialize(ToReference(data));

        var bytes = writer == Side.Ours ? SaveFile.Write(data) : reference;

        // Named as the reference's library, ours are the reference's bytes exactly.
        var asReference = NrbfWriter.Write(SaveFile.ToRecord(data), typeof(legacy::SaveData).Assembly.FullName!);
        // Compared as hex text so that a failure shows the place where the bytes part.
        Assert.Equal(Convert.ToHexString(reference), Convert.ToHexString(asReference));
        Assert.Equal(Saves.Show(data), reader == Side.Ours ? ReadOurs(bytes) : Show(Assert.IsType<legacy::SaveData>(legacy::ReferenceSerializer.Deserialize(bytes))));
    }

    [Fact]
    public void NullArraysFromOtherWritersReadAsEmpty()
    {
        // The hero's craftedItems is not set either, so both a top-level array and a nested one
        // are null in the file.
        var reference = new legacy::SaveData { heroes = [new legacy::SHero { level = 3 }], finishedDungeons = null };

        var (status, read, _) = SaveFile.Read(legacy::ReferenceSerializer.Serialize(reference));

        Assert.Equal(NrbfReadStatus.Read, status);
        Assert.Empty(read!.finishedDungeons);
        Assert.Empty(Assert.Single(read.heroes).craftedItems);
        Assert.Equal(3, read.heroes[0].level);
    }

    /// <summary>
    /// A length the remaining bytes cannot hold is refused before anything of that length is
    /// built: reading a save never costs more than a small multiple of its own size.
    /// </summary>
    [Theory]
    [InlineData("SHero", 10_000_000)]
    [InlineData("SHero", 0x7FFFFFC7)]
    [InlineData("SItem", 10_000_000)]
    [InlineData("SDungeon", 10_000_000)]
    public void ALengthTheFileCannotHoldIsRefusedBeforeAnythingIsBuilt(string elementClass, int length)
    {
        var bytes = Saves.WithLyingArray(elementClass, length);
        // The file must be tiny for the test to mean anything: the claimed length is then far
        // beyond what its bytes could hold.
        Assert.True(bytes.Length < 500);

        // The counter covers the current thread alone, so tests running in parallel do not add to
        // it. The read is synchronous and stays on this thread.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var (status, read, problem) = SaveFile.Read(bytes);
        var spent = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(NrbfReadStatus.Unreadable, status);
        Assert.Null(read);
        Assert.Contains(elementClass, problem, StringComparison.Ordinal);
        // The limit is 1 << 20, or 1,048,576 bytes. An array of 10,000,000 elements would pass it
        // even at one byte each, so building the array before checking its length fails here.
        Assert.True(spent < 1 << 20, $"reading {bytes.Length} bytes took {spent} bytes");
    }

    /// <summary>
    /// Each row names the count to alter, its true value and the false one. The true value serves
    /// as a control: if the layout of the file changes, the first assertion fails instead of the
    /// test passing for the wrong reason.
    /// </summary>
    [Theory]
    [InlineData("members", 6, 100_000_000)]
    [InlineData("members", 6, int.MaxValue)]
    [InlineData("rank", 1, 100_000_000)]
    [InlineData("array", 0, 100_000_000)]
    [InlineData("array", 0, int.MaxValue)]
    [InlineData("string", LibraryNameLength, int.MaxValue)]
    public void ACountOrLengthTheFileCannotHoldCostsNoMoreThanTheFile(string what, int truth, int count)
    {
        // The same change with the true count reads: the lie is the only fault.
        Assert.Equal(NrbfReadStatus.Read, SaveFile.Read(Saves.WithLyingCount(what, truth)).Status);
        var bytes = Saves.WithLyingCount(what, count);

        var before = GC.GetAllocatedBytesForCurrentThread();
        var (status, _, _) = SaveFile.Read(bytes);
        var spent = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(NrbfReadStatus.Unreadable, status);
        Assert.True(spent < 1 << 20, $"reading {bytes.Length} bytes took {spent} bytes");
    }

    /// <summary>
    /// Fails with the reader's own problem text, which says more than a status that does not match.
    /// </summary>
    private static string ReadOurs(byte[] bytes)
    {
        var (status, read, problem) = SaveFile.Read(bytes);
        Assert.True(status == NrbfReadStatus.Read, problem);
        return Saves.Show(read!);
    }
}
