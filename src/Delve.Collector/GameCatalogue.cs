using Delve.Game.Content;
using Delve.Game.Core;

namespace Delve.Collector;

/// <summary>
/// What the report needs of the game's content that a save leaves out: the dungeons in the order of
/// the home row (a save names the selected one by its place there), their names, and each item's
/// rarity and colour.
/// </summary>
public sealed class GameCatalogue
{
    public static readonly GameCatalogue Empty = new([], new Dictionary<int, eRarity>(), []);

    public GameCatalogue(IReadOnlyList<(int Id, string Name)> dungeons, IReadOnlyDictionary<int, eRarity> rarities, IReadOnlyList<string> rarityColors)
    {
        Dungeons = dungeons;
        Rarities = rarities;
        RarityColors = rarityColors;
    }

    /// <summary>The dungeons by id, which is the order of the home row.</summary>
    public IReadOnlyList<(int Id, string Name)> Dungeons { get; }

    public IReadOnlyDictionary<int, eRarity> Rarities { get; }

    /// <summary>The home screen's colour of each rarity, by its value.</summary>
    public IReadOnlyList<string> RarityColors { get; }

    /// <summary>The content's catalogue, or the empty one and the reason when the folder does not load.</summary>
    public static (GameCatalogue Catalogue, string? Problem) Load(string folder)
    {
        var loaded = ContentLoader.Load(folder);
        if (!loaded.Ok)
        {
            return (Empty, $"the content in {folder} does not load ({loaded.Problems.Count} problems, the first: {loaded.Problems[0]})");
        }

        var set = loaded.Content;
        var dungeons = set.Files(ContentKinds.Dungeons)
            .Select(static f => (f.Data.id.Value, f.Data.dungeonName))
            .OrderBy(static d => d.Value)
            .ToList();
        var rarities = new Dictionary<int, eRarity>();
        foreach (var file in set.Files(ContentKinds.Items))
        {
            foreach (var item in file.Data.items)
            {
                rarities[item.id.Value] = item.rarity;
            }
        }

        var colors = set.Single(ContentKinds.Home)?.Data.rarityColors ?? [];
        return (new GameCatalogue(dungeons, rarities, colors), null);
    }

    /// <summary>The id of the dungeon at a place of the row; an unknown place stands for itself.</summary>
    public int DungeonAt(int rowIndex) => rowIndex >= 0 && rowIndex < Dungeons.Count ? Dungeons[rowIndex].Id : rowIndex;

    public string DungeonName(int id)
    {
        foreach (var d in Dungeons)
        {
            if (d.Id == id)
            {
                return d.Name;
            }
        }

        return "Dungeon " + id.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public eRarity RarityOf(int itemId) => Rarities.TryGetValue(itemId, out var r) ? r : eRarity.None;
}
