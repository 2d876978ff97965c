extern alias legacy;

using Delve.Engine.Serialization;
using Delve.Game.Progress;
using Our = Delve.Game.Progress;

namespace Delve.Game.Tests.Progress;

public class SaveFileTests
{
    public static Our.SaveData Sample(int heroes = 1, int items = 2, int dungeons = 2) => new()
    {
        activeHeroId = 0,
        activeDungeonId = 1,
        totalPlayedTime = 95,
        currency = new Our.SCurrency(250, 7),
        heroes = [.. Enumerable.Range(0, heroes).Select(h => new Our.SHero(
            0,
            2 + h,
            12.5f + h,
            [.. Enumerable.Range(0, items).Select(i => new Our.SItem(3 + i, i, i % 2 == 0))]))],
        finishedDungeons = [.. Enumerable.Range(0, dungeons).Select(d => new Our.SDungeon(d))],
    };

    /// <summary>The same save in the reference records; every array a fresh one, as the game makes them.</summary>
    public static legacy::SaveData ToReference(Our.SaveData data) => new()
    {
        activeHeroId = data.activeHeroId,
        activeDungeonId = data.activeDungeonId,
        totalPlayedTime = data.totalPlayedTime,
        currency = new legacy::SCurrency { coin = data.currency.coin, gem = data.currency.gem },
        heroes = Array.ConvertAll(data.heroes, h => new legacy::SHero
        {
            id = h.id,
            level = h.level,
            xp = h.xp,
            craftedItems = Array.ConvertAll(h.craftedItems, i => new legacy::SItem { id = i.id, rank = i.rank, equipped = i.equipped }),
        }),
        finishedDungeons = Array.ConvertAll(data.finishedDungeons, d => new legacy::SDungeon { id = d.id }),
    };

    /// <summary>A comparable text of a save, so a failure shows what differs.</summary>
    public static string Show(Our.SaveData d) => SaveJson.Write(d);

    public static string Show(legacy::SaveData d) => SaveJson.Write(new Our.SaveData
    {
        activeHeroId = d.activeHeroId,
        activeDungeonId = d.activeDungeonId,
        totalPlayedTime = d.totalPlayedTime,
        currency = new Our.SCurrency(d.currency.coin, d.currency.gem),
        heroes = [.. (d.heroes ?? []).Select(h => new Our.SHero(h.id, h.level, h.xp, [.. (h.craftedItems ?? []).Select(i => new Our.SItem(i.id, i.rank, i.equipped))]))],
        finishedDungeons = [.. (d.finishedDungeons ?? []).Select(x => new Our.SDungeon(x.id))],
    });

    public static TheoryData<int, int, int> Shapes => new()
    {
        { 1, 0, 0 },
        { 1, 1, 1 },
        { 1, 3, 4 },
        { 2, 2, 0 },
        { 3, 0, 2 },
        { 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void WritesTheSameBytesAsTheReferenceSerializer(int heroes, int items, int dungeons)
    {
        var data = Sample(heroes, items, dungeons);
        var reference = legacy::ReferenceSerializer.Serialize(ToReference(data));
        var library = typeof(legacy::SaveData).Assembly.FullName!;

        var ours = NrbfWriter.Write(SaveFile.ToRecord(data), library);

        Assert.Equal(Convert.ToHexString(reference), Convert.ToHexString(ours));
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void RoundTripsThroughOurWriterAndReader(int heroes, int items, int dungeons)
    {
        var data = Sample(heroes, items, dungeons);

        var (status, read, problem) = SaveFile.Read(SaveFile.Write(data));

        Assert.True(status == NrbfReadStatus.Read, problem);
        Assert.Equal(Show(data), Show(read!));
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ReadsWhatTheReferenceSerializerWrites(int heroes, int items, int dungeons)
    {
        var data = Sample(heroes, items, dungeons);

        var (status, read, problem) = SaveFile.Read(legacy::ReferenceSerializer.Serialize(ToReference(data)));

        Assert.True(status == NrbfReadStatus.Read, problem);
        Assert.Equal(Show(data), Show(read!));
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void TheReferenceSerializerReadsWhatWeWrite(int heroes, int items, int dungeons)
    {
        var data = Sample(heroes, items, dungeons);

        var back = Assert.IsType<legacy::SaveData>(legacy::ReferenceSerializer.Deserialize(SaveFile.Write(data)));

        Assert.Equal(Show(data), Show(back));
    }

    [Fact]
    public void NullArraysFromOtherWritersReadAsEmpty()
    {
        var reference = new legacy::SaveData { heroes = [new legacy::SHero { level = 3 }], finishedDungeons = null };

        var (status, read, _) = SaveFile.Read(legacy::ReferenceSerializer.Serialize(reference));

        Assert.Equal(NrbfReadStatus.Read, status);
        Assert.Empty(read!.finishedDungeons);
        Assert.Empty(Assert.Single(read.heroes).craftedItems);
        Assert.Equal(3, read.heroes[0].level);
    }
}
