using System.Numerics;
using Delve.Engine;
using Delve.Engine.Ui;

namespace Delve.Game.Scenes;

/// <summary>Small builders of the home screen's widgets: panels, labels, images, buttons with their key hint.</summary>
internal static class HomeWidgets
{
    public static readonly Color Text = new(0.95f, 0.93f, 0.88f);
    public static readonly Color Dim = new(0.72f, 0.7f, 0.66f);
    public static readonly Color ButtonColor = new(0.24f, 0.36f, 0.52f);
    public static readonly Color PlayColor = new(0.22f, 0.58f, 0.3f);
    public static readonly Color PanelColor = new(0.08f, 0.08f, 0.11f, 0.94f);
    public static readonly Color BarBack = new(0.1f, 0.1f, 0.13f, 0.9f);

    /// <summary>Key hints: light enough to read on any plate (the renderer rims light text in dark).</summary>
    public static readonly Color KeyColor = new(0.9f, 0.9f, 0.86f);

    /// <summary>The strip along a button's bottom its key hint takes; the caption sits above it.</summary>
    public const float KeyBand = 42f;

    /// <summary>An empty widget placed by anchor, pivot, offset and size.</summary>
    public static RectTransform Node(World world, Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size) =>
        world.CreateObject(name, parent).AddComponent<RectTransform>().Place(anchor, pivot, position, size);

    /// <summary>A widget that fills its parent.</summary>
    public static RectTransform Fill(World world, Transform parent, string name, float margin = 0f) =>
        world.CreateObject(name, parent).AddComponent<RectTransform>().Stretch(margin);

    /// <summary>
    /// A column down the middle of the parent, as wide as the portrait screen: what is laid out
    /// around one centre (the hero and its slots) stays together on a landscape screen.
    /// </summary>
    public static RectTransform Column(World world, Transform parent, string name, float width = 1080f)
    {
        var r = world.CreateObject(name, parent).AddComponent<RectTransform>();
        r.AnchorMin = new Vector2(0.5f, 0f);
        r.AnchorMax = new Vector2(0.5f, 1f);
        r.Pivot = new Vector2(0.5f, 0.5f);
        r.AnchoredPosition = Vector2.Zero;
        r.SizeDelta = new Vector2(width, 0f);
        return r;
    }

    /// <summary>A widget spanning its parent's width at one edge (bottom: 0, top: 1), of a fixed height.</summary>
    public static RectTransform Band(World world, Transform parent, string name, float edge, float offset, float height, float margin = 0f)
    {
        var r = world.CreateObject(name, parent).AddComponent<RectTransform>();
        r.AnchorMin = new Vector2(0f, edge);
        r.AnchorMax = new Vector2(1f, edge);
        r.Pivot = new Vector2(0.5f, edge);
        r.AnchoredPosition = new Vector2(0f, offset);
        r.SizeDelta = new Vector2(-2f * margin, height);
        return r;
    }

    public static Image Image(GameObject on, Color color, bool catchesPointer = false)
    {
        var image = on.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = catchesPointer;
        return image;
    }

    public static Label Label(GameObject on, string text, float size, Color color, TextAlignment alignment = TextAlignment.Center)
    {
        var label = on.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>A label filling a new child of the parent.</summary>
    public static Label ChildLabel(World world, Transform parent, string name, string text, float size, Color color, TextAlignment alignment = TextAlignment.Center, float margin = 0f) =>
        Label(Fill(world, parent, name, margin).GameObject, text, size, color, alignment);

    /// <summary>
    /// A button: a coloured plate, its caption, and its key in small type at the bottom (its
    /// gamepad button instead while the player uses one). A caption lifted by some pixels stays
    /// clear of the key on a short plate.
    /// </summary>
    public static Button Button(World world, RectTransform rect, Color color, string caption, float captionSize, string key, Action onClick, float captionLift = 0f, string pad = "")
    {
        Image(rect.GameObject, color, catchesPointer: true);
        var button = rect.GameObject.AddComponent<Button>();
        button.OnClick += onClick;
        if (caption.Length > 0)
        {
            var label = ChildLabel(world, rect.Transform, "Caption", caption, captionSize, Text);
            label.ShrinkToFit = true;
            if (key.Length > 0)
            {
                // Above the key's strip, so the two never meet however large the smallest text is drawn.
                var r = label.RectTransform;
                r.SizeDelta = new Vector2(-8f, -KeyBand);
                r.AnchoredPosition = new Vector2(0f, KeyBand / 2f);
            }
            else
            {
                label.RectTransform.AnchoredPosition = new Vector2(0f, captionLift);
            }
        }

        if (key.Length > 0 || pad.Length > 0)
        {
            KeyHint(world, rect.Transform, key, pad);
        }

        return button;
    }

    /// <summary>The key that mirrors a button, small, along its bottom edge; the gamepad's button once one is used.</summary>
    public static Label KeyHint(World world, Transform parent, string key, string pad = "")
    {
        var hint = world.CreateObject("Key", parent).AddComponent<RectTransform>();
        hint.AnchorMin = Vector2.Zero;
        hint.AnchorMax = new Vector2(1f, 0f);
        hint.Pivot = new Vector2(0.5f, 0f);
        hint.AnchoredPosition = new Vector2(0f, 2f);
        hint.SizeDelta = new Vector2(0f, KeyBand - 4f);
        var label = Label(hint.GameObject, key, 32f, KeyColor);
        label.ShrinkToFit = true;
        label.WordWrap = false;
        hint.GameObject.AddComponent(new DeviceHint { Label = label, Keys = key, Pad = pad });
        return label;
    }

    /// <summary>A horizontal bar: a dark back and the fill on it.</summary>
    public static Image Bar(World world, RectTransform rect, Color fill)
    {
        Image(rect.GameObject, BarBack);
        return FillBar(world, rect.Transform, "Fill", fill);
    }

    public static Image FillBar(World world, Transform parent, string name, Color color)
    {
        var image = Image(Fill(world, parent, name, 3f).GameObject, color);
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 0f;
        return image;
    }
}
