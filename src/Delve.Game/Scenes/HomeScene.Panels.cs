/*
 * Builds the home scene's dungeon panel and hero panel as trees of objects, and attaches to each
 * the view component that holds the labels, images and slots it drives. Both panel methods return
 * their view and hand one button out to the caller, play for the dungeons and close for the item
 * window. HeroPanel makes the stat bars first, since the hero view and the item window share that
 * one stats view, then the slots, then the window. Tile serves the hero's slots and the window's
 * item list, with flags choosing the lock and the name.
 */
using System.Numerics;
using Delve.Engine;
using Delve.Engine.Ui;
using Delve.Game.Content;
using Delve.Game.Core;
using Delve.Game.Progress;
using Delve.Game.Ui.Home;
using static Delve.Game.Scenes.HomeWidgets;

namespace Delve.Game.Scenes;

public static partial class HomeScene
{
    /// <summary>
    /// Width and height of a hero slot, from which the name caption takes its width too. The rows
    /// in HeroPanel stand a fixed 228 apart, so a larger slot eats into the 58 left below it for
    /// the caption.
    /// </summary>
    public const float SlotSize = 170f;

    /// <summary>
    /// Shared by the dungeon's lock plate and the cover over a hero slot; at 0.92 alpha a trace of
    /// the slot still shows through.
    /// </summary>
    private static readonly Color LockColor = new(0.16f, 0.14f, 0.16f, 0.92f);

    /// <summary>The selection ring of the item list: a mint that no rarity's frame uses.</summary>
    public static readonly Color SelectionColor = new(0.24f, 0.92f, 0.64f);

    /// <summary>
    /// Used for the tick on a worn list item and, at 0.3 alpha, for the item window's "Equipped"
    /// plate, so a change here recolours both.
    /// </summary>
    public static readonly Color WornColor = new(0.3f, 0.8f, 0.4f);

    /// <summary>
    /// Static fields are set in the order they are written, so WornColor has to stay above this
    /// line: placed below, it would still hold its default value when the icon is made.
    /// </summary>
    private static readonly IconDescription WornIcon = new(IconShape.Circle, WornColor, new Color(0.05f, 0.2f, 0.08f), "\u2713", Color.White);

