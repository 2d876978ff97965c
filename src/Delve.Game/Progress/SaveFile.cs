/*
 * Maps a save between the game's records and the NrbfRecord graph that NrbfWriter and NrbfReader
 * work on. Writing goes from SaveData through ToRecord to the writer; reading goes from bytes
 * through NrbfReader, which is given SaveDataClass, to FromRecord. The static class descriptions
 * name each member and its type, and both mapping methods use those names as string keys, so a
 * member has to be changed in all three places together.
 */
using Delve.Engine.Serialization;

namespace Delve.Game.Progress;

/// <summary>
/// The save graph in MS-NRBF: the record classes as the file names them (no namespace, members in
/// field order) and the mapping between them and the save records.
/// </summary>
public static class SaveFile
{
    /// <summary>The one library name every file we write carries; readers accept any.</summary>
    public const string LibraryName = "Delve.Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>
    /// Static fields are initialised in source order, so a description has to stand above the ones
    /// that refer to it: SItemClass before SHeroClass, and SaveDataClass after the three it uses.
    /// Moved below its user, it would still be null when passed on.
    /// </summary>
    public static readonly NrbfClass SCurrencyClass = new(
        "SCurrency",
        new NrbfMember("coin", NrbfMemberType.Int32),
        new NrbfMember("gem", NrbfMemberType.Int32));

    public static readonly NrbfClass SItemClass = new(
        "SItem",
        new NrbfMember("id", NrbfMemberType.Int32),
        new NrbfMember("rank", NrbfMemberType.Int32),
        new NrbfMember("equipped", NrbfMemberType.Boolean));

    public static readonly NrbfClass SHeroClass = new(
        "SHero",
        new NrbfMember("id", NrbfMemberType.Int32),
        new NrbfMember("level", NrbfMemberType.Int32),
        new NrbfMember("xp", NrbfMemberType.Single),
        new NrbfMember("craftedItems", NrbfMemberType.RecordArray, SItemClass));

    public static readonly NrbfClass SDungeonClass = new(
        "SDungeon",
        new NrbfMember("id", NrbfMemberType.Int32));

    public static readonly NrbfClass SaveDataClass = new(
        "SaveData",
        new NrbfMember("activeHeroId", NrbfMemberType.Int32),
        new NrbfMember("activeDungeonId", NrbfMemberType.Int32),
        new NrbfMember("totalPlayedTime", NrbfMemberType.Int32),
        new NrbfMember("currency", NrbfMemberType.Record, SCurrencyClass),
        new NrbfMember("heroes", NrbfMemberType.RecordArray, SHeroClass),
        new NrbfMember("finishedDungeons", NrbfMemberType.RecordArray, SDungeonClass));

    /// <summary>
    /// Writes to a stream the caller owns: SaveManager passes the one SafeFile.Write gives it, and
    /// Stream.Null when warming up.
    /// </summary>
    public static void Write(Stream stream, SaveData data) => NrbfWriter.Write(stream, ToRecord(data), LibraryName);

    public static byte[] Write(SaveData data) => NrbfWriter.Write(ToRecord(data), LibraryName);

    /// <summary>Decodes a save; Status tells a save from another graph and from an unreadable file.</summary>
    public static (NrbfReadStatus Status, SaveData? Data, string? Problem) Read(ReadOnlyMemory<byte> bytes)
    {
        var result = NrbfReader.Read(bytes, SaveDataClass);
        // Data is null exactly when the reader gave no record. Status and Problem pass through
        // unchanged, so SaveManager can report the reason and turn to the backup.
        return (result.Status, result.Record is null ? null : FromRecord(result.Record), result.Problem);
    }

    public static NrbfRecord ToRecord(SaveData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        // Each value has the type its member is declared with, such as a float for the Single xp.
        // A null array reaches Set as null, not as an empty sequence, because of the ?. before
        // Select.
        return new NrbfRecord(SaveDataClass)
            .Set("activeHeroId", data.activeHeroId)
            .Set("activeDungeonId", data.activeDungeonId)
            .Set("totalPlayedTime", data.totalPlayedTime)
            .Set("currency", new NrbfRecord(SCurrencyClass).Set("coin", data.currency.coin).Set("gem", data.currency.gem))
            .Set("heroes", data.heroes?.Select(h => new NrbfRecord(SHeroClass)
                .Set("id", h.id)
                .Set("level", h.level)
                .Set("xp", h.xp)
                .Set("craftedItems", h.craftedItems?.Select(i => new NrbfRecord(SItemClass)
                    .Set("id", i.id)
                    .Set("rank", i.rank)
                    .Set("equipped", i.equipped)))))
            .Set("finishedDungeons", data.finishedDungeons?.Select(d => new NrbfRecord(SDungeonClass).Set("id", d.id)));
    }

    /// <summary>Null arrays (which other writers may leave) come back empty, so the game never meets a null.</summary>
    public static SaveData FromRecord(NrbfRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var currency = record.GetRecord("currency");
        // Values are taken over as they stand, with no range check; SaveManager runs
        // SaveBounds.Mend on the result afterwards.
        return new SaveData
        {
            activeHeroId = record.GetInt32("activeHeroId"),
            activeDungeonId = record.GetInt32("activeDungeonId"),
            totalPlayedTime = record.GetInt32("totalPlayedTime"),
            currency = new SCurrency(currency.GetInt32("coin"), currency.GetInt32("gem")),
            heroes = Map(record.GetArray("heroes"), h => new SHero(
                h.GetInt32("id"),
                h.GetInt32("level"),
                h.GetSingle("xp"),
                Map(h.GetArray("craftedItems"), i => new SItem(i.GetInt32("id"), i.GetInt32("rank"), i.GetBoolean("equipped"))))),
            finishedDungeons = Map(record.GetArray("finishedDungeons"), d => new SDungeon(d.GetInt32("id"))),
        };
    }

    /// <summary>
    /// Keeps count and order: three records give an array of three, with element i made from record
    /// i.
    /// </summary>
    private static T[] Map<T>(IReadOnlyList<NrbfRecord>? records, Func<NrbfRecord, T> map)
    {
        if (records is null)
        {
            return [];
        }

        var result = new T[records.Count];
        for (var i = 0; i < result.Length; i++)
        {
            result[i] = map(records[i]);
        }

        return result;
    }
}
