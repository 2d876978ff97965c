using System.Numerics;
using Delve.Engine;
using Delve.Engine.Ui;
using Delve.Game.Ui.Run;

namespace Delve.Bench;

/// <summary>
/// The benches' player, acting only as a person could: it taps the first spell button when the
/// tutorial's finger points at it and the first card whenever the perk window is open, so a run
/// neither waits on the prompt nor stands in a stopped window for ever.
/// </summary>
public sealed class RunPilot
{
    private Vector2? held;

    /// <summary>Feeds the pointer for the coming frame: a press on what needs one, its release the frame after.</summary>
    public void BeforeFrame(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (held is { } at)
        {
            world.Pointer.Feed(at, false);
            held = null;
            return;
        }

        // A window that has just appeared takes no press yet: read it first, as a person does.
        var target = Target();
        if (target is { IsGuarded: false })
        {
            held = target.RectTransform.Rect.Center;
            world.Pointer.Feed(held.Value, true);
        }
    }

    private static Button? Target()
    {
        if (UIManager.me?.perks is { IsShown: true } perks && perks.btns.Length > 0)
        {
            return perks.btns[0].button;
        }

        var first = UIManager.GetSpellBtn(0);
        return first is not null && first.GetComponentsInChildren<UIFinger>().Length > 0 ? first.button : null;
    }
}
