using System.Globalization;

namespace Delve.Game.Progress;

/// <summary>
/// Values a save file can decode to that mean nothing in the game: experience that is not a
/// finite number or is below 0, a level or a rank below 0, an item or a finished dungeon listed
/// twice. They are mended as the file loads (the first of repeated records is kept), and what was
/// mended is told in one line per file. What the game allows, such as negative coins, stays.
/// The owners still bound the rest by their own bars as they load (a level above the top one).
/// </summary>
public static class SaveBounds
{
    /// <summary>Mends the data in place; what was mended, one phrase a kind of fault, or nothing.</summary>
    public static IReadOnlyList<string> Mend(SaveData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var notes = new List<string>();
        var heroes = data.heroes ?? [];
        int badXp = 0, badLevels = 0, badRanks = 0, repeatedItems = 0;
        for (var h = 0; h < heroes.Length; h++)
        {
            ref var hero = ref heroes[h];
            if (!float.IsFinite(hero.xp) || hero.xp < 0f)
            {
                hero.xp = 0f;
                badXp++;
            }

            if (hero.level < 0)
            {
                hero.level = 0;
                badLevels++;
            }

            var items = hero.craftedItems ?? [];
            for (var i = 0; i < items.Length; i++)
            {
                if (items[i].rank < 0)
                {
                    items[i].rank = 0;
                    badRanks++;
                }
            }

            hero.craftedItems = FirstOfEach(items, static item => item.id, ref repeatedItems);
        }

        var repeatedDungeons = 0;
        data.finishedDungeons = FirstOfEach(data.finishedDungeons ?? [], static d => d.id, ref repeatedDungeons);

        Note(notes, badXp, "experience that was not a number of 0 or more now 0");
        Note(notes, badLevels, "a level below 0 now 0");
        Note(notes, badRanks, "an item rank below 0 now 0", "item ranks below 0 now 0");
        Note(notes, repeatedItems, "an item listed again, left out", "items listed again, left out");
        Note(notes, repeatedDungeons, "a finished dungeon listed again, left out", "finished dungeons listed again, left out");
        return notes;
    }

    private static T[] FirstOfEach<T>(T[] records, Func<T, int> id, ref int repeated)
    {
        var seen = new HashSet<int>();
        var kept = new List<T>(records.Length);
        foreach (var record in records)
        {
            if (seen.Add(id(record)))
            {
                kept.Add(record);
            }
        }

        repeated += records.Length - kept.Count;
        return kept.Count == records.Length ? records : [.. kept];
    }

    private static void Note(List<string> notes, int count, string one, string? many = null)
    {
        if (count == 1)
        {
            notes.Add(one);
        }
        else if (count > 1)
        {
            notes.Add(count.ToString(CultureInfo.InvariantCulture) + " " + (many ?? one));
        }
    }
}
