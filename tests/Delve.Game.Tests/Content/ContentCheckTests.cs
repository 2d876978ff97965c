/*
 * Writes a small sound content folder with ContentBuilder, spoils one file in it and compares what
 * ContentLoader.Load reports, down to line, column and wording. Load collects problems rather than
 * throwing, while building a set in code throws a ContentException that carries the same kind of
 * list. The tests for special files, oversized texts and repeated ids start from the same folder.
 * The last test leaves the checks and installs one set into two worlds, to show that changes to
 * one world's assets do not reach the other.
 */
using Delve.Game.Content;
using Delve.Game.Core;
using Delve.Game.Progress;
using Delve.Testing;
using static Delve.Testing.ContentBuilder;

namespace Delve.Game.Tests.Content;

public class ContentCheckTests
{
    /// <summary>
    /// Kept on one line so that copies can be pasted one to a line. The value of id stands at
    /// column 8, or at column 10 behind the two spaces of the items/more.json row, and the expected
    /// places rest on that.
    /// </summary>
    private const string Item = """{"id": 1, "slotType": "Head", "icon": "icon_1", "rarity": "Poor", "level": 0, "baseModifiers": []}""";

    /// <summary>
    /// Each row is a file, its new text (null deletes the file) and the full list of problems.
    /// Lines and columns start at 1: a wrong value is placed at its first character, an unknown or
    /// repeated field at its name, a missing field at its object's opening brace. In the row with
    /// 300 'é' the value "two" starts at column 381; counting UTF-8 bytes would give 681. A missing
    /// or wrongly typed field hides later checks: the inventory row with the weapon "1" says
    /// nothing of the unknown item 9.
    /// </summary>
    public static TheoryData<string, string?, string[]> Broken => new()
    {
        {
            "items/items.json",
            "{\n  \"items\": [\n    {\"id\": 1, \"slotType\": \"Head\", \"icon\": \"a\", \"rarity\": \"Poor\", \"level\": \"two\", \"baseModifiers\": [], \"colour\": 3}\n  ]\n}",
            [
                "items/items.json(3,75): 'items[0].level' must be a whole number, not a string.",
                "items/items.json(3,103): An item has no field 'colour'; its fields are id, slotType, name, icon, rarity, level and baseModifiers.",
            ]
        },
        {
            "items/items.json",
            "{\"items\": [\n  {\"id\": 1, \"slotType\": \"Head\", \"rarity\": \"Poor\", \"level\": 0, \"baseModifiers\": []}\n]}",
            ["items/items.json(2,3): This item is missing the required field 'icon'."]
        },
        {
            "items/items.json",
            "{\"items\": [\n  {\"id\": 1, \"slotType\": \"Head\", \"icon\": \"a\", \"rarity\": 1, \"level\": 0, \"baseModifiers\": []}\n]}",
            ["items/items.json(2,56): 'items[0].rarity' must be written by name (one of None, Poor, Common, Rare, Epic, Legendary or Unique), not as a number."]
        },
        {
            "items/items.json",
            "{\"items\": [\n  {\"id\": 1, \"slotType\": \"Hat\", \"icon\": \"a\", \"rarity\": \"Poor\", \"level\": 0, \"baseModifiers\": []}\n]}",
            ["items/items.json(2,25): 'items[0].slotType' must be one of Head, Shoulder, Body, Boots, Neck, Hands, Ring, Weapon or All, not 'Hat'."]
        },
        {
            "items/items.json",
            "{\"items\": [\n  {\"id\": 1, \"id\": 2, \"slotType\": \"Head\", \"icon\": \"a\", \"rarity\": \"Poor\", \"level\": 0, \"baseModifiers\": []}\n]}",
            ["items/items.json(2,13): The field 'id' is given twice in this item."]
        },
        {
            "items/items.json",
            "{\"items\": [\n  {\"id\": 1, \"slotType\": \"Head\", \"icon\": \"a\", \"rarity\": \"Poor\", \"level\": 0,\n   \"baseModifiers\": [null, {\"buffType\": \"Multiplier\", \"statType\": \"Armor\", \"value\": 0}]}\n]}",
            ["items/items.json(3,22): Entry 0 of 'items[0].baseModifiers' is null; remove it or fill it in."]
        },
        {
            "items/items.json",
            "{\"items\": [\n  {\"id\": 1, \"slotType\": \"Head\", \"icon\": \"icon_1\", \"rarity\": \"Poor\", \"level\": 0,\n   \"baseModifiers\": [{\"buffType\": \"Multiplier\", \"statType\": \"Armor\", \"value\": 0}]}\n]}",
            ["items/items.json(3,79): A multiplier must be above 0 (1.1 means +10 %), but this one is 0."]
        },
        {
            "items/items.json",
            "{\"items\": [\n  {\"id\" 1}\n]}",
            ["items/items.json(2,9): The file is not valid JSON: '1' is invalid after a property name. Expected a ':'."]
        },
        {
            "items/more.json",
            "{\"items\": [\n  " + Item + "\n]}",
            ["items/more.json(2,10): The item id 1 is already used at items/items.json(4,13); every item needs an id of its own."]
        },
        {
            "inventory.json",
            "{\"heads\": [1, 9, 1], \"shoulders\": [], \"bodys\": [], \"necks\": [],\n \"rings\": [], \"hands\": [], \"boots\": [], \"weapons\": [\"1\"]}",
            [
                "inventory.json(2,53): 'weapons[0]' must be the id of an item, a whole number.",
            ]
        },
        {
            "inventory.json",
            "{\"heads\": [9, 1, 1], \"shoulders\": [], \"bodys\": [], \"necks\": [],\n \"rings\": [], \"hands\": [], \"boots\": [], \"weapons\": []}",
            [
                "inventory.json(1,12): There is no item with the id 9.",
                "inventory.json(1,18): Item 1 is already listed at 'heads[1]'; the inventory lists each item once.",
            ]
        },
        {
            "inventory.json",
            "{\"heads\": [], \"shoulders\": [], \"bodys\": [], \"necks\": [],\n \"rings\": [1], \"hands\": [], \"boots\": [], \"weapons\": []}",
            ["inventory.json(2,12): Item 1 is a Head item and cannot be listed in 'rings'; it belongs in 'heads'."]
        },
        {
            "inventory.json",
            "{\"heads\": [], \"shoulders\": [], \"bodys\": [], \"necks\": [], \"rings\": [], \"hands\": [], \"boots\": [], \"weapons\": []}",
            ["items/items.json(4,13): Item 1 is in no list of inventory.json, so the hero can never own it."]
        },
        {
            "hero.json",
            "{\"exp\": {\"xp\": {\"min\": 0, \"max\": 101, \"value\": 150},\n         \"level\": {\"min\": 0, \"max\": 10, \"value\": 0}},\n \"stats\": {\"health\": 10, \"mana\": 0, \"power\": 0, \"spellpower\": 0, \"armor\": -1, \"resist\": 0, \"speed\": 0,\n  \"attackSpd\": 0, \"critChance\": 1.5, \"critDmg\": 0, \"drain\": 0, \"bash\": 0, \"splash\": 0, \"hRegen\": 0}}",
            [
                "hero.json(3,11): This stat sheet is missing the required field 'mRegen'.",
            ]
        },
        {
            "hero.json",
            "{\"exp\": {\"xp\": {\"min\": 0, \"max\": 101, \"value\": 150},\n         \"level\": {\"min\": 0, \"max\": 10, \"value\": 0}},\n \"stats\": {\"health\": 10, \"mana\": 0, \"power\": 0, \"spellpower\": 0, \"armor\": -1, \"resist\": 0, \"speed\": 0,\n  \"attackSpd\": 0, \"critChance\": 1.5, \"critDmg\": 0, \"drain\": 0, \"bash\": 0, \"splash\": 0, \"hRegen\": 0, \"mRegen\": 0}}",
            [
                "hero.json(3,75): 'stats.armor' must lie between 0 and 20, but is -1.",
                "hero.json(4,33): 'stats.critChance' must lie between 0 and 1, but is 1.5.",
                "hero.json(1,48): The starting experience (150) must lie between 'min' (0) and 'max' (101).",
            ]
        },
        {
            "account.json",
            "{\"coin\": -5, \"gem\": 0, \"gameCoin\": 0, \"totalPlayedTime\": 0}",
            ["account.json(1,10): 'coin' must lie between 0 and 10000000, but is -5."]
        },
        {
            // Columns count characters, however far along one line.
            "items/items.json",
            "{\"items\": [{\"id\": 1, \"slotType\": \"Head\", \"icon\": \"" + new string('é', 300) + "\", \"rarity\": \"Poor\", \"level\": \"two\", \"baseModifiers\": []}]}",
            ["items/items.json(1,381): 'items[0].level' must be a whole number, not a string."]
        },
        { "account.json", null, ["account.json: The file of the account is missing."] },
        { "account.json", "", ["account.json(1,1): The file is empty; it must hold one JSON object."] },
        { "account.json", "[]", ["account.json(1,1): The file must be an account object, not a list."] },
        {
            "pictures.json",
            "{\"pictures\": [\n  {\"name\": \"icon_1\", \"shape\": \"Circle\", \"color\": \"#808080\", \"glyph\": \"o\", \"glyphColor\": \"#ffffff\"},\n  {\"name\": \"icon_1\", \"shape\": \"Circle\", \"color\": \"red\", \"glyph\": \"abc\", \"glyphColor\": \"#ffffff\"}\n]}",
            [
                "pictures.json(3,12): The picture 'icon_1' is already drawn at pictures.json(2,12); each name is drawn once.",
                "pictures.json(3,50): 'pictures[1].color' must be a colour written #rrggbb or #rrggbbaa, not 'red'.",
                "pictures.json(3,66): A picture's emblem is one or two characters, but this one is 'abc'.",
            ]
        },
        { "pictures.json", "{\"pictures\": []}", ["items/items.json(7,15): The picture 'icon_1' is not among the pictures of pictures.json."] },
        { "notes.txt", "hello", ["notes.txt: No kind of content is kept here; the known places are items/, pictures.json, inventory.json, hero.json, account.json, units/, rigs/, projectiles/, effects/, stages/, floors/, dungeons/, pickups/, run.json, home.json, arena.json, spells/, perks.json."] },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void ABrokenFileIsReportedAtItsPlaceInOnePlainSentence(string file, string? text, string[] expected)
    {
        using var folder = new TempFolder();
        var dir = folder.Path;
        // The rows lean on what this writes: item 1 is a poor head item with the picture icon_1,
        // its id at items/items.json(4,13) and its picture at (7,15). A change to the builder's
        // layout moves those places.
        new ContentBuilder().Item(1, eSlotType.Head, eRarity.Poor).WriteTo(dir);
        // The folder must be clean before the change, or the problems below could not be put down
        // to the one file.
        Assert.Empty(ContentLoader.Load(dir).Problems);
        var path = Path.Combine(dir, file);
        if (text is null)
        {
            File.Delete(path);
        }
        else
        {
            File.WriteAllText(path, text);
        }

        var problems = ContentLoader.Load(dir).Problems.Select(p => p.ToString());
        Assert.Equal(expected, problems);
    }

    /// <summary>
    /// Opening a named pipe waits for a writer forever, and a link to /dev/zero never ends: a
    /// content file is looked at before it is read, and anything but a regular file is refused.
    /// </summary>
    [Theory]
    [InlineData("pipe", "account.json", "a named pipe")]
    [InlineData("pipe", "items/items.json", "a named pipe")]
    [InlineData("device", "hero.json", "a device")]
    [InlineData("/dev/zero", "items/items.json", "a device")]
    [InlineData("/dev/urandom", "account.json", "a device")]
    public void AContentFileThatIsNoRegularFileIsRefusedWithoutReadingIt(string kind, string file, string described)
    {
        // The pipe and the device files are made the Linux way; elsewhere the test returns at once
        // and passes.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        using var folder = new TempFolder();
        new ContentBuilder().Item(1, eSlotType.Head, eRarity.Poor).WriteTo(folder.Path);
        var path = Path.Combine(folder.Path, file);
        // The builder's file has to go first, since a link cannot be made where a file already
        // stands.
        File.Delete(path);
        // A kind that starts with a slash is the target of a link, so the loader has to judge what
        // the link leads to: '/dev/zero' must be called a device, not a link.
        if (kind.StartsWith('/'))
        {
            File.CreateSymbolicLink(path, kind);
        }
        else
        {
            SpecialFiles.Make(kind, path);
        }

        // ToList finishes the load and its texts inside Within; a lazy Select would build the
        // strings only after it had returned.
        var problems = SpecialFiles.Within(() => ContentLoader.Load(folder.Path).Problems.Select(p => p.ToString()).ToList());

        Assert.Contains($"{file}: The file is {described}, not a regular file; content must be plain files.", problems);
    }

    /// <summary>A text of the file shown in a problem stays on the problem's line and short, however it is written.</summary>
    [Fact]
    public void TextsOfTheFileAreQuotedShortAndOnOneLine()
    {
        using var folder = new TempFolder();
        new ContentBuilder().Item(1, eSlotType.Head, eRarity.Poor).WriteTo(folder.Path);
        // Used twice below, as a value and as a field name, so both ways of quoting the file have
        // to cut it short.
        var huge = new string('x', 5_000_000);
        File.WriteAllText(
            Path.Combine(folder.Path, "items/items.json"),
            "{\"items\": [{\"id\": 1, \"slotType\": \"Hat\\nitems/x.json(1,1): fake\", \"icon\": \"a\", \"rarity\": \"" + huge + "\", \"level\": 0, \"baseModifiers\": [],"
            + " \"line\\u2028break\": 1, \"" + huge + "\": 2}]}");

        var problems = ContentLoader.Load(folder.Path).Problems.Select(p => p.ToString()).ToList();

        // Four are due: the slotType, the rarity and the two unknown fields. The failure text cuts
        // each problem to 300 characters, so that a problem quoted at full length does not print
        // millions.
        Assert.True(problems.Count == 4, string.Join("\n", problems.Select(p => p[..Math.Min(p.Length, 300)])));
        Assert.All(problems, p => Assert.True(p.StartsWith("items/items.json(1,", StringComparison.Ordinal) && p.Length < 400 && !p.Any(c => c is '\n' or '\r' or '\u2028'), p));
        // The break comes back as a backslash and an n, so the reader still sees what the file
        // held.
        Assert.Contains("items/items.json(1,34): 'items[0].slotType' must be one of Head, Shoulder, Body, Boots, Neck, Hands, Ring, Weapon or All, not 'Hat\\nitems/x.json(1,1): fake'.", problems);
        Assert.Contains(problems, p => p.Contains("not 'xxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxx...'.", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("has no field 'line\\u2028break'", StringComparison.Ordinal));
    }

    [Fact]
    public void ContentMadeInCodeIsCheckedByTheSameRules()
    {
        // Two rings share the id 3, and the builder lists both in the inventory, so one slip shows
        // up twice: as a used id and as a repeated entry.
        var bad = new ContentBuilder().Item(3, eSlotType.Ring).Item(3, eSlotType.Ring).Account(coin: -1);
        var e = Assert.Throws<ContentException>(() => bad.Build());
        // Content made in code has no text to point into, so the problems name a file without line
        // and column.
        Assert.Equal(
            [
                "items/items.json: The item id 3 is already used at items/items.json; every item needs an id of its own.",
                "account.json: 'coin' must lie between 0 and 10000000, but is -1.",
                "inventory.json: Item 3 is already listed at 'rings[0]'; the inventory lists each item once.",
            ],
            e.Problems.Select(p => p.ToString()));
    }

    /// <summary>An id given many times is one problem, at its first repetition, that says how many more there are.</summary>
    [Fact]
    public void AnIdUsedManyTimesIsOneProblem()
    {
        using var folder = new TempFolder();
        new ContentBuilder().Item(1, eSlotType.Head, eRarity.Poor).WriteTo(folder.Path);
        var items = string.Join(",\n", Enumerable.Repeat(Item, 500));
        File.WriteAllText(Path.Combine(folder.Path, "items/items.json"), "{\"items\": [\n" + items + "\n]}");

        var problems = ContentLoader.Load(folder.Path).Problems.Select(p => p.ToString()).Where(p => p.Contains("id 1", StringComparison.Ordinal));

        Assert.Equal(["items/items.json(3,8): The item id 1 is already used at items/items.json(2,8), and 498 more times after this; every item needs an id of its own."], problems);
    }

    [Fact]
    public void EachWorldGetsItsOwnAssetsFromOneSet()
    {
        var set = new ContentBuilder().Item(4, eSlotType.Weapon, eRarity.Rare, 2, Plus(eStatType.Power, 3f)).Account(coin: 50).Build();
        using var a = new TestWorld();
        var first = GameContent.Install(a.World, set);
        // Changes the first world's item and account; if Install shared these objects between
        // worlds, the second would start with a crafted weapon and 10 coins.
        first.Assets.Inventory.weapons[0]!.Craft();
        first.Assets.Account.Coin = 10;
        Assert.Same(first, GameContent.Current);

        using var b = new TestWorld();
        var second = GameContent.Install(b.World, set);
        Assert.False(second.Assets.Inventory.weapons[0]!.Crafted);
        Assert.Equal(50, second.Assets.Account.coin);
        // IsType asks for the exact type, so an item of the weapon slot has to become a WeaponData
        // and not just some item.
        Assert.IsType<WeaponData>(second.Assets.Items[0]);
        // The set was given 3 and the asset holds 3.6, so the value is scaled by 1.2 on its way
        // there. It is compared to four decimals because it is a float.
        Assert.Equal(3.6f, second.Assets.Items[0].Modifiers![0].Value, 4);
    }
}
