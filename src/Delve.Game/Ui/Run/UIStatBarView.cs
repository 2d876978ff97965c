using System.Globalization;
using Delve.Engine;
using Delve.Engine.Ui;
using Delve.Game.Units;

namespace Delve.Game.Ui.Run;

/// <summary>
/// A large bar of the heads-up display with its name and its numbers, "value/max": the player's
/// health (with a trail that follows a loss) and mana. It reads its bar every frame (a unit's
/// birth fills its bars without a word), and writes the numbers only when a whole number changes,
/// so regeneration makes no new text every tick.
/// </summary>
public sealed class UIStatBarView : Behaviour
{
    public Image? imgBar;
    public Health? health;
    public Mana? mana;

    /// <summary>Told the health's share every frame, for the warning at low health.</summary>
    public UILowHealthView? warning;

    /// <summary>Optional: eases down to the fill after a loss, so a hit shows how much it took.</summary>
    public Image? imgBarLerp;
    public Label? tmpValue;
    private int shownValue = -1;
    private int shownMax = -1;

    public void SetValue(float value, float max)
    {
        var normal = max > 0f ? Math.Clamp(value / max, 0f, 1f) : 0f;
        if (imgBar is not null)
        {
            imgBar.FillAmount = normal;
            if (imgBarLerp is not null && normal > imgBarLerp.FillAmount)
            {
                imgBarLerp.FillAmount = normal;
            }
        }

        var v = (int)Math.Round(Math.Max(0f, value), MidpointRounding.ToEven);
        var m = (int)Math.Round(Math.Max(0f, max), MidpointRounding.ToEven);
        if (tmpValue is not null && (v != shownValue || m != shownMax))
        {
            (shownValue, shownMax) = (v, m);
            tmpValue.Text = string.Create(CultureInfo.CurrentCulture, $"{v}/{m}");
        }
    }

    /// <summary>Shows the health from now on.</summary>
    public void Follow(Health value)
    {
        health = value;
        SetValue(value.Value, value.Max);
    }

    public void Follow(Mana value)
    {
        mana = value;
        SetValue(value.Value, value.Max);
    }

    protected override void Update()
    {
        if (health is not null)
        {
            SetValue(health.Value, health.Max);
            warning?.SetHealth(health.Normal);
        }
        else if (mana is not null)
        {
            SetValue(mana.Value, mana.Max);
        }

        if (imgBar is not null && imgBarLerp is not null && imgBarLerp.FillAmount > imgBar.FillAmount)
        {
            var t = Math.Min(1f, World.Time.DeltaTime * 3f);
            imgBarLerp.FillAmount += (imgBar.FillAmount - imgBarLerp.FillAmount) * t;
        }
    }
}
