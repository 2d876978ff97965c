namespace Delve.Game.StatModel;

/// <summary>
/// What a stat sheet needs of a worn item: its modifiers, its worn flag, and word when its values
/// change. Items belong to the hero's progress, which is built on the stat model, not under it.
/// </summary>
public interface IStatItem
{
    /// <summary>Raised after the item's values changed (a craft, an upgrade).</summary>
    event Action? OnValueChanged;

    Modifier[]? Modifiers { get; }

    bool Equipped { get; set; }
}
