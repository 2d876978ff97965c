using Delve.Game.Progress;
using Delve.Game.Units;

namespace Delve.Game.Run;

/// <summary>
/// The run's display controller as the rules call it: a hit's floating number, a unit's health bar,
/// the player's buttons, a new floor, the perk window. The run's interface controller implements it,
/// so the units and the run never name a type of the interface.
/// </summary>
public interface IRunDisplay
{
    /// <summary>The last display controller created in this program run, if any.</summary>
    static IRunDisplay? Current => ControllerStatics.OrNull?.runDisplay;

    void ShowHit(HitEvent hit);

    void AddHealthBar(Unit unit);

    /// <summary>The player has built itself: its bars, its death, a button per spell, the perk spells.</summary>
    void PlayerReady(Unit player);

    /// <summary>The old floor's floating texts go.</summary>
    void NewFloor();

    void ShowPerkWindow(bool value);

    /// <summary>The dungeon is cleared: its banner and results go on screen; false when this display has nowhere to show them.</summary>
    bool ShowCleared(RunResult result);

    ISpellButton? SpellButton(int index);
}
