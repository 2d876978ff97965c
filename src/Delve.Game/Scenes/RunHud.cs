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
        ui.floorProgressView = FloorBox(world, hud);
        Clock(world, hud);
        var pause = Node(world, hud, "Pause Button", Vector2.One, Vector2.One, new Vector2(-28f, -28f), new Vector2(124f, 124f));
        var pauseButton = Button(world, pause, WindowButtonColor, "II", 60f, "Esc", ui.ShowPauseWindo, CaptionLift, pad: "Start");
        ui.xpBar = XpBar(world, hud);

        var overlay = TutorialOverlay(world, hud);
        ui.manaBar = ManaBar(world, hud);
        var spells = Node(world, hud, "Spells", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 56f), new Vector2(1040f, 260f));
        ui.btnParent = spells.Transform;
        ui.btnPrefab = SpellButton();
        Button? levelUp = null, lose = null;
        if (ProgramRun.Of(world).Debug)
        {
            (levelUp, lose) = DebugButtons(world, hud);
        }

        var windows = CanvasRoot(world, "Windows", 2);
        ui.perks = PerkWindow(world, windows, content);
        ui.pauseWindow = PauseWindow(world, windows, content, out var close, out var tryAgain, out var home, out var optionsButton);
        // Made last, the options draw over the pause window they open from.
        var options = OptionsWindow.Build(world, windows);
        optionsButton.OnClick += options.Show;
        ui.GameObject.AddComponent(new RunKeys
        {
            perks = ui.perks,
            pauseWindow = ui.pauseWindow,
            pauseButton = pauseButton,
            closeButton = close,
            tryAgainButton = tryAgain,
            homeButton = home,
            levelUpButton = levelUp,
            loseButton = lose,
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

    private static UIBarView ManaBar(World world, Transform parent)
    {
        var box = Node(world, parent, "Mana", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 326f), new Vector2(980f, 34f));
        return box.GameObject.AddComponent(new UIBarView { imgBar = Bar(world, box, ManaColor) });
    }

    /// <summary>The tutorial's dim behind the spell buttons, with its prompt; it lets the pointer through.</summary>
    private static GameObject TutorialOverlay(World world, Transform parent)
    {
        var overlay = Fill(world, parent, "Tutorial");
        Image(overlay.GameObject, new Color(0f, 0f, 0f, 0.55f));
        var prompt = Node(world, overlay.Transform, "Prompt", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 560f), new Vector2(1000f, 180f));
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
        var icon = Image(Fill(world, root.Transform, "Icon").GameObject, Color.White, catchesPointer: true);
        var cd = Shade(world, root.Transform, "Cooldown", new Color(0f, 0f, 0f, 0.62f));
        cd.FillAmount = 0f;
        var disable = Shade(world, root.Transform, "No Mana", new Color(0.1f, 0.15f, 0.45f, 0.6f));
        disable.FillAmount = 1f;
        disable.Enabled = false;
        var rank = Node(world, root.Transform, "Rank", Vector2.One, Vector2.One, new Vector2(-6f, -4f), new Vector2(120f, 40f));
        var rankText = Label(rank.GameObject, string.Empty, 30f, Gold, TextAlignment.TopRight);
        var key = Node(world, root.Transform, "Key", Vector2.Zero, Vector2.Zero, new Vector2(8f, 4f), new Vector2(120f, 36f));
        var keyText = Label(key.GameObject, string.Empty, 28f, Text, TextAlignment.BottomLeft);
        var name = Node(world, root.Transform, "Name", new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0f, -2f), new Vector2(SpellButtonSize.X + 40f, 44f));
        var nameText = Label(name.GameObject, string.Empty, 34f, Text);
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
        root.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0f), new Vector2(0f, -30f), new Vector2(140f, 140f));
        var image = root.AddComponent<Image>();
        image.RaycastTarget = false;
        image.Icon = new IconDescription(IconShape.Circle, Gold, new Color(0.45f, 0.3f, 0.05f), "\u261F", new Color(0.2f, 0.12f, 0.02f));
        root.AddComponent<UIFinger>();
    });

    private static Image Shade(World world, Transform parent, string name, Color color)
    {
        var image = Image(Fill(world, parent, name).GameObject, color);
        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = 2;
        return image;
    }

    /// <summary>The developer's aids at the left edge, only with them switched on: a level-up, and a way to lose the run at once.</summary>
    private static (Button LevelUp, Button Lose) DebugButtons(World world, Transform parent)
    {
        Button Aid(string name, float y, string caption, string key, Action onClick)
        {
            var rect = Node(world, parent, name, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(28f, y), new Vector2(190f, 120f));
            return Button(world, rect, new Color(0.45f, 0.3f, 0.6f), caption, 44f, key, onClick, CaptionLift);
        }

        return (
            Aid("Level Up", 70f, "Lvl +", "L", static () => SceneManager.GameData?.LevelUpFromFakeBtn()),
            Aid("Lose", -70f, "Die", "K", static () => SceneManager.Player?.Health?.Hit(1e9f, eHitType.Physical, isCrit: false)));
    }
}
