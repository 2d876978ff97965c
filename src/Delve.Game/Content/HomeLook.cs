using Delve.Engine;
using Delve.Engine.Ui;
using Delve.Game.Core;
using Delve.Game.Progress;

namespace Delve.Game.Content;

/// <summary>
/// The authored look of the home screen: the rarity colours, each slot kind's required level and
/// icon, the row's spacing and glide, the counters' pace and the two cost colours.
/// </summary>
public sealed class HomeLook
{
    private readonly Dictionary<eSlotType, (int RequireLevel, IconDescription Icon)> slots = [];

    public Color[] RarityColors { get; init; } = [];

    public int XDist { get; init; } = 15;

    public float Speed { get; init; } = 6f;

    public float CurrencySteps { get; init; } = 20f;

    public Color[] CostColors { get; init; } = [Color.White, new(0.9f, 0.3f, 0.3f)];

    public void SetSlot(eSlotType slot, int requireLevel, IconDescription icon) => slots[slot] = (requireLevel, icon);

    public int RequireLevel(eSlotType slot) => slots.TryGetValue(slot, out var s) ? s.RequireLevel : 0;

    /// <summary>The icon every item of this slot kind shows.</summary>
    public IconDescription? SlotIcon(eSlotType slot) => slots.TryGetValue(slot, out var s) ? s.Icon : null;

    /// <summary>An item's picture: its own, else its slot kind's icon, framed in its rarity's colour.</summary>
    public IconDescription? IconOf(ItemData? item)
    {
        if (item?.picture is { } own)
        {
            return own;
        }

        if (item is null || SlotIcon(item.SlotType) is not { } icon)
        {
            return null;
        }

        return icon with { Border = RarityColor(item.Rarity) };
    }

    public Color RarityColor(eRarity rarity)
    {
        var i = (int)rarity;
        return i >= 0 && i < RarityColors.Length ? RarityColors[i] : Color.White;
    }
}
