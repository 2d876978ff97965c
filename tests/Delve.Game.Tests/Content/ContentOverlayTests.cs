/*
 * Builds mod folders in temporary places and loads them over ContentFolder.Default, the content as
 * shipped. Most mod files are made by Changed, which edits a parsed copy of a shipped file, so the
 * tests follow the shipped data and its ids. A case either loads clean or has one expected
 * problem, which must name the overlay's file and folder. The last test covers the order of two
 * overlays and a folder that is not there.
 */
using System.Text.Json.Nodes;
using Delve.Game.Content;
using Delve.Testing;

namespace Delve.Game.Tests.Content;

/// <summary>Content folders laid over the shipped content, file by file, and checked as one.</summary>
public class ContentOverlayTests
{
    private static string Shipped(string relative) => File.ReadAllText(Path.Combine(ContentFolder.Default, relative));

    /// <summary>A shipped file with one change, as a mod's copy of it.</summary>
    private static string Changed(string relative, Action<JsonNode> change)
    {
        var node = JsonNode.Parse(Shipped(relative))!;
        change(node);
        return node.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true });
    }

    private static string NewWeapon(int id) => Changed("items/weapon.json", n =>
    {
        // A JsonNode can have only one parent, so the item is cloned before it goes into a new
        // array. The new array drops the shipped entries, whose ids would otherwise collide.
        var item = n["items"]![0]!.DeepClone();
        item["id"] = id;
        n["items"] = new JsonArray(item);
    });

    /// <summary>
    /// An item that is in no inventory list is itself a problem, so a new weapon needs this file
    /// beside it.
    /// </summary>
    private static string InventoryWith(int weapon) => Changed("inventory.json", n => n["weapons"]!.AsArray().Add(weapon));

    /// <summary>
    /// Files alternate between place and text. A null problem means the load must succeed; the
    /// others hold only the opening part of the expected message.
    /// </summary>
    public static TheoryData<string, string[], string?> Cases => new()
    {
        // A file at a shipped place replaces the shipped one, ids and all.
        { "replace", ["dungeons/dungeon1.json", Changed("dungeons/dungeon1.json", n => n["dungeonName"] = "Drowned Halls")], null },
        { "replace-same-ids", ["items/weapon.json", Changed("items/weapon.json", n => n["items"]![0]!["level"] = 2)], null },
        // A new file adds its entries.
        { "add", ["items/modded.json", NewWeapon(950), "inventory.json", InventoryWith(950)], null },
        // A new file may not take an id the shipped content has.
        { "collide", ["items/modded.json", NewWeapon(800)], "items/modded.json(4,13): The item id 800 is already used at items/weapon.json(4,13); every item needs an id of its own. (This is in the overlay " },
        { "bad-file", ["units/archer.json", "{ \"id\": 2,\n  \"name\": }"], "units/archer.json(2,11): The file is not valid JSON: " },
        { "bad-range", ["items/head.json", Changed("items/head.json", n => n["items"]![0]!["level"] = 400)], "items/head.json(9,16): 'items[0].level' must lie between 0 and 100, but is 400. (This is in the overlay " },
        { "stranger", ["music/theme.json", "{}"], "music/: No kind of content is kept here; " },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AnOverlayReplacesAddsAndIsCheckedWithTheShippedContent(string name, string[] files, string? problem)
    {
        using var mod = new TempFolder();
        for (var i = 0; i < files.Length; i += 2)
        {
            var path = mod.File(files[i]);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, files[i + 1]);
        }

        var result = ContentLoader.Load(ContentFolder.Default, [mod.Path]);

        if (problem is null)
        {
            Assert.True(result.Ok, name + ": " + string.Join("\n", result.Problems));
            return;
        }

        // Named by the overlay's own file, and it says which overlay that is.
        var found = Assert.Single(result.Problems, p => p.ToString().Contains(problem, StringComparison.Ordinal));
        // File is the full path inside the overlay; the case's relative place still matches above
        // because it is the tail of that path.
        Assert.StartsWith(mod.Path + Path.DirectorySeparatorChar, found.File, StringComparison.Ordinal);
        Assert.EndsWith($"(This is in the overlay {mod.Path} laid over the shipped content.)", found.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void OverlaysLieInTheirOrderAndAShippedFileKeepsItsPlace()
    {
        using var first = new TempFolder();
        using var second = new TempFolder();
        Directory.CreateDirectory(first.File("dungeons"));
        Directory.CreateDirectory(second.File("dungeons"));
        File.WriteAllText(first.File("dungeons/dungeon1.json"), Changed("dungeons/dungeon1.json", n => n["dungeonName"] = "First"));
        File.WriteAllText(second.File("dungeons/dungeon1.json"), Changed("dungeons/dungeon1.json", n => n["dungeonName"] = "Second"));

        var result = ContentLoader.Load(ContentFolder.Default, [first.Path, second.Path]);

        Assert.True(result.Ok, string.Join("\n", result.Problems));
        var dungeons = result.Content.Files(ContentKinds.Dungeons);
        // dungeon1.json keeps its index 1, between its neighbours, instead of moving to the end
        // with the overlays.
        Assert.Equal(["dungeons/dungeon0.json", "dungeons/dungeon1.json", "dungeons/dungeon2.json"], dungeons.Take(3).Select(static f => f.RelativePath));
        // Both overlays replace the same file, and the later one in the list wins.
        Assert.Equal("Second", dungeons[1].Data.dungeonName);
        var missing = ContentLoader.Load(ContentFolder.Default, [first.File("nowhere")]);
        Assert.Equal($"{first.File("nowhere")}: The content folder to lay over the shipped content does not exist.", Assert.Single(missing.Problems).ToString());
    }
}
