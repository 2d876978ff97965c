using Delve.Engine;
using Delve.Engine.Ui;

namespace Delve.Game.Run;

/// <summary>
/// The run's clock: whole minutes and seconds of game time since the run began, as 0:07 or 12:30.
/// It counts from the run's start, as the played time the run records does, not from the program's.
/// </summary>
public sealed class GameTimeTracker : Behaviour
{
    public Label? text;
    private int shown = -1;

    /// <summary>Minutes, a colon and the seconds within the minute in two digits: 1:07 reads as a clock does, 1:7 would not.</summary>
    public static string Format(int seconds) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{seconds / 60}:{seconds % 60:00}");

    protected override void FixedUpdate()
    {
        var seconds = (int)Math.Floor(World.Time.TimeSinceSceneLoad);
        // The text only changes once a second, so only then is a new one made.
        if (text is null || seconds == shown)
        {
            return;
        }

        shown = seconds;
        text.Text = Format(seconds);
    }
}