    /// <summary>The dungeon panel: the name at the top, an arrow at each side, play (or the lock) at the bottom.</summary>
    private static UIDungeonsView DungeonPanel(World world, Transform parent, DungeonSlider slider, out Button playButton)
    {
        var panel = Fill(world, parent, "Dungeon Panel");
        // The three top items hang from their upper edges and stack downwards: the name takes 170
        // to 290 below the panel's top, the level 290 to 354, and the "New" mark starts at 364. A
        // taller name means moving the other two.
        var name = Node(world, panel.Transform, "Dungeon Name", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(960f, 120f));
        var nameLabel = Label(name.GameObject, string.Empty, 80f, Text);
        nameLabel.ShrinkToFit = true;
        // With wrapping off, a long dungeon name shrinks on its single line instead of growing
        // down into the level label.
        nameLabel.WordWrap = false;
        var levelRect = Node(world, panel.Transform, "Dungeon Level", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -290f), new Vector2(900f, 64f));
        var levelLabel = Label(levelRect.GameObject, string.Empty, 44f, Dim);
        levelLabel.ShrinkToFit = true;
        var newRect = Node(world, panel.Transform, "New", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -364f), new Vector2(180f, 64f));
        Image(newRect.GameObject, new Color(0.85f, 0.62f, 0.12f));
        ChildLabel(world, newRect.Transform, "Text", "New", 44f, Text).ShrinkToFit = true;
        // Starts hidden; the view gets the whole object as newMark, so plate and text are switched
        // together.
        newRect.GameObject.SetActive(false);
        HeroXp(world, panel.Transform);

        // The lambda reads slider.index when the arrow is pressed, not when it is built, so each
        // press steps from wherever the row stands by then. The step goes through the Index
        // property rather than the field.
        var back = Arrow(world, panel.Transform, "Back", 0f, "<", "A", "LB", () => slider.Index = slider.index - 1);
        var next = Arrow(world, panel.Transform, "Next", 1f, ">", "D", "RB", () => slider.Index = slider.index + 1);

        // Lock and play share the same anchor and the same 230 offset from the bottom. The view
        // holds both, so it can put one in the other's place.
        var lockRect = Node(world, panel.Transform, "Lock", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 230f), new Vector2(640f, 150f));
        var lockImg = Image(lockRect.GameObject, LockColor);
        var lockIcon = Node(world, lockRect.Transform, "Mark", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(100f, 100f));
        Image(lockIcon.GameObject, Color.White).Icon = new IconDescription(IconShape.RoundedSquare, new Color(0.45f, 0.42f, 0.4f), new Color(0.75f, 0.7f, 0.62f), "\u00D7", new Color(0.95f, 0.9f, 0.85f));
        // The text keeps to the plate right of the mark, wrapping rather than running over it.
        var lockText = ChildLabel(world, lockRect.Transform, "Text", "Locked: finish the one before", 40f, Text, TextAlignment.Center, 0f);
        lockText.ShrinkToFit = true;
        // The negative width is relative to the plate: 640 - 150 leaves 490. Shifted right by 62,
        // the text runs from 137 to 627, clear of the mark, which ends at 24 + 100 = 124, and 13
        // short of the right edge.
        lockText.RectTransform.SizeDelta = new Vector2(-150f, -16f);
        lockText.RectTransform.AnchoredPosition = new Vector2(62f, 0f);

        var play = Node(world, panel.Transform, "Play", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 230f), new Vector2(560f, 150f));
        // The view takes play's object before Button fills it in below; that works because the
        // button is added to this same object.
        var view = panel.GameObject.AddComponent(new UIDungeonsView
        {
            DungeonName = nameLabel,
            slider = slider,
            nextImg = next,
            backImg = back,
            lockImg = lockImg,
            plyBtn = play.GameObject,
            levelTmp = levelLabel,
            newMark = newRect.GameObject,
        });
        // HomeManager.me is looked up at the press, so the panel can be built before a manager
        // exists; with none, the press does nothing.
        playButton = Button(world, play, PlayColor, "Play", 70f, "Enter", () => HomeManager.me?.GoToGame());
        return view;
    }

    /// <summary>Top right, where no gem counter stands: the hero's level and progress, filling as a run's experience arrives.</summary>
    private static void HeroXp(World world, Transform parent)
    {
        var box = Node(world, parent, "Hero Experience", Vector2.One, Vector2.One, new Vector2(-28f, -28f), new Vector2(360f, 96f));
        Image(box.GameObject, new Color(0f, 0f, 0f, 0.45f));
        var level = Node(world, box.Transform, "Level", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -4f), new Vector2(330f, 56f));
        var levelLabel = Label(level.GameObject, string.Empty, 44f, Text);
        levelLabel.ShrinkToFit = true;
        var bar = Node(world, box.Transform, "Bar", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 12f), new Vector2(320f, 22f));
        var fill = Bar(world, bar, new Color(0.55f, 0.4f, 0.95f));
        // Anchored to the box's lower edge but held by its own upper edge, so the gain text hangs
        // 6 below the box instead of covering the bar.
        var at = Node(world, box.Transform, "Gain", new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(-10f, -6f), new Vector2(340f, 60f));
        var gain = Label(at.GameObject, string.Empty, 46f, new Color(0.75f, 0.6f, 1f), TextAlignment.Right);
        gain.ShrinkToFit = true;
        gain.WordWrap = false;
        gain.Outline = true;
        at.GameObject.SetActive(false);
        // The view sits on the box, which stays active, while the gain label it controls starts
        // switched off. It is not returned, so callers reach it only through the object tree.
        box.GameObject.AddComponent(new UIHeroXpView { levelTmp = levelLabel, fill = fill, gainTmp = gain });
    }

    /// <summary>An arrow at one side of the screen, halfway up the row; it moves the row as a tap on that side does.</summary>
    private static Image Arrow(World world, Transform parent, string name, float side, string glyph, string key, string pad, Action onClick)
    {
        // The side is both anchor and pivot: 0 holds the arrow by its left edge, 24 in from the
        // left, and 1 mirrors that on the right. The exact comparison with 0f holds because the
        // callers pass the literals 0f and 1f.
        var rect = Node(world, parent, name, new Vector2(side, 0.5f), new Vector2(side, 0.5f), new Vector2(side == 0f ? 24f : -24f, 120f), new Vector2(130f, 170f));
        var button = Button(world, rect, new Color(0f, 0f, 0f, 0.35f), string.Empty, 0f, key, onClick, pad: pad);
        // The glyph is a label of its own, since the button's caption is left empty, so it can be
        // sized and lifted by 14 separately.
        ChildLabel(world, rect.Transform, "Glyph", glyph, 110f, Text).RectTransform.AnchoredPosition = new Vector2(0f, 14f);
        // Relies on Button putting its Image on the rect's own object; the view keeps this image,
        // not the button, for each arrow.
        return button.GetComponent<Image>()!;
    }

    /// <summary>The hero panel: level at the top, four slots down each side of the figure, the stat bars at the bottom, the item window over the middle.</summary>
    private static UIHeroView HeroPanel(World world, Transform parent, HomeLook look, AccountData account, GameObject heroObj, out Button closeButton)
    {
        var panel = Column(world, parent, "Hero Panel");
        // The block is 160 high: the number ends 44 + 80 = 124 from its top and the bar fills the
        // last 30, from 130 on, which leaves 6 between them.
        var level = Node(world, panel.Transform, "Level", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -140f), new Vector2(620f, 160f));
        ChildLabel(world, level.Transform, "Caption", "Hero level", 40f, Dim, TextAlignment.Top);
        var levelNumber = Node(world, level.Transform, "Number", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -44f), new Vector2(300f, 80f));
        var levelTmp = Label(levelNumber.GameObject, "0", 72f, Text);
        var bar = Node(world, level.Transform, "Bar", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(600f, 30f));
        var levelFill = Bar(world, bar, new Color(0.55f, 0.4f, 0.95f));

        var stats = StatsView(world, panel.Transform);
        // Declared before the slots so that their click handlers can capture the variable. They
        // see the window once it is assigned after the loop; until then the null check makes a
        // click do nothing.
        UIItemViewWin? window = null;
        // Kept as a plain object while the slots and the window are filled in, and attached to the
        // panel only at the end, when its fields are complete.
        var view = new UIHeroView
        {
            levelBarFill = levelFill,
            levelTmp = levelTmp,
            statsView = stats,
            heroObj = heroObj,
        };

        // Left column from the top: head, shoulders, body, hands; right: neck, ring, boots, weapon.
        (eSlotType Kind, float Side, int Row)[] places =
        [
            (eSlotType.Head, 0f, 0), (eSlotType.Shoulder, 0f, 1), (eSlotType.Body, 0f, 2), (eSlotType.Hands, 0f, 3),
            (eSlotType.Neck, 1f, 0), (eSlotType.Ring, 1f, 1), (eSlotType.Boots, 1f, 2), (eSlotType.Weapon, 1f, 3),
        ];
        foreach (var (kind, side, row) in places)
        {
            // Row centres fall at 490, 262, 34 and -194 from the middle. A step of 228 less the
            // 170 slot leaves 58, enough for the caption, which reaches 54 below the slot.
            var rect = Node(world, panel.Transform, kind + " Slot", new Vector2(side, 0.5f), new Vector2(side, 0.5f), new Vector2(side == 0f ? 30f : -30f, 490f - (row * 228f)), new Vector2(SlotSize, SlotSize));
            var slot = Tile(world, rect, kind, look.RequireLevel(kind), withLock: true, withName: true);
            // The slot is a new variable in each pass, so a click opens the window for its own
            // slot and not for the last one made.
            rect.GameObject.AddComponent<Button>().OnClick += () => window?.ShowWindow(slot);
            switch (kind)
            {
                case eSlotType.Head: view.slotHead = slot; break;
                case eSlotType.Shoulder: view.slotShoulder = slot; break;
                case eSlotType.Body: view.slotBody = slot; break;
                case eSlotType.Hands: view.slotHands = slot; break;
                case eSlotType.Neck: view.slotNeck = slot; break;
                case eSlotType.Ring: view.slotRing = slot; break;
                case eSlotType.Boots: view.slotBoots = slot; break;
                // Weapon is the one kind in the list without a case. Another kind added to the
                // list needs its own case, or it would overwrite the weapon slot here.
                default: view.slotWeapon = slot; break;
            }
        }

        // Made last, the window draws over the slots.
        window = ItemWindow(world, panel.Transform, look, account, stats, out closeButton);
        view.itemViewWindow = window;
        return panel.GameObject.AddComponent(view);
    }

    /// <summary>A slot tile: the rarity frame, the icon, the craft overlay, the selection ring and, for hero slots, the lock.</summary>
    private static UISlotView Tile(World world, RectTransform rect, eSlotType kind, int requireLevel, bool withLock, bool withName)
    {
        // Children draw in order: the halo behind the frame, then the frame, the icon and the overlays.
        var select = Image(Fill(world, rect.Transform, "Selected", -10f).GameObject, SelectionColor);
        // Only the image is switched off, so the halo keeps its place behind the frame and can be
        // turned on without changing the drawing order.
        select.Enabled = false;
        var frame = Image(Fill(world, rect.Transform, "Frame").GameObject, Color.White);
        // Inset by 8, this dark square leaves just a border of the frame visible, and that border
        // carries the rarity colour. The icon, inset by 18, keeps a further 10 of dark around it.
        Image(Fill(world, rect.Transform, "Inner", 8f).GameObject, new Color(0.1f, 0.1f, 0.13f));
        var icon = Image(Fill(world, rect.Transform, "Icon", 18f).GameObject, Color.White);
        icon.Enabled = false;
        var craft = Image(Fill(world, rect.Transform, "Craft", 8f).GameObject, new Color(0.05f, 0.05f, 0.07f, 0.62f));
        craft.Enabled = false;
        ChildLabel(world, craft.Transform, "Text", "Craft", 34f, Text, TextAlignment.Bottom, 10f);
        Label? name = null;
        if (withName)
        {
            // Hangs 2 below the tile and is 50 wider than a slot, so it sticks out 25 on each
            // side. At 52 high it ends 54 below the slot, just short of the next row.
            var caption = Node(world, rect.Transform, "Name", new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0f, -2f), new Vector2(SlotSize + 50f, 52f));
            name = Label(caption.GameObject, kind.ToString(), 32f, Dim, TextAlignment.Top);
            name.ShrinkToFit = true;
            name.WordWrap = false;
        }

        Image? worn = null;
        // A tile has either the tick or the lock, never both, so whoever uses the view must expect
        // one of wornImg and lockImg to be null.
        if (!withLock)
        {
            // The list's worn item: a tick in the corner (the hero's slots wear theirs by definition).
            var mark = Node(world, rect.Transform, "Worn", Vector2.One, Vector2.One, new Vector2(-2f, -2f), new Vector2(58f, 58f));
            worn = Image(mark.GameObject, Color.White);
            worn.Icon = WornIcon;
            worn.Enabled = false;
        }

        Image? lockImg = null;
        if (withLock)
        {
            lockImg = Image(Fill(world, rect.Transform, "Lock").GameObject, LockColor);
            ChildLabel(world, lockImg.Transform, "Level", "Lv " + requireLevel.ToString(System.Globalization.CultureInfo.InvariantCulture), 40f, Dim);
            // The whole object is switched off, which takes the level text along with the cover.
            lockImg.GameObject.SetActive(false);
        }

        return rect.GameObject.AddComponent(new UISlotView
        {
            requireLevel = requireLevel,
            slotType = kind,
            iconImg = icon,
            craftImg = craft,
            frameImg = frame,
            lockImg = lockImg,
            SelectImg = select,
            nameTmp = name,
            wornImg = worn,
        });
    }

    /// <summary>Five stat bars along the bottom, above the tabs.</summary>
    private static UIHeroStatsView StatsView(World world, Transform parent)
    {
        var box = Band(world, parent, "Stats", 0f, 190f, 330f, 40f);
        Image(box.GameObject, new Color(0f, 0f, 0f, 0.4f), catchesPointer: true);
        var view = box.GameObject.AddComponent<UIHeroStatsView>();
        (string Name, Color Color)[] bars =
        [
            ("Health", new Color(0.85f, 0.25f, 0.25f)),
            ("Mana", new Color(0.3f, 0.5f, 0.95f)),
            ("Armor", new Color(0.7f, 0.7f, 0.72f)),
            ("Resist", new Color(0.6f, 0.4f, 0.85f)),
            ("Power", new Color(0.95f, 0.6f, 0.2f)),
        ];
        // Filled in the order of the bars table; the assignments after the loop depend on that
        // order.
        var made = new UIStatView[bars.Length];
        for (var i = 0; i < bars.Length; i++)
        {
            // Rows start 16 from the top and step by 62: the fifth starts at 264 and ends at 316,
            // inside the box's 330. A sixth would need a taller box.
            var row = Band(world, box.Transform, bars[i].Name, 1f, -16f - (i * 62f), 52f, 16f);
            var caption = Node(world, row.Transform, "Name", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(200f, 52f));
            Label(caption.GameObject, bars[i].Name, 38f, Text, TextAlignment.Left);
            var track = world.CreateObject("Bar", row.Transform).AddComponent<RectTransform>();
            track.AnchorMin = Vector2.Zero;
            track.AnchorMax = Vector2.One;
            track.Pivot = new Vector2(1f, 0.5f);
            // Stretched over the row, then made 210 narrower and held at the right edge, which
            // leaves the left free for the 200 wide caption. The height becomes 52 - 12 = 40.
            track.SizeDelta = new Vector2(-210f, -12f);
            track.AnchoredPosition = new Vector2(0f, 0f);
            Image(track.GameObject, BarBack);
            // Gain and loss are made before the fill and so are drawn under it: they show only
            // where they reach past the fill's end.
            var gain = FillBar(world, track.Transform, "Gain", new Color(0.35f, 0.9f, 0.4f));
            var loss = FillBar(world, track.Transform, "Loss", new Color(0.95f, 0.3f, 0.25f));
            var fill = FillBar(world, track.Transform, "Fill", bars[i].Color);
            made[i] = row.GameObject.AddComponent(new UIStatView { buff = gain, debuf = loss, fill = fill });
        }

        // Matched by position with the bars table: swapping two rows there without swapping them
        // here would feed one stat into another's bar.
        view.statHealth = made[0];
        view.statMana = made[1];
        view.statArmor = made[2];
        view.statReist = made[3];
        view.statPower = made[4];
        return view;
    }
}
