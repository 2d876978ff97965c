using System.Globalization;
using Delve.Engine;
using Delve.Engine.Ui;
using Delve.Game.Core;

namespace Delve.Game.Ui.Run;

/// <summary>The run's experience bar: "Lvl N", value/maximum, and a fill that rises smoothly and drops at once.</summary>
public sealed class UIXpBarView : Behaviour
{
    public Label? tmpXp;
    public Label? tmpLevel;
    public Image? imgBar;
    public float lerp;

    public void SetValue(Experience exp)
    {
        lerp = exp.Normal;
        if (tmpXp is not null)
        {
            tmpXp.Text = exp.XpText;
        }

        if (tmpLevel is not null)
        {
            tmpLevel.Text = "Lvl " + exp.Level.ToString(CultureInfo.CurrentCulture);
        }

        Enabled = true;
    }

    protected override void Update()
    {
        if (imgBar is null)
        {
            Enabled = false;
            return;
        }

        // Below the gap (a drop after a level-up included) the bar snaps and rests.
        if (lerp - imgBar.FillAmount < 0.01f)
        {
            imgBar.FillAmount = lerp;
            Enabled = false;
        }

        imgBar.FillAmount += (lerp - imgBar.FillAmount) * Math.Min(1f, World.Time.DeltaTime * 5f);
    }
}
