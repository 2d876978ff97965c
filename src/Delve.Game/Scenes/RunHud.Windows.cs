/*
 * Builds the run's three full-screen windows as widget trees: the perk choice, the pause and
 * game-over window, and the results of a cleared dungeon. Each builder makes a root holding the
 * window's view and, under it, the parts that get hidden, so the view's own object stays active
 * while its window is off. The labels, buttons and groups are handed to that view, which is
 * returned, and buttons the caller needs go out as out parameters. Both end-of-run windows share
 * Results for their rows and WindowButton for their buttons, and their heights are worked out from
 * ResultNames and ResultRow. GearToImprove is the only game rule here; the pause window's view
 * gets it as a callback.
 */
using System.Globalization;
using System.Numerics;
using Delve.Engine;
using Delve.Engine.Ui;
using Delve.Game.Content;
using Delve.Game.Core;
using Delve.Game.Progress;
using Delve.Game.Run;
using Delve.Game.Ui.Run;
using static Delve.Game.Scenes.HomeWidgets;

namespace Delve.Game.Scenes;

public static partial class RunHud
{
    /// <summary>
    /// The card positions are laid out for three: with a step of 350 the stack reaches from 490
    /// above the screen's centre to 530 below it, and the title's lower edge is at 585. Another
    /// count needs new offsets in PerkCard.
    /// </summary>
    public const int PerkCards = 3;

    public static readonly Vector2 PerkCardSize = new(960f, 320f);

    private static readonly Color Dimmer = new(0f, 0f, 0f, 0.68f);

    /// <summary>The perk window: a dim over the run and three large cards down the middle.</summary>
    private static UIPerksView PerkWindow(World world, Transform parent, GameContent content)
    {
        var root = Fill(world, parent, "Perks");
        var window = Fill(world, root.Transform, "Window");
        Image(window.GameObject, Dimmer, catchesPointer: true);
        var title = Node(world, window.Transform, "Title", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 640f), new Vector2(960f, 110f));
        Label(title.GameObject, "Choose a perk", 76f, Gold);
        var cards = new UIBtnPerkView[PerkCards];
        for (var i = 0; i < PerkCards; i++)
        {
            cards[i] = PerkCard(world, window.Transform, i);
        }

