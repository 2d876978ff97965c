namespace Delve.Engine.Ui;

/// <summary>
/// The root of a piece of interface. Widgets below it draw after the 3D scene, depth first in
/// hierarchy order (a child over its parent, a later sibling over an earlier one).
/// </summary>
public sealed class Canvas : Behaviour
{
    private int sortOrder;

    /// <summary>Canvases draw from low to high; equal orders keep the order they were enabled in.</summary>
    public int SortOrder
    {
        get => sortOrder;
        set
        {
            if (sortOrder == value)
            {
                return;
            }

            sortOrder = value;
            if (IsActiveAndEnabled)
            {
                World.Rendering.Remove(this);
                World.Rendering.Add(this);
            }
        }
    }

    protected override void OnEnable()
    {
        World.Rendering.Add(this);
    }

    protected override void OnDisable() => World.Rendering.Remove(this);
}
