namespace Delve.Game.Ui.Run;

/// <summary>What the interface controller needs of the perk window: show it (dealing new perks) or hide it.</summary>
public interface IPerkWindow
{
    void Show(bool value);
}
