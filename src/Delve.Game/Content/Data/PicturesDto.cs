using System.Text.Json.Serialization;

namespace Delve.Game.Content.Data;

/// <summary>content/pictures.json: the pictures items name, each drawn from a shape, an emblem and colours.</summary>
public sealed class PicturesDto
{
    [Count(0, 10_000)]
    [JsonRequired]
    public List<PictureDto> pictures { get; set; } = [];
}

/// <summary>One picture: its name (what an item's "icon" says) and how it is drawn; the rim takes the item's rarity colour.</summary>
public sealed class PictureDto
{
    [JsonRequired]
    public string name { get; set; } = string.Empty;

    [JsonRequired]
    public Delve.Engine.Ui.IconShape shape { get; set; }

    [JsonRequired]
    public string color { get; set; } = string.Empty;

    /// <summary>The emblem on the shape: one or two characters of the interface font.</summary>
    [JsonRequired]
    public string glyph { get; set; } = string.Empty;

    [JsonRequired]
    public string glyphColor { get; set; } = string.Empty;
}
