using Delve.Game.Progress;

namespace Delve.Game.Content;

/// <summary>The assets of one world: authored objects with run-time state that live for the whole program run.</summary>
public sealed class GameAssets
{
    /// <summary>Every item, in file and list order.</summary>
    public IReadOnlyList<ItemData> Items { get; internal set; } = [];

    /// <summary>The hero's catalogue of items.</summary>
    public Inventory Inventory { get; internal set; } = new();

    /// <summary>The player's money, with the authored starting amounts until a save is loaded.</summary>
    public AccountData Account { get; internal set; } = new();
}
