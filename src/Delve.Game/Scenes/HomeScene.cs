using System.Numerics;
using Delve.Engine;
using Delve.Engine.Animation;
using Delve.Engine.Rendering;
using Delve.Engine.Ui;
using Delve.Game.Content;
using Delve.Game.Core;
using Delve.Game.Progress;
using Delve.Game.Ui.Home;
using Delve.Game.Ui.Run;
using static Delve.Game.Scenes.HomeWidgets;

namespace Delve.Game.Scenes;

/// <summary>
/// The home scene: the row of dungeons in 3D behind the dungeon panel, the hero panel with its
/// slots, stat bars and item window, the currency counters and the two tabs. Widgets hang on the
/// screen's edges and windows sit in its middle, so a wider screen only spreads them out.
/// </summary>
public static partial class HomeScene
{
    public const string Name = "Home";

    /// <summary>How wide the hero panel runs on a landscape screen.</summary>
    public const float WideColumn = 1800f;

    /// <summary>The coin beside the coin counter and beside every price.</summary>
    internal static readonly IconDescription CoinIcon = new(IconShape.Circle, new Color(0.95f, 0.75f, 0.2f), new Color(0.6f, 0.42f, 0.08f), "$", new Color(0.4f, 0.26f, 0.02f));

    /// <summary>Where the camera looks from: the row lies along x at depth 0.</summary>
    public static readonly Vector3 CameraPosition = new(0f, 5f, -24f);

    public static void Build(World world) => Build(world, new HomeSetup());

    public static void Build(World world, HomeSetup setup)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(setup);
        var content = GameScenes.Content(world);
        var look = content.Assets.Home;
        var account = content.Assets.Account;
        var active = setup.Active ?? content.Assets.Active;

        content.HomeRender.ApplyTo(world);
        // The camera comes first: the row reads it when it sets itself up.
        Camera(world, content.HomeRender);
        var slider = Row(world, look, active, setup.Dungeons ?? ContentDungeons(content));
        var hero = content.Templates.Hero.Instantiate(world, Vector3.Zero, Quaternion.Identity);
        var heroObj = HeroFigure(world, content);
        world.CreateObject("HomeManager").AddComponent(new HomeManager
        {
            hero = hero,
            accountData = account,
            active = active,
            dungeonSlider = slider,
        });

        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>().Stretch();
        var root = Fill(world, canvas.Transform, "Home UI");
        var ui = new HomeUiManager { hudPrefab = Message(), rarityColors = look.RarityColors, look = look };

