using System.Text.Json.Serialization;
using Delve.Game.Core;

namespace Delve.Game.Content.Data;

/// <summary>content/inventory.json: the items of each slot kind, by id, in the order the views list them.</summary>
public sealed class InventoryDto
{
    [JsonRequired]
    public List<ItemId> heads { get; set; } = [];

    [JsonRequired]
    public List<ItemId> shoulders { get; set; } = [];

    [JsonRequired]
    public List<ItemId> bodys { get; set; } = [];

    [JsonRequired]
    public List<ItemId> necks { get; set; } = [];

    [JsonRequired]
    public List<ItemId> rings { get; set; } = [];

    [JsonRequired]
    public List<ItemId> hands { get; set; } = [];

    [JsonRequired]
    public List<ItemId> boots { get; set; } = [];

    [JsonRequired]
    public List<ItemId> weapons { get; set; } = [];

    /// <summary>The eight arrays with their field names and the slot kind each holds, in index order.</summary>
    public IEnumerable<(string Field, eSlotType Slot, List<ItemId> Ids)> Arrays()
    {
        yield return (nameof(heads), eSlotType.Head, heads);
        yield return (nameof(shoulders), eSlotType.Shoulder, shoulders);
        yield return (nameof(bodys), eSlotType.Body, bodys);
        yield return (nameof(necks), eSlotType.Neck, necks);
        yield return (nameof(rings), eSlotType.Ring, rings);
        yield return (nameof(hands), eSlotType.Hands, hands);
        yield return (nameof(boots), eSlotType.Boots, boots);
        yield return (nameof(weapons), eSlotType.Weapon, weapons);
    }

    public List<ItemId> For(eSlotType slot) => Arrays().First(a => a.Slot == slot).Ids;
}