        // A press meant for the fight must not take a card unread.
        var guard = window.GameObject.AddComponent<PressGuard>();
        // The lit card is the focus the gamepad moves; no ring over it.
        window.GameObject.AddComponent(new FocusScope { ShowsRing = false });
        window.GameObject.SetActive(false);
        // The perks are spread into a new collection, so adding to or removing from the view's own
        // leaves the content's untouched. The buttons keep their index order, which is also the
        // order of their key texts.
        return root.GameObject.AddComponent(new UIPerksView { perks = [.. content.Assets.Perks], btns = cards, window = window.GameObject, guard = guard });
    }

    private static UIBtnPerkView PerkCard(World world, Transform parent, int index)
    {
        // Cards are placed by their centres, 350 apart for a height of 320, which leaves a gap of
        // 30. Index 0 sits at 330, index 1 at -20 and index 2 at -370. The object's name counts
        // from 1, the index from 0.
        var rect = Node(world, parent, "Perk " + (index + 1).ToString(CultureInfo.InvariantCulture), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 330f - (index * 350f)), PerkCardSize);
        // The halo comes first so the plate draws over it.
        var selected = Image(Fill(world, rect.Transform, "Selected", -8f).GameObject, Gold);
        // The plate hides all of the halo but the 8 pixels that reach past it on each side, which
        // show as a gold rim. The plate also catches the pointer, since the card object that
        // carries the button has no image of its own.
        Image(Fill(world, rect.Transform, "Plate").GameObject, PanelColor, catchesPointer: true);
        var button = rect.GameObject.AddComponent<Button>();
        var icon = Node(world, rect.Transform, "Icon", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(210f, 210f));
        var iconImage = Image(icon.GameObject, Color.White);
        var name = Node(world, rect.Transform, "Name", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(270f, -24f), new Vector2(460f, 72f));
        var nameText = Label(name.GameObject, string.Empty, 58f, Text, TextAlignment.Left);
        // Measured from the right edge, the rank takes 730 to 930 of the card's 960. The name runs
        // from 270 to 730, so widening either one makes them overlap.
        var rank = Node(world, rect.Transform, "Rank", Vector2.One, Vector2.One, new Vector2(-30f, -32f), new Vector2(200f, 56f));
        var rankText = Label(rank.GameObject, string.Empty, 42f, Gold, TextAlignment.Right);
        var text = Node(world, rect.Transform, "Description", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(270f, -110f), new Vector2(640f, 190f));
        var description = Label(text.GameObject, string.Empty, 40f, Dim, TextAlignment.TopLeft);
        var key = Node(world, rect.Transform, "Key", new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-26f, 16f), new Vector2(80f, 48f));
        var keyText = Label(key.GameObject, RunKeys.PerkKeyText(index), 36f, Dim, TextAlignment.BottomRight);
        // A gamepad takes a card through the focus, so it shows no key there.
        key.GameObject.AddComponent(new DeviceHint { Label = keyText, Keys = RunKeys.PerkKeyText(index) });
        return rect.GameObject.AddComponent(new UIBtnPerkView
        {
            button = button,
            imgSelected = selected,
            ImgIcon = iconImage,
            tmpName = nameText,
            tmpRank = rankText,
            tmpDescript = description,
        });
    }

    /// <summary>Rows of a run's results and the line of advice under them.</summary>
    private const float ResultRow = 72f;
    /// <summary>
    /// The header above spans 50 to 180 below the panel's top in both windows, so the rows start 10
    /// under it.
    /// </summary>
    private const float ResultsTop = -190f;
    /// <summary>
    /// The whole space the hint needs: a gap of 20 under the rows and a label of 110. Results takes
    /// the same 20 off the label's height.
    /// </summary>
    private const float HintHeight = 130f;

    /// <summary>
    /// The order is a contract with Results, which hands the values to the view by position. A new
    /// name lengthens the box and both windows' heights by one row by itself, but its value reaches
    /// the view only once it is assigned there too.
    /// </summary>
    private static readonly string[] ResultNames = ["Coins", "Experience", "Floor", "Stage", "Kills", "Time"];

    /// <summary>The pause and game-over window, centred: its title, a lost run's results, then resume, try again and home.</summary>
    private static UIPauseWindow PauseWindow(World world, Transform parent, GameContent content, out Button close, out Button tryAgain, out Button home, out Button options)
    {
        var root = Fill(world, parent, "Pause Window");
        var window = Fill(world, root.Transform, "Window");
        var group = window.GameObject.AddComponent<CanvasGroup>();
        Image(window.GameObject, Dimmer, catchesPointer: true);
        window.GameObject.AddComponent<PressGuard>();
        var scope = window.GameObject.AddComponent<FocusScope>();
        var panel = Node(world, window.Transform, "Panel", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(ResultsWidth, 940f));
        Image(panel.GameObject, PanelColor, catchesPointer: true);
        var header = Node(world, panel.Transform, "Header", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(700f, 130f));
        var headerText = Label(header.GameObject, UIManager.PauseTitle, 92f, Text);
        var results = Results(world, panel.Transform, withHint: true);
        results.GameObject.SetActive(false);
        // The view is made before the buttons because Resume needs its Close method as the click
        // handler; the buttons are then set on it below. The results height comes to 6 rows of 72
        // plus 30, so 462. The gear check is passed as a function, so it looks at the hero's items
        // when it is called and not when the window is built.
        var view = new UIPauseWindow
        {
            header = headerText,
            activeData = content.Assets.Active,
            window = window.GameObject,
            panel = panel,
            results = results,
            resultsHeight = ResultNames.Length * ResultRow + 30f,
            hintHeight = HintHeight,
            group = group,
            gearToImprove = () => GearToImprove(content.Assets.Home),
        };
        close = WindowButton(world, panel.Transform, "Resume", WindowButtonColor, "Resume", "Esc", view.Close, "B");
        // The scene manager is looked up at the moment of the click, and without one the click
        // does nothing.
        tryAgain = WindowButton(world, panel.Transform, "Try Again", TryAgainColor, "Try again", RunKeys.TryAgainKeyText, static () => SceneManager.me?.ReloadScene());
        home = WindowButton(world, panel.Transform, "Home", WindowButtonColor, "Home", "H", static () => SceneManager.me?.BackToHome());
        // The click does nothing by itself. The button goes out to the caller, who has to attach
        // the opening of the options.
        options = WindowButton(world, panel.Transform, "Options", WindowButtonColor, "Options", "O", static () => { });
        view.closeBtn = close.GameObject;
        view.tryAgainBtn = tryAgain.GameObject;
        view.homeBtn = home.GameObject;
        view.optionsBtn = options.GameObject;
        // Resume first while there is one; B resumes (at game over it does nothing).
        scope.First = close;
        scope.Back = close;
        window.GameObject.SetActive(false);
        return root.GameObject.AddComponent(view);
    }

    private const float ResultsWidth = 900f;

    /// <summary>The cleared dungeon's end: a gold banner across the stilled fight, then the results and the way home.</summary>
    private static UIResultWindow ResultWindow(World world, Transform parent, out Button home)
    {
        var root = Fill(world, parent, "Result Window");
        // The view is added first and filled in as the parts are made, while the other two windows
        // fill theirs before adding it.
        var view = root.GameObject.AddComponent<UIResultWindow>();

        // The banner's clear backdrop takes every tap, so nothing of the fight is pressed behind it.
        var banner = Fill(world, root.Transform, "Banner");
        Image(banner.GameObject, Color.Clear, catchesPointer: true);
        view.bannerGroup = banner.GameObject.AddComponent<CanvasGroup>();
        // The band has a fixed width of 4000 around the centre, so it crosses any canvas up to
        // that width. Its two gold edges lie inside its height, as Band puts the pivot on the edge
        // it is given.
        var band = Node(world, banner.Transform, "Band", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 120f), new Vector2(4000f, 260f));
        Image(band.GameObject, new Color(0.05f, 0.04f, 0.02f, 0.8f));
        var edge = Band(world, band.Transform, "Edge", 1f, 0f, 8f);
        Image(edge.GameObject, Gold);
        var bottom = Band(world, band.Transform, "Edge Below", 0f, 0f, 8f);
        Image(bottom.GameObject, Gold);
        var title = Node(world, banner.Transform, "Banner Title", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 120f), new Vector2(1000f, 200f));
        Label(title.GameObject, UIResultWindow.ClearedTitle, 120f, Gold).ShrinkToFit = true;

        var window = Fill(world, root.Transform, "Window");
        view.windowGroup = window.GameObject.AddComponent<CanvasGroup>();
        Image(window.GameObject, Dimmer, catchesPointer: true);
        window.GameObject.AddComponent<PressGuard>();
        var scope = window.GameObject.AddComponent<FocusScope>();
        // 300 for the title and the button, 432 for six rows and 30 to spare make 762. The panel
        // adds 175 and is 937 high.
        var height = 300f + (ResultNames.Length * ResultRow) + 30f;
        var panel = Node(world, window.Transform, "Panel", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(ResultsWidth, height + 175f));
        Image(panel.GameObject, PanelColor, catchesPointer: true);
        var header = Node(world, panel.Transform, "Header", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(800f, 130f));
        Label(header.GameObject, UIResultWindow.ClearedTitle, 84f, Gold).ShrinkToFit = true;
        view.results = Results(world, panel.Transform, withHint: false);
        home = WindowButton(world, panel.Transform, "Home", PlayColor, "Home", "H", static () => SceneManager.me?.BackToHome());
        // WindowButton leaves its button at the panel's top edge, so it is placed here. Its centre
        // lands at -747 and its top at -672, which is 50 below the last row's end at -622.
        home.RectTransform.AnchoredPosition = new Vector2(0f, -height + 15f);
        // The keys and the gamepad land on the way home.
        scope.First = home;
        view.banner = banner.GameObject;
        view.window = window.GameObject;
        view.homeBtn = home;
        banner.GameObject.SetActive(false);
        window.GameObject.SetActive(false);
        // Both parts are hidden and the view is disabled too, so nothing of this window runs or
        // shows until it is switched on from outside this method.
        view.Enabled = false;
        return view;
    }

    /// <summary>The rows of a run's results under a window's title: a name at the left, the figure at the right.</summary>
    private static UIRunResultsView Results(World world, Transform panel, bool withHint)
    {
        var box = Node(world, panel, "Results", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, ResultsTop), new Vector2(ResultsWidth - 80f, ResultNames.Length * ResultRow));
        var values = new Label[ResultNames.Length];
        for (var i = 0; i < ResultNames.Length; i++)
        {
            // Rows hang from the box's top edge, each 72 lower than the one before: Floor, at
            // index 2, starts at -144. A row is 820 wide, with 300 for the name and 480 for the
            // value, which leaves 40 between them.
            var row = Band(world, box.Transform, ResultNames[i], 1f, -i * ResultRow, ResultRow);
            var name = Node(world, row.Transform, "Name", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(300f, ResultRow));
            Label(name.GameObject, ResultNames[i], 44f, Dim, TextAlignment.Left);
            var value = Node(world, row.Transform, "Value", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(ResultsWidth - 420f, ResultRow));
            values[i] = Label(value.GameObject, string.Empty, 48f, i == 0 ? Gold : Text, TextAlignment.Right);
            values[i].ShrinkToFit = true;
            values[i].WordWrap = false;
        }

        Label? hint = null;
        if (withHint)
        {
            var at = Node(world, box.Transform, "Hint", new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(ResultsWidth - 80f, HintHeight - 20f));
            hint = Label(at.GameObject, UIRunResultsView.GearHint, 44f, Gold);
            hint.ShrinkToFit = true;
        }

        // The positions must follow ResultNames. The hint stays null when it was not asked for, as
        // in the cleared dungeon's window.
        return box.GameObject.AddComponent(new UIRunResultsView
        {
            coins = values[0],
            experience = values[1],
            floor = values[2],
            stage = values[3],
            kills = values[4],
            time = values[5],
            hint = hint,
        });
    }

    /// <summary>True while some item of a slot the hero can use is still to craft or below its top rank.</summary>
    private static bool GearToImprove(HomeLook look)
    {
        // Without an active hero or a created home manager there is no gear to judge, so the
        // answer is no.
        var hero = HomeManager.ActiveHero;
        if (hero is null || !HomeManager.Created)
        {
            return false;
        }

        foreach (var kind in Enum.GetValues<eSlotType>())
        {
            // Enum.GetValues also yields All, which is passed over along with slots above the
            // hero's level. A slot that requires level 5 is skipped at level 4 and counted from
            // level 5 on.
            if (kind == eSlotType.All || hero.Level < look.RequireLevel(kind))
            {
                continue;
            }

            // A null list counts as empty and null entries are ignored. The first item that is
            // uncrafted, or crafted but not at full rank, settles the answer.
            foreach (var item in hero.GetAvailableItems(kind) ?? [])
            {
                if (item is not null && (!item.Crafted || !item.FullRank))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>A button of the pause window; the window stacks the ones it shows.</summary>
    private static Button WindowButton(World world, Transform parent, string name, Color color, string caption, string key, Action onClick, string pad = "")
    {
        var rect = Node(world, parent, name, new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 150f));
        // The caption lift matters only when the key is empty. With a key, Button raises the
        // caption by half of KeyBand, 21, instead.
        return Button(world, rect, color, caption, 62f, key, onClick, CaptionLift, pad);
    }
}
