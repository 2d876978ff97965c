using Delve.Game.Progress;

namespace Delve.Testing;

/// <summary>Saves of a chosen shape, and a text of a save that shows what differs when two do.</summary>
public static class Saves
{
    public static SaveData Sample(int heroes = 1, int items = 2, int dungeons = 2) => new()
    {
        activeHeroId = 0,
        activeDungeonId = 1,
        totalPlayedTime = 95,
        currency = new SCurrency(250, 7),
        heroes = [.. Enumerable.Range(0, heroes).Select(h => new SHero(
            0,
            2 + h,
            12.5f + h,
            [.. Enumerable.Range(0, items).Select(i => new SItem(3 + i, i, i % 2 == 0))]))],
        finishedDungeons = [.. Enumerable.Range(0, dungeons).Select(d => new SDungeon(d))],
    };

    public static string Show(SaveData data) => SaveJson.Write(data);

    /// <summary>
    /// A save whose array of the named element class claims a length it never holds, its elements
    /// written as one record of that many nulls: a few hundred bytes that speak of billions.
    /// </summary>
    public static byte[] WithLyingArray(string elementClass, int length)
    {
        var data = Sample(heroes: elementClass == "SItem" ? 1 : 0, items: 0, dungeons: 0);
        var bytes = SaveFile.Write(data).ToList();
        // BinaryArray: id, array type, rank, length, element type Class, class name, library id.
        byte[] name = [(byte)elementClass.Length, .. System.Text.Encoding.UTF8.GetBytes(elementClass)];
        var at = IndexOf(bytes, [0x04, .. name]);
        Patch(bytes, at - 4, length);

        // ObjectNullMultiple: the record kind 14 and the count.
        bytes.InsertRange(at + 1 + name.Length + 4, [0x0E, .. BitConverter.GetBytes(length)]);
        return [.. bytes];
    }

    /// <summary>
    /// A save with one count or length in its records changed to a lie the bytes cannot back:
    /// "members" (the root class's member count), "rank" (the heroes array's rank), "string" (the
    /// library name's length), "array" (the heroes array's length, with its elements missing).
    /// </summary>
    public static byte[] WithLyingCount(string what, int count)
    {
        var bytes = SaveFile.Write(Sample(heroes: 0, items: 0, dungeons: 0)).ToList();
        switch (what)
        {
            case "members":
                // ClassWithMembersAndTypes: kind, object id, the name "SaveData", then the count.
                Patch(bytes, IndexOf(bytes, [0x08, .. "SaveData"u8.ToArray()]) + 9, count);
                break;
            case "rank":
                Patch(bytes, IndexOf(bytes, [0x04, 0x05, .. "SHero"u8.ToArray()]) - 8, count);
                break;
            case "array":
                Patch(bytes, IndexOf(bytes, [0x04, 0x05, .. "SHero"u8.ToArray()]) - 4, count);
                break;
            case "string":
                // BinaryLibrary: kind 12, library id 2, then the name's 7-bit length.
                var at = IndexOf(bytes, [0x0C, 0x02, 0x00, 0x00, 0x00]) + 5;
                bytes.RemoveAt(at);
                var length = (uint)count;
                var prefix = new List<byte>();
                do
                {
                    prefix.Add((byte)((length & 0x7Fu) | (length > 0x7Fu ? 0x80u : 0u)));
                    length >>= 7;
                }
                while (length > 0);
                bytes.InsertRange(at, prefix);
                break;
            default:
                throw new ArgumentException($"No lie of kind '{what}'.", nameof(what));
        }

        return [.. bytes];
    }

    private static void Patch(List<byte> bytes, int at, int value)
    {
        var raw = BitConverter.GetBytes(value);
        for (var i = 0; i < raw.Length; i++)
        {
            bytes[at + i] = raw[i];
        }
    }

    private static int IndexOf(List<byte> bytes, byte[] pattern)
    {
        for (var i = 0; i <= bytes.Count - pattern.Length; i++)
        {
            if (bytes.Skip(i).Take(pattern.Length).SequenceEqual(pattern))
            {
                return i;
            }
        }

        throw new ArgumentException("The save holds no such array.", nameof(pattern));
    }
}
