using Delve.Engine;
using Delve.Engine.Ui;

namespace Delve.Game.Ui.Run;

/// <summary>A plain fill bar: the player's mana.</summary>
public sealed class UIBarView : Behaviour
{
    public Image? imgBar;

    public void SetValue(float value)
    {
        if (imgBar is not null)
        {
            imgBar.FillAmount = value;
        }
    }
}
