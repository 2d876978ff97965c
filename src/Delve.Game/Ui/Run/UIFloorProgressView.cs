using System.Globalization;
using Delve.Engine;
using Delve.Engine.Ui;

namespace Delve.Game.Ui.Run;

/// <summary>The floor counter ("1/5") and the bar of stages done on the floor.</summary>
public sealed class UIFloorProgressView : Behaviour
{
    public Image? fill;
    public Label? text;

    /// <summary>The bar counts against one stage less than the floor has, so the last two stages both show it full.</summary>
    public static float StageFill(int current, int max) =>
        max <= 1 ? 0f : Math.Clamp((current + 1f) / (max - 1f), 0f, 1f);

    public void SetStage(int current, int max)
    {
        if (fill is not null)
        {
            fill.FillAmount = StageFill(current, max);
        }
    }

    public void SetFloor(int current, int max)
    {
        if (text is not null)
        {
            text.Text = (current + 1).ToString(CultureInfo.InvariantCulture) + "/" + max.ToString(CultureInfo.InvariantCulture);
        }
    }
}
