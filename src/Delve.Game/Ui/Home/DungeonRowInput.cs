using Delve.Engine;
using Delve.Engine.Ui;
using Delve.Game.Progress;

namespace Delve.Game.Ui.Home;

/// <summary>
/// The pointer on the dungeon row: a press that lands on no widget belongs to the row; moving it
/// past the drag threshold starts a drag, and its release (after a drag or as a tap) ends it.
/// A release far from its press is a drag whatever the frames between them.
/// Runs after the row, so a release reads the distance of the frame it happens in.
/// </summary>
[RunOrder(100)]
public sealed class DungeonRowInput : Behaviour
{
    public DungeonSlider? slider;

    private bool pressOnRow;

    protected override void Update()
    {
        var pointer = World.Pointer;
        if (slider is null || !slider.GameObject.ActiveInHierarchy)
        {
            pressOnRow = false;
            return;
        }

        if (pointer.Pressed)
        {
            pressOnRow = UiSystem.HitTest(World, pointer.Position) is null;
        }

        if (!pressOnRow)
        {
            return;
        }

        if (pointer.IsDragging && !slider.draging)
        {
            slider.StartDrag();
        }

        if (pointer.Released)
        {
            pressOnRow = false;
            // Far from its press, a release is a drag, even one that moved and let go in one frame.
            if (!slider.draging && !pointer.Tapped)
            {
                slider.StartDrag(pointer.PressPosition.X);
            }

            slider.MouseUp();
        }
    }
}
