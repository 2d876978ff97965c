using System.Numerics;
using Delve.Engine;
using Delve.Engine.Input;
using Delve.Engine.Ui;
using Delve.Game.Ui.Run;

namespace Delve.Bench;

/// <summary>
/// The benches' player, acting only as a person could: it taps the first spell button when the
/// tutorial's finger points at it and the first card whenever the perk window is open, so a run
/// neither waits on the prompt nor stands in a stopped window for ever. It looks without
/// allocating, so the frames it plays in measure the game alone.
/// </summary>
public sealed class RunPilot : IInputSource
{
    private readonly List<UIFinger> fingers = [];
    private Vector2? held;

    /// <summary>The frame's input: a press on what needs one, its release the frame after.</summary>
    public void Read(World world, FrameInput input)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (held is { } at)
        {
            input.Pointer(at, false);
            held = null;
            return;
        }

        // A window that has just appeared takes no press yet: read it first, as a person does.
        var target = Target();
        if (target is { IsGuarded: false })
        {
            held = target.RectTransform.Rect.Center;
            input.Pointer(held.Value, true);
        }
    }

    private Button? Target()
    {
        if (UIManager.me?.perks is { IsShown: true } perks && perks.btns.Length > 0)
        {
            return perks.btns[0].button;
        }

        var first = UIManager.GetSpellBtn(0);
        if (first is null)
        {
            return null;
        }

        first.GameObject.GetComponentsInChildren(fingers, includeInactive: false);
        var pointed = fingers.Count > 0;
        fingers.Clear();
        return pointed ? first.button : null;
    }
}
