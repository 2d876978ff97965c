using System.Numerics;
using Delve.Engine;
using Delve.Engine.Ui;
using Delve.Game.Content;
using Delve.Game.Core;
using Delve.Game.Run;
using Delve.Game.Ui.Run;
using static Delve.Game.Scenes.HomeWidgets;

namespace Delve.Game.Scenes;

/// <summary>
/// The run's heads-up display: the floor counter, the clock and the pause button along the top,
/// the experience bar under them, the spell buttons and the mana bar along the bottom within thumb
/// reach, and the perk and pause windows centred over a dimmed run. Widgets hang on the screen's
/// edges and the windows keep their size in its middle, so a landscape screen only spreads them out.
/// </summary>
public static partial class RunHud
{
    public static readonly Vector2 SpellButtonSize = new(200f, 200f);

    /// <summary>Each spell button's share of the row in portrait (a quarter of the screen) and in landscape.</summary>
    public const float TallSpellCell = 268f;
    public const float WideSpellCell = 340f;

    /// <summary>How wide the bars run on a landscape screen.</summary>
    public const float WideRow = 1760f;

    /// <summary>Real seconds a spell button must be held to show its tip instead of casting.</summary>
    public const float SpellHoldTime = 0.45f;

    public static readonly Color XpColor = new(0.62f, 0.45f, 0.95f);
    public static readonly Color ManaColor = new(0.28f, 0.5f, 0.98f);
    public static readonly Color StageColor = new(0.95f, 0.75f, 0.3f);
    public static readonly Color Gold = new(1f, 0.85f, 0.4f);
    public static readonly Color TryAgainColor = PlayColor;
    public static readonly Color WindowButtonColor = ButtonColor;
    private static readonly Color Back = new(0f, 0f, 0f, 0.45f);

    /// <summary>The run's buttons are short: their captions sit above the key hint.</summary>
    private const float CaptionLift = 12f;

    /// <summary>The tutorial's prompt at the first spell, for the keyboard and mouse and for a gamepad.</summary>
    public const string TutorialPrompt = "Tap your first spell (or press 1)";

    public const string TutorialPadPrompt = "Press X to cast your first spell";

    /// <summary>What the tutorial hides and shows.</summary>
    public readonly record struct Tutorial(GameObject Overlay, GameObject SpellsPanel);

    /// <summary>Builds the display around the interface controller and wires the controller's views.</summary>
    public static Tutorial Build(World world, UIManager ui, GameContent content)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(ui);
        ArgumentNullException.ThrowIfNull(content);
        var hud = CanvasRoot(world, "Hud", 1);
        var layout = hud.GameObject.AddComponent<WideLayout>();
        ui.lowHealth = LowHealthEdge(world, hud);
        ui.floorProgressView = FloorBox(world, hud);
        Clock(world, hud);
        RunCoins(world, hud, content);
        var pause = Node(world, hud, "Pause Button", Vector2.One, Vector2.One, new Vector2(-28f, -28f), new Vector2(124f, 124f));
        var pauseButton = Button(world, pause, WindowButtonColor, "II", 60f, "Esc", ui.ShowPauseWindo, CaptionLift, pad: "Start");
        ui.xpBar = XpBar(world, hud);
        var xpBox = ui.xpBar.GetComponent<RectTransform>()!;
        layout.Add(xpBox, Placement.Of(xpBox) with { Size = new Vector2(WideRow, xpBox.SizeDelta.Y) });

        var overlay = TutorialOverlay(world, hud);
        (ui.healthBar, ui.manaBar, ui.manaNumbers) = PlayerBars(world, hud);
        ui.healthBar.warning = ui.lowHealth;
        var bars = ui.healthBar.Transform.Parent!.GameObject.GetComponent<RectTransform>()!;
        layout.Add(bars, Placement.Of(bars) with { Size = new Vector2(WideRow, bars.SizeDelta.Y) });
        var spells = Node(world, hud, "Spells", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(1040f, 260f));
        ui.btnParent = spells.Transform;
        ui.btnPrefab = SpellButton();
        // Portrait: the row takes the screen's width, a quarter each, so long names fit under their buttons.
        layout.Add(wide =>
        {
            ui.btnCell = wide ? WideSpellCell : TallSpellCell;
            ui.ArrangeSpellBtns();
        });
        ui.spellTip = SpellTip(world, hud);
        Button? levelUp = null, lose = null, clear = null;
        if (ProgramRun.Of(world).Debug)
        {
            (levelUp, lose, clear) = DebugButtons(world, hud);
        }