        var dungeons = DungeonPanel(world, root.Transform, slider, out var playButton);
        var heroPanel = HeroPanel(world, root.Transform, look, account, heroObj, out var closeButton);
        // A landscape screen spreads the hero's slots and bars out round the figure.
        var column = heroPanel.GetComponent<RectTransform>()!;
        root.GameObject.AddComponent<WideLayout>().Add(column, Placement.Of(column) with { Size = new Vector2(WideColumn, 0f) });
        var shop = world.CreateObject("Shop", root.Transform);
        shop.AddComponent<RectTransform>().Stretch();
        shop.SetActive(false);
        Currencies(world, root.Transform, look, account);
        var (dungeonsTab, heroTab) = Tabs(world, root.Transform, ui);
        var optionsButton = OptionsButton(world, root.Transform);
        // Made last, the options draw over everything else at home.
        var options = OptionsWindow.Build(world, root.Transform);
        optionsButton.OnClick += options.Show;
        ui.focusScope = root.GameObject.AddComponent(new FocusScope { First = playButton });
        ui.dungeonsPnl = dungeons;
        ui.heroPnl = heroPanel;
        ui.shop = shop.Transform;
        ui.dungeonsTab = dungeonsTab.GetComponent<Image>();
        ui.heroTab = heroTab.GetComponent<Image>();
        ui.dungeonsFocus = playButton;
        ui.heroFocus = heroPanel.slotHead?.GetComponent<Button>();
        root.GameObject.AddComponent(ui);
        root.GameObject.AddComponent(new DungeonRowInput { slider = slider });
        root.GameObject.AddComponent(new HomeKeys
        {
            slider = slider,
            playButton = playButton,
            dungeonsTab = dungeonsTab,
            heroTab = heroTab,
            closeButton = closeButton,
            itemWindow = heroPanel.itemViewWindow,
            ui = ui,
            optionsButton = optionsButton,
            options = options,
        });
    }

    /// <summary>The options, at the top between the two counters.</summary>
    private static Button OptionsButton(World world, Transform parent)
    {
        var rect = Node(world, parent, "Options Button", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -28f), new Vector2(240f, 96f));
        return Button(world, rect, ButtonColor, "Options", 44f, "O", static () => { }, captionLift: 12f, pad: "Start");
    }

    /// <summary>The dungeons of the content, in row order.</summary>
    private static IReadOnlyList<DungeonData> ContentDungeons(GameContent content) => content.Assets.Dungeons;

    private static void Camera(World world, SceneRender render)
    {
        var o = world.CreateObject("Main Camera");
        o.Transform.Position = CameraPosition;
        o.Transform.LookAt(new Vector3(0f, 1.4f, 0f));
        var cam = o.AddComponent<Camera>();
        render.ApplyTo(cam);
        cam.FieldOfView = 40f;
    }

    /// <summary>The row: one small keep per dungeon under the moving row object.</summary>
    private static DungeonSlider Row(World world, HomeLook look, ActiveData active, IReadOnlyList<DungeonData> dungeons)
    {
        var o = world.CreateObject("DungeonSlider");
        var row = world.CreateObject("Row", o.Transform);
        foreach (var data in dungeons)
        {
            var d = world.CreateObject("Dungeon " + data.dungeonName, row.Transform);
            d.AddComponent(new Dungeon { data = data });
            var model = world.CreateObject("Model", d.Transform);
            model.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.35f);
            DungeonModel.Build(model, data);
        }

        return o.AddComponent(new DungeonSlider { xDist = look.XDist, speed = look.Speed, slider = row.Transform, active = active });
    }

    /// <summary>The hero's figure, standing in front of the row's place, shown with the hero panel.</summary>
    private static GameObject HeroFigure(World world, GameContent content)
    {
        var at = new Vector3(0f, 0.3f, -7f);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * 0.92f);
        var figure = content.Templates.HeroModel is { } model
            ? world.Instantiate(model, at, turn)
            : world.CreateObject("Hero Model");
        figure.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
        figure.Name = "Hero Model";
        return figure;
    }

    /// <summary>A home message: text that rises from just above the screen centre and fades.</summary>
    public static Template<HUD2dTmp> Message() => new("Message", root =>
    {
        root.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 100f));
        var label = root.AddComponent<Label>();
        label.FontSize = 64f;
        label.Color = new Color(1f, 0.85f, 0.4f);
        root.AddComponent(new HUD2dTmp { lifeTime = 1.6f, speed = 2f, height = 220f, offsetY = 160f });
    });

    /// <summary>Nothing in the game earns or spends gems yet: a counter that never changes is left off the screen.</summary>
    public const bool GemsInPlay = false;

    private static void Currencies(World world, Transform parent, HomeLook look, AccountData account)
    {
        Counter(world, parent, "Coins", new Vector2(0f, 1f), new Vector2(28f, -28f), CoinIcon, eCurrencyType.Coin, look, account, withGain: true);
        var gems = Counter(world, parent, "Gems", new Vector2(1f, 1f), new Vector2(-28f, -28f), new IconDescription(IconShape.Diamond, new Color(0.4f, 0.85f, 0.95f), new Color(0.15f, 0.45f, 0.6f)), eCurrencyType.Gem, look, account, withGain: false);
        gems.SetActive(GemsInPlay);
    }

    private static GameObject Counter(World world, Transform parent, string name, Vector2 corner, Vector2 offset, IconDescription icon, eCurrencyType type, HomeLook look, AccountData account, bool withGain)
    {
        var box = Node(world, parent, name, corner, corner, offset, new Vector2(360f, 96f));
        Image(box.GameObject, new Color(0f, 0f, 0f, 0.45f));
        var iconRect = Node(world, box.Transform, "Icon", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(72f, 72f));
        Image(iconRect.GameObject, Color.White).Icon = icon;
        var amount = Node(world, box.Transform, "Amount", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(100f, 0f), new Vector2(250f, 80f));
        var label = Label(amount.GameObject, "0", 58f, Text, TextAlignment.Left);
        label.ShrinkToFit = true;
        label.WordWrap = false;
        Label? gain = null;
        if (withGain)
        {
            // Below the box, so it never runs into the amount.
            var at = Node(world, box.Transform, "Gain", new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(20f, -6f), new Vector2(320f, 60f));
            gain = Label(at.GameObject, string.Empty, 46f, new Color(1f, 0.85f, 0.4f), TextAlignment.Left);
            gain.ShrinkToFit = true;
            gain.WordWrap = false;
            gain.Outline = true;
            at.GameObject.SetActive(false);
        }

        box.GameObject.AddComponent(new ClipPlayer { Clips = [Bump()], DefaultClip = "Bump" });
        box.GameObject.AddComponent(new UICurrencyView { data = account, currencyType = type, steps = look.CurrencySteps, tmpAmount = label, tmpGain = gain });
        return box.GameObject;
    }

    /// <summary>The counter's pulse on each change: its number swells a little and settles.</summary>
    internal static AnimationClip Bump()
    {
        var size = new FloatCurve { Name = UICurrencyView.SizeCurve };
        size.Keys.Add(new CurveKey { Time = 0f, Value = 1.18f });
        size.Keys.Add(new CurveKey { Time = 0.3f, Value = 1f });
        var clip = new AnimationClip { Name = "Bump", Length = 0.3f };
        clip.Curves.Add(size);
        return clip;
    }

    private static (Button Dungeons, Button Hero) Tabs(World world, Transform parent, HomeUiManager ui)
    {
        var band = Band(world, parent, "Tabs", 0f, 0f, 170f);
        Image(band.GameObject, new Color(0f, 0f, 0f, 0.5f), catchesPointer: true);
        var left = world.CreateObject("Dungeons Tab", band.Transform).AddComponent<RectTransform>();
        left.AnchorMin = Vector2.Zero;
        left.AnchorMax = new Vector2(0.5f, 1f);
        left.SizeDelta = new Vector2(-36f, -36f);
        var right = world.CreateObject("Hero Tab", band.Transform).AddComponent<RectTransform>();
        right.AnchorMin = new Vector2(0.5f, 0f);
        right.AnchorMax = Vector2.One;
        right.SizeDelta = new Vector2(-36f, -36f);
        return (Button(world, left, ButtonColor, "Dungeons", 54f, "Tab", ui.ShowDungeons, pad: "LT"), Button(world, right, ButtonColor, "Hero", 54f, "Tab", ui.ShowUpgrade, pad: "RT"));
    }
}
