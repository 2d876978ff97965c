using System.Text.Json.Serialization;
using Delve.Game.Core;

namespace Delve.Game.Content.Data;

/// <summary>A file of items: content/items/*.json.</summary>
public sealed class ItemFileDto
{
    [Count(0, 10_000)]
    [JsonRequired]
    public List<ItemDto> items { get; set; } = [];
}

/// <summary>One authored item; slotType picks its kind (HeadData, RingData, ...).</summary>
public sealed class ItemDto
{
    [Key]
    [JsonRequired]
    public ItemId id { get; set; }

    [JsonRequired]
    public eSlotType slotType { get; set; }

    /// <summary>What the player reads in the item window; an item without one goes by its slot kind.</summary>
    public string? name { get; set; }

    [JsonRequired]
    public string icon { get; set; } = string.Empty;

    [JsonRequired]
    public eRarity rarity { get; set; }

    [Range(0, 100)]
    [JsonRequired]
    public int level { get; set; }

    [Count(0, 16)]
    [JsonRequired]
    public List<ModifierDto> baseModifiers { get; set; } = [];
}
