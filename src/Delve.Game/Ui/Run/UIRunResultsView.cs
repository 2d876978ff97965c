using System.Globalization;
using Delve.Engine;
using Delve.Engine.Ui;
using Delve.Game.Run;

namespace Delve.Game.Ui.Run;

/// <summary>
/// What a run brought, as its end shows it: the coins picked up, the run level and the hero
/// experience it brings home, the floor and stage reached, the kills and the time. A lost run
/// can add what to do next.
/// </summary>
public sealed class UIRunResultsView : Behaviour
{
    public const string GearHint = "Craft and upgrade gear at home to go deeper";

    public Label? coins;
    public Label? experience;
    public Label? floor;
    public Label? stage;
    public Label? kills;
    public Label? time;

    /// <summary>The advice under a lost run's results, shown only while it holds.</summary>
    public Label? hint;

    /// <summary>The last results shown.</summary>
    public RunResult Shown { get; private set; }

    public void Show(RunResult result, bool withHint)
    {
        Shown = result;
        var c = CultureInfo.CurrentCulture;
        Set(coins, result.Coins.ToString(c));
        Set(experience, string.Create(c, $"Lvl {result.RunLevel}, +{result.HeroXp} hero XP"));
        Set(floor, string.Create(c, $"{result.Floor} of {result.Floors}"));
        Set(stage, string.Create(c, $"{result.Stage} of {result.Stages}"));
        Set(kills, result.Kills.ToString(c));
        Set(time, GameTimeTracker.Format((int)Math.Floor(result.Seconds)));
        if (hint is not null)
        {
            hint.Text = GearHint;
            hint.GameObject.SetActive(withHint);
        }
    }

    private static void Set(Label? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }
}
