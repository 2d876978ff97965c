using System.Numerics;
using Delve.Engine;
using Delve.Engine.Ui;

namespace Delve.Game.Scenes;

/// <summary>Where a widget sits: anchors, pivot, offset and size, as a rectangle transform holds them.</summary>
public readonly record struct Placement(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size)
{
    public static Placement Of(RectTransform r)
    {
        ArgumentNullException.ThrowIfNull(r);
        return new(r.AnchorMin, r.AnchorMax, r.Pivot, r.AnchoredPosition, r.SizeDelta);
    }

    public void ApplyTo(RectTransform r)
    {
        ArgumentNullException.ThrowIfNull(r);
        (r.AnchorMin, r.AnchorMax, r.Pivot, r.AnchoredPosition, r.SizeDelta) = (AnchorMin, AnchorMax, Pivot, Position, Size);
    }
}

/// <summary>
/// Lays a screen out by the window's shape: widgets that read better spread out on a landscape
/// screen get a second placement, applied whenever the screen turns wide and undone when it turns
/// back, so resizing the window relays the interface without rebuilding it.
/// </summary>
public sealed class WideLayout : Behaviour
{
    /// <summary>A logical screen at least this much wider than the portrait one counts as landscape.</summary>
    public const float WideShare = 1.3f;

    private readonly List<(RectTransform Rect, Placement Tall, Placement Wide)> widgets = [];
    private readonly List<Action<bool>> actions = [];
    private bool? wide;

    /// <summary>True while the screen is laid out for landscape.</summary>
    public bool IsWide => wide ?? false;

    /// <summary>Whether a screen of that logical width is landscape.</summary>
    public static bool Wide(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.ScreenWidth >= world.Screen.PortraitWidth * WideShare;
    }

    /// <summary>The widget keeps its placement as built for portrait and takes this one on a landscape screen.</summary>
    public void Add(RectTransform rect, Placement wideOne) => widgets.Add((rect, Placement.Of(rect), wideOne));

    /// <summary>Also lays out what is built later (the spell buttons): told true for landscape, false for portrait.</summary>
    public void Add(Action<bool> relayout) => actions.Add(relayout);

    protected override void Start() => Apply(force: true);

    protected override void Update() => Apply(force: false);

    private void Apply(bool force)
    {
        var now = Wide(World);
        if (!force && now == wide)
        {
            return;
        }

        wide = now;
        foreach (var (rect, tall, wideOne) in widgets)
        {
            if (rect.IsAlive)
            {
                (now ? wideOne : tall).ApplyTo(rect);
            }
        }

        foreach (var relayout in actions)
        {
            relayout(now);
        }
    }
}
