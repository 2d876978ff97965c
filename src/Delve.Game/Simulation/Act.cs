using Delve.Engine.Ui;

namespace Delve.Game.Simulation;

/// <summary>
/// What the auto-player does in one frame: nothing, or a tap on a button. A tap that names what it
/// must do on screen (Shows) is wired or not: when that fails to show, the player stops.
/// </summary>
internal readonly record struct Act(Button? Button, string? What, Func<bool>? Shows)
{
    public static Act Wait => default;

    public static Act Tap(Button button, string what, Func<bool>? shows = null) => new(button, what, shows);
}
