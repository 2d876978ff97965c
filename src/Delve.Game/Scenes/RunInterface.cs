using System.Numerics;
using Delve.Engine;
using Delve.Engine.Animation;
using Delve.Engine.Ui;
using Delve.Game.Ui.Run;

namespace Delve.Game.Scenes;

/// <summary>The widgets of a run's interface: the canvas, floating hit numbers and the bars over units.</summary>
public static class RunInterface
{
    public static readonly Vector2 EnemyBarSize = new(120f, 16f);
    public static readonly Vector2 PlayerBarSize = new(170f, 26f);

    /// <summary>A screen-filling canvas with the interface controller and its templates on it.</summary>
    public static UIManager Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>().Stretch();
        var bars = world.CreateObject("HealthBars", canvas.Transform);
        bars.AddComponent<RectTransform>().Stretch();
        var ui = world.CreateObject("UI", canvas.Transform);
        ui.AddComponent<RectTransform>().Stretch();
        return ui.AddComponent(new UIManager
        {
            hPrefab = FloatingText(),
            playerHealthPrefab = HealthBar("Player Bar", PlayerBarSize, new Color(0.25f, 0.85f, 0.35f), withText: true),
            enemyHealthPrefab = HealthBar("Enemy Bar", EnemyBarSize, new Color(0.9f, 0.2f, 0.2f), withText: false),
            healthbarParent = bars.Transform,
        });
    }

    /// <summary>A hit number: a label that rises over its unit and fades.</summary>
    public static Template<HUD2dTmp> FloatingText()
    {
        // One list for every copy, so the copies share one compiled set of clips.
        List<AnimationClip> clips = [TextClip("TextUp", 1.15f, 0.15f), TextClip("TextCrit", 1.9f, 0.35f)];
        return new("Hit Text", root =>
        {
            root.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(240f, 64f));
            var label = root.AddComponent<Label>();
            label.FontSize = 52f;
            label.Alignment = TextAlignment.Bottom;
            label.Outline = true;
            label.WordWrap = false;
            root.AddComponent(new ClipPlayer { Clips = clips });
            // Above the bar over the unit, rising as it fades.
            root.AddComponent(new HUD2dTmp { lifeTime = 0.9f, speed = 2.5f, height = 1.2f, lift = 46f, rise = 70f });
        });
    }

    /// <summary>A size pop for a hit number: it starts at peak times its size and settles back to 1.</summary>
    private static AnimationClip TextClip(string name, float peak, float settle)
    {
        var size = new FloatCurve { Name = HUD2dTmp.SizeCurve };
        size.Keys.Add(new CurveKey { Time = 0f, Value = peak });
        size.Keys.Add(new CurveKey { Time = settle, Value = 1f });
        var clip = new AnimationClip { Name = name, Length = settle };
        clip.Curves.Add(size);
        return clip;
    }

    /// <summary>A bar that floats over a unit: a dark back, a pale trail that catches up, the fill, and for the player its number.</summary>
    public static Template<UIHealthBarView> HealthBar(string name, Vector2 size, Color fill, bool withText) => new(name, root =>
    {
        var rect = root.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(0.5f, 0f), Vector2.Zero, size);
        var back = root.AddComponent<Image>();
        back.Color = new Color(0.05f, 0.04f, 0.06f, 0.85f);
        back.RaycastTarget = false;
        var lerp = Fill(root, "Trail", new Color(1f, 0.92f, 0.6f));
        var bar = Fill(root, "Fill", fill);
        Label? text = null;
        if (withText)
        {
            var t = root.World.CreateObject("Value", root.Transform);
            t.AddComponent<RectTransform>().Stretch();
            text = t.AddComponent<Label>();
            text.FontSize = size.Y * 0.9f;
            text.Color = Color.White;
        }

        root.AddComponent(new UIHealthBarView { rect = rect, imgBar = bar, imgBarLerp = lerp, tmpText = text });
    });

    private static Image Fill(GameObject root, string name, Color color)
    {
        var o = root.World.CreateObject(name, root.Transform);
        o.AddComponent<RectTransform>().Stretch(2f);
        var image = o.AddComponent<Image>();
        image.Color = color;
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 1f;
        image.RaycastTarget = false;
        return image;
    }
}