        var windows = CanvasRoot(world, "Windows", 2);
        ui.perks = PerkWindow(world, windows, content);
        ui.pauseWindow = PauseWindow(world, windows, content, out var close, out var tryAgain, out var home, out var optionsButton);
        ui.resultWindow = ResultWindow(world, windows, out _);
        // Made last, the options draw over the pause window they open from.
        var options = OptionsWindow.Build(world, windows);
        optionsButton.OnClick += options.Show;
        ui.GameObject.AddComponent(new RunKeys
        {
            perks = ui.perks,
            pauseWindow = ui.pauseWindow,
            resultWindow = ui.resultWindow,
            pauseButton = pauseButton,
            closeButton = close,
            tryAgainButton = tryAgain,
            homeButton = home,
            levelUpButton = levelUp,
            loseButton = lose,
            clearButton = clear,
            optionsButton = optionsButton,
            options = options,
        });
        return new Tutorial(overlay, spells.GameObject);
    }

    private static Transform CanvasRoot(World world, string name, int order)
    {
        var o = world.CreateObject(name);
        o.AddComponent<Canvas>().SortOrder = order;
        o.AddComponent<RectTransform>().Stretch();
        return o.Transform;
    }

    /// <summary>Top left: "Floor", the counter, and the bar of the floor's stages under them.</summary>
    private static UIFloorProgressView FloorBox(World world, Transform parent)
    {
        var box = Node(world, parent, "Floor", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(28f, -28f), new Vector2(330f, 124f));
        Image(box.GameObject, Back);
        var caption = Node(world, box.Transform, "Caption", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(18f, -10f), new Vector2(140f, 60f));
        Label(caption.GameObject, "Floor", 40f, Dim, TextAlignment.Left);
        var counter = Node(world, box.Transform, "Counter", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-18f, -6f), new Vector2(160f, 66f));
        var text = Label(counter.GameObject, "1/1", 56f, Text, TextAlignment.Right);
        var bar = Band(world, box.Transform, "Stage Bar", 0f, 16f, 26f, 18f);
        var fill = Bar(world, bar, StageColor);
        return box.GameObject.AddComponent(new UIFloorProgressView { fill = fill, text = text });
    }

    private static void Clock(World world, Transform parent)
    {
        var box = Node(world, parent, "Clock", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(240f, 84f));
        Image(box.GameObject, Back);
        var label = ChildLabel(world, box.Transform, "Time", GameTimeTracker.Format(0), 54f, Text);
        box.GameObject.AddComponent(new GameTimeTracker { text = label });
    }

    /// <summary>Under the top row: "Lvl N" and the bar with value/maximum over it.</summary>
    private static UIXpBarView XpBar(World world, Transform parent)
    {
        var box = Node(world, parent, "Experience", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -178f), new Vector2(1024f, 70f));
        Image(box.GameObject, Back);
        var level = Node(world, box.Transform, "Level", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(170f, 60f));
        var levelText = Label(level.GameObject, "Lvl 0", 44f, Gold, TextAlignment.Left);
        var track = world.CreateObject("Bar", box.Transform).AddComponent<RectTransform>();
        track.AnchorMin = Vector2.Zero;
        track.AnchorMax = Vector2.One;
        track.Pivot = new Vector2(1f, 0.5f);
        track.AnchoredPosition = new Vector2(-12f, 0f);
        track.SizeDelta = new Vector2(-200f, -22f);
        var fill = Bar(world, track, XpColor);
        var value = ChildLabel(world, track.Transform, "Value", "0/0", 34f, Text);
        return box.GameObject.AddComponent(new UIXpBarView { imgBar = fill, tmpLevel = levelText, tmpXp = value });
    }

    public static readonly Color HealthColor = new(0.86f, 0.22f, 0.24f);

    /// <summary>Height of the hero's two large bars above the spell buttons.</summary>
    public const float PlayerBarHeight = 64f;

    /// <summary>The hero's health and mana side by side above the spell buttons, each named and with its numbers.</summary>
    private static (UIStatBarView Health, UIBarView Mana, UIStatBarView ManaNumbers) PlayerBars(World world, Transform parent)
    {
        var row = Node(world, parent, "Player Bars", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 338f), new Vector2(1020f, PlayerBarHeight));
        var health = LargeBar(world, row.Transform, "Health", 0f, HealthColor, withTrail: true, out var healthFill, out var trail, out var healthValue);
        var mana = LargeBar(world, row.Transform, "Mana", 1f, ManaColor, withTrail: false, out var manaFill, out _, out var manaValue);
        return (
            health.GameObject.AddComponent(new UIStatBarView { imgBar = healthFill, imgBarLerp = trail, tmpValue = healthValue }),
            mana.GameObject.AddComponent(new UIBarView { imgBar = manaFill }),
            mana.GameObject.AddComponent(new UIStatBarView { tmpValue = manaValue }));
    }

    /// <summary>One half of the row: the bar, its name at the left and "value/max" at the right, over the fill.</summary>
    private static RectTransform LargeBar(World world, Transform row, string name, float side, Color color, bool withTrail, out Image fill, out Image? trail, out Label value)
    {
        var rect = world.CreateObject(name, row).AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(side * 0.5f, 0f);
        rect.AnchorMax = new Vector2(0.5f + (side * 0.5f), 1f);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(-16f, 0f);
        Image(rect.GameObject, BarBack);
        trail = withTrail ? FillBar(world, rect.Transform, "Trail", new Color(1f, 0.85f, 0.55f, 0.9f)) : null;
        if (trail is not null)
        {
            trail.FillAmount = 1f;
        }

        fill = FillBar(world, rect.Transform, "Fill", color);
        fill.FillAmount = 1f;
        var caption = Node(world, rect.Transform, "Name", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(190f, PlayerBarHeight));
        var label = Label(caption.GameObject, name, 40f, Text, TextAlignment.Left);
        label.ShrinkToFit = true;
        label.WordWrap = false;
        var numbers = Node(world, rect.Transform, "Value", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-14f, 0f), new Vector2(280f, PlayerBarHeight));
        value = Label(numbers.GameObject, string.Empty, 44f, Text, TextAlignment.Right);
        value.ShrinkToFit = true;
        value.WordWrap = false;
        return rect;
    }

    /// <summary>A red edge round the screen, deepest at the rim: shown and pulsing while health runs low.</summary>
    private static UILowHealthView LowHealthEdge(World world, Transform parent)
    {
        var edge = Fill(world, parent, "Low Health");
        var group = edge.GameObject.AddComponent<CanvasGroup>();
        var red = new Color(0.85f, 0.05f, 0.05f, 0.2f);
        foreach (var depth in (ReadOnlySpan<float>)[150f, 95f, 50f])
        {
            Image(Band(world, edge.Transform, "Top", 1f, 0f, depth).GameObject, red);
            Image(Band(world, edge.Transform, "Bottom", 0f, 0f, depth).GameObject, red);
            var left = world.CreateObject("Left", edge.Transform).AddComponent<RectTransform>();
            left.AnchorMin = Vector2.Zero;
            left.AnchorMax = new Vector2(0f, 1f);
            left.Pivot = new Vector2(0f, 0.5f);
            left.SizeDelta = new Vector2(depth, 0f);
            Image(left.GameObject, red);
            var right = world.CreateObject("Right", edge.Transform).AddComponent<RectTransform>();
            right.AnchorMin = new Vector2(1f, 0f);
            right.AnchorMax = Vector2.One;
            right.Pivot = new Vector2(1f, 0.5f);
            right.SizeDelta = new Vector2(depth, 0f);
            Image(right.GameObject, red);
        }

        edge.GameObject.SetActive(false);
        var view = parent.GameObject.AddComponent(new UILowHealthView { edge = edge.GameObject, group = group });
        view.Enabled = false;
        return view;
    }

    /// <summary>The coins picked up in this run, beside the clock, counting up as they arrive.</summary>
    private static void RunCoins(World world, Transform parent, GameContent content)
    {
        var box = Node(world, parent, "Run Coins", Vector2.One, Vector2.One, new Vector2(-172f, -40f), new Vector2(230f, 84f));
        Image(box.GameObject, Back);
        var icon = Node(world, box.Transform, "Icon", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(60f, 60f));
        Image(icon.GameObject, Color.White).Icon = HomeScene.CoinIcon;
        var amount = Node(world, box.Transform, "Amount", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(80f, 0f), new Vector2(140f, 80f));
        var label = Label(amount.GameObject, "0", 52f, Gold, TextAlignment.Left);
        label.ShrinkToFit = true;
        label.WordWrap = false;
        box.GameObject.AddComponent(new Delve.Engine.Animation.ClipPlayer { Clips = [HomeScene.Bump()], DefaultClip = "Bump" });
        box.GameObject.AddComponent(new Delve.Game.Ui.Home.UICurrencyView
        {
            data = content.Assets.Account,
            currencyType = eCurrencyType.InGameCoin,
            steps = content.Assets.Home.CurrencySteps,
            tmpAmount = label,
        });
    }

    /// <summary>Above the hero's bars: a spell's name, rank, cost, cooldown and what it does; it lets the pointer through.</summary>
    private static UISpellTipView SpellTip(World world, Transform parent)
    {
        var rect = Node(world, parent, "Spell Tip", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 420f), new Vector2(920f, 350f));
        Image(rect.GameObject, new Color(0.06f, 0.06f, 0.09f, 0.94f));
        var edge = Band(world, rect.Transform, "Edge", 1f, 0f, 6f);
        Image(edge.GameObject, Gold);
        var title = Node(world, rect.Transform, "Title", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -16f), new Vector2(860f, 64f));
        var titleText = Label(title.GameObject, string.Empty, 52f, Gold, TextAlignment.Left);
        titleText.ShrinkToFit = true;
        titleText.WordWrap = false;
        var facts = Node(world, rect.Transform, "Facts", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -84f), new Vector2(860f, 56f));
        var factsText = Label(facts.GameObject, string.Empty, 40f, Dim, TextAlignment.Left);
        factsText.ShrinkToFit = true;
        factsText.WordWrap = false;
        var text = Node(world, rect.Transform, "Description", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -146f), new Vector2(860f, 190f));
        var description = Label(text.GameObject, string.Empty, 40f, Text, TextAlignment.TopLeft);
        description.ShrinkToFit = true;
        rect.GameObject.SetActive(false);
        return parent.GameObject.AddComponent(new UISpellTipView { panel = rect.GameObject, rect = rect, title = titleText, facts = factsText, description = description });
    }

    /// <summary>The tutorial's dim behind the spell buttons, with its prompt; it lets the pointer through.</summary>
    private static GameObject TutorialOverlay(World world, Transform parent)
    {
        var overlay = Fill(world, parent, "Tutorial");
        Image(overlay.GameObject, new Color(0f, 0f, 0f, 0.55f));
        var prompt = Node(world, overlay.Transform, "Prompt", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 1280f), new Vector2(1000f, 180f));
        var promptText = Label(prompt.GameObject, TutorialPrompt, 60f, Gold);
        prompt.GameObject.AddComponent(new DeviceHint { Label = promptText, Keys = TutorialPrompt, Pad = TutorialPadPrompt });
        return overlay.GameObject;
    }

    /// <summary>A spell button: the icon, the cooldown sweep and the mana shade cut to the icon's shape, the rank, the key and the name below.</summary>
    public static Template<UIBtnSpellView> SpellButton() => new("Spell Button", root =>
    {
        var world = root.World;
        root.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 52f), SpellButtonSize);
        var button = root.AddComponent<Button>();
        // Held, it shows what the spell does instead of casting it.
        button.HoldTime = SpellHoldTime;
        var icon = Image(Fill(world, root.Transform, "Icon").GameObject, Color.White, catchesPointer: true);
        var cd = Shade(world, root.Transform, "Cooldown", new Color(0f, 0f, 0f, 0.62f));
        cd.FillAmount = 0f;
        var disable = Shade(world, root.Transform, "No Mana", new Color(0.1f, 0.15f, 0.45f, 0.6f));
        disable.FillAmount = 1f;
        disable.Enabled = false;
        // The rank and the key on dark pills at two corners, readable on any icon.
        var rank = Node(world, root.Transform, "Rank", Vector2.One, Vector2.One, new Vector2(6f, 6f), new Vector2(112f, 50f));
        Image(rank.GameObject, new Color(0f, 0f, 0f, 0.6f));
        var rankText = ChildLabel(world, rank.Transform, "Text", string.Empty, 32f, Gold);
        rankText.ShrinkToFit = true;
        rankText.WordWrap = false;
        var key = Node(world, root.Transform, "Key", Vector2.Zero, Vector2.Zero, new Vector2(-6f, 4f), new Vector2(100f, 50f));
        Image(key.GameObject, new Color(0f, 0f, 0f, 0.6f));
        // On the pill itself: a hint is found among the button's own children.
        var keyText = Label(key.GameObject, string.Empty, 30f, KeyColor);
        keyText.ShrinkToFit = true;
        keyText.WordWrap = false;
        // Below the button, as wide as its share of the row: a long name shrinks, then takes two lines.
        var name = Node(world, root.Transform, "Name", new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0f, -2f), new Vector2(SpellButtonSize.X + 40f, 112f));
        var nameText = Label(name.GameObject, string.Empty, 36f, Text, TextAlignment.Top);
        nameText.ShrinkToFit = true;
        root.AddComponent(new UIBtnSpellView
        {
            button = button,
            ImgIcon = icon,
            ImgCD = cd,
            ImgDisable = disable,
            tmpName = nameText,
            tmpRank = rankText,
            tmpKey = keyText,
        });
    });

    /// <summary>The tutorial's finger: a bobbing hand over the button's top edge, pointing down at it.</summary>
    public static Template Finger() => new("Finger", root =>
    {
        // Over the button's upper corner, clear of the bars above it.
        root.AddComponent<RectTransform>().Place(new Vector2(0.72f, 0.72f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110f, 110f));
        var image = root.AddComponent<Image>();
        image.RaycastTarget = false;
        image.Icon = new IconDescription(IconShape.Circle, Gold, new Color(0.45f, 0.3f, 0.05f), "\u261F", new Color(0.2f, 0.12f, 0.02f));
        root.AddComponent<UIFinger>();
    });

    /// <summary>Every enemy of the stage falls at once, as if the hero had fought them.</summary>
    private static void ClearStage()
    {
        if (SceneManager.ActiveStage is { } stage)
        {
            foreach (var enemy in stage.enemies.ToArray())
            {
                enemy.Health?.Hit(1e9f, eHitType.None, isCrit: false);
            }
        }
    }

    private static Image Shade(World world, Transform parent, string name, Color color)
    {
        var image = Image(Fill(world, parent, name).GameObject, color);
        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = 2;
        return image;
    }

    /// <summary>The developer's aids at the left edge, only with them switched on: a level-up, a way to lose the run at once, and one to clear the stage.</summary>
    private static (Button LevelUp, Button Lose, Button Clear) DebugButtons(World world, Transform parent)
    {
        Button Aid(string name, float y, string caption, string key, Action onClick)
        {
            var rect = Node(world, parent, name, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(28f, y), new Vector2(190f, 120f));
            return Button(world, rect, new Color(0.45f, 0.3f, 0.6f), caption, 44f, key, onClick, CaptionLift);
        }

        return (
            Aid("Level Up", 70f, "Lvl +", "L", static () => SceneManager.GameData?.LevelUpFromFakeBtn()),
            Aid("Lose", -70f, "Die", "K", static () => SceneManager.Player?.Health?.Hit(1e9f, eHitType.None, isCrit: false)),
            Aid("Clear", -210f, "Clear", "C", ClearStage));
    }
}
