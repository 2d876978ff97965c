/*
 * Builds the item window that opens over the hero panel when a slot is pressed. The UIItemViewWin
 * is created first as a plain object, so buttons can be bound to its methods while its labels,
 * tiles and marks are still being made, and it is attached to the window's object last. The tiles
 * come from the same Tile method as the hero's slots, and the stats view is the one the hero panel
 * shows. Equip and upgrade run through HomeManager.ChangesSave, while picking, paging and closing
 * call the window directly.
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
    /// Two rows of four. The second row ends 446 + 212 + 196 = 854 below the window's top and the
    /// bottom buttons begin at 864, so a third row would run into them.
    /// </summary>
    public const int ListTiles = 8;

    /// <summary>
    /// The item window, over the middle of the screen and clear of the stat bars below it: the
    /// selected item at the top, the list of its kind in two rows, equip and craft/upgrade at the bottom.
    /// </summary>
    private static UIItemViewWin ItemWindow(World world, Transform parent, HomeLook look, AccountData account, UIHeroStatsView stats, out Button closeButton)
    {
        var rect = Node(world, parent, "Item Window", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 90f), new Vector2(1000f, 1040f));
        // Opaque: the hero's slots must not show through the list.
        Image(rect.GameObject, PanelColor.WithAlpha(1f), catchesPointer: true);
        // The tap that opened the window must not land on the tile or button under the finger.
        rect.GameObject.AddComponent<PressGuard>();
        var scope = rect.GameObject.AddComponent<FocusScope>();
        // The handlers below are bound to this very instance, so it must also be the one attached
        // at the end.
        var win = new UIItemViewWin { statsView = stats };

        // Shifted 40 left to clear the close button: the title runs from 90 to 830 across the 1000
        // wide window, and the button starts at 870.
        var title = Node(world, rect.Transform, "Title", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(-40f, -20f), new Vector2(740f, 84f));
        win.nameTmp = Label(title.GameObject, string.Empty, 66f, Text);
        win.nameTmp.ShrinkToFit = true;
        win.nameTmp.WordWrap = false;
        var kind = Node(world, rect.Transform, "Kind", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(-40f, -104f), new Vector2(740f, 56f));
        win.kindTmp = Label(kind.GameObject, string.Empty, 40f, Dim);
        win.kindTmp.ShrinkToFit = true;
        win.kindTmp.WordWrap = false;
        var close = Node(world, rect.Transform, "Close", Vector2.One, Vector2.One, new Vector2(-20f, -20f), new Vector2(110f, 110f));
        closeButton = Button(world, close, new Color(0.45f, 0.2f, 0.2f), "\u00D7", 80f, "Esc", win.HideWindow, captionLift: 10f, pad: "B");
        // Set only now because the button has to exist first; leaving the window by the scope's
        // back action and by the button is then the same thing.
        scope.Back = closeButton;

        var icon = Node(world, rect.Transform, "Icon", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(40f, -176f), new Vector2(200f, 200f));
        win.iconImg = Image(icon.GameObject, Color.White);
        var worn = Node(world, rect.Transform, "Equipped", Vector2.One, Vector2.One, new Vector2(-40f, -176f), new Vector2(230f, 54f));
        Image(worn.GameObject, WornColor.WithAlpha(0.3f));
        ChildLabel(world, worn.Transform, "Text", "Equipped", 38f, Text).ShrinkToFit = true;
        win.wornMark = worn.GameObject;
        // The column right of the icon starts at 280, as the icon ends at 240. Going down, the
        // caption takes 176 to 230, the bar 238 to 268 and the modifiers 276 to 436, just above
        // the tiles at 446.
        var rankCaption = Node(world, rect.Transform, "Rank Caption", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(280f, -176f), new Vector2(420f, 54f));
        win.rankTmp = Label(rankCaption.GameObject, "Rank", 40f, Dim, TextAlignment.Left);
        win.rankTmp.ShrinkToFit = true;
        var rank = Node(world, rect.Transform, "Rank", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(280f, -238f), new Vector2(680f, 30f));
        win.upgradeFill = Bar(world, rank, new Color(0.95f, 0.78f, 0.3f));
        var text = Node(world, rect.Transform, "Modifiers", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(280f, -276f), new Vector2(680f, 160f));
        win.statsTmp = Label(text.GameObject, string.Empty, 42f, Text, TextAlignment.TopLeft);
        win.statsTmp.ShrinkToFit = true;

        var tiles = new UISlotView[ListTiles];
        for (var i = 0; i < ListTiles; i++)
        {
            // The remainder gives the column and the whole division the row. Tile 5 is column 1,
            // row 1: x = 66 + 215 = 281, placed at 295 with the added 14, and y = -446 - 212 =
            // -658.
            var x = 66f + ((i % 4) * 215f);
            var y = -446f - ((i / 4) * 212f);
            var tile = Node(world, rect.Transform, "Item " + i.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(x + 14f, y), new Vector2(196f, 196f));
            // No lock means the tile gets the worn tick instead, and with no name or lock neither
            // the kind nor the level 0 is written on it.
            var view = Tile(world, tile, eSlotType.Head, 0, withLock: false, withName: false);
            var pick = tile.GameObject.AddComponent<Button>();
            // Each pass has its own view variable, so the handler selects the tile it was made
            // for.
            pick.OnClick += () => win.SelectSlot(view);
            // Moving between the items with the arrows or the d-pad chooses each, as a tap does.
            pick.ClicksOnFocus = true;
            tiles[i] = view;
        }

        win.slots = tiles;
        // Beside the two rows of tiles: a kind with more items than tiles turns a page at a time.
        win.pageBack = PageArrow(world, rect.Transform, "Previous Items", 0f, "<", "A", "LB", win.PreviousPage);
        win.pageNext = PageArrow(world, rect.Transform, "Next Items", 1f, ">", "D", "RB", win.NextPage);
        var equip = Node(world, rect.Transform, "Equip", new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(40f, 36f), new Vector2(430f, 140f));
        Button(world, equip, ButtonColor, "Equip", 60f, "E", HomeManager.ChangesSave(win.EquipItem), captionLift: 14f, pad: "Y");
        win.equipBtn = equip.GameObject;

        var upgrade = Node(world, rect.Transform, "Upgrade", new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-40f, 36f), new Vector2(430f, 140f));
        // Made ahead of its button so that UpgradeItem can be passed as the action; it is attached
        // to the same object once its labels are set.
        var upgradeView = new UIUpgradeBtn { data = account, colors = look.CostColors };
        // Caption and key are left empty because the view changes them: the action, cost and key
        // hint are added separately below and given to it.
        Button(world, upgrade, PlayColor, string.Empty, 0f, string.Empty, HomeManager.ChangesSave(upgradeView.UpgradeItem));
        // Its key follows its action: C to craft, U to upgrade (both work either way).
        var upgradeKey = KeyHint(world, upgrade.Transform, "C", "X");
        upgradeKey.RectTransform.AnchorMin = new Vector2(1f, 0f);
        upgradeKey.RectTransform.Pivot = new Vector2(1f, 0f);
        upgradeKey.RectTransform.AnchoredPosition = new Vector2(-16f, 10f);
        upgradeKey.RectTransform.SizeDelta = new Vector2(60f, 30f);
        upgradeView.keyHint = upgradeKey.GetComponent<DeviceHint>();
        var action = Node(world, upgrade.Transform, "Action", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(400f, 70f));
        upgradeView.textTmp = Label(action.GameObject, string.Empty, 54f, Text);
        var cost = Node(world, upgrade.Transform, "Cost", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(20f, 10f), new Vector2(300f, 56f));
        upgradeView.costTmp = Label(cost.GameObject, string.Empty, 46f, Text);
        // Held by its right edge, the coin ends 90 left of the button's middle whatever its size,
        // which keeps it ahead of the price.
        var coin = Node(world, upgrade.Transform, "Coin", new Vector2(0.5f, 0f), new Vector2(1f, 0f), new Vector2(-90f, 16f), new Vector2(44f, 44f));
        Image(coin.GameObject, Color.White).Icon = CoinIcon;
        win.upgradeBtn = upgrade.GameObject.AddComponent(upgradeView);
        return rect.GameObject.AddComponent(win);
    }

    /// <summary>
    /// Starts hidden and returns the whole object, so the window can show the arrow when there is a
    /// page to turn to.
    /// </summary>
    private static GameObject PageArrow(World world, Transform parent, string name, float side, string glyph, string key, string pad, Action onClick)
    {
        // The offset of 650 is the middle of the tile rows, which span 446 to 854. At 4 + 58 = 62
        // from the edge the arrow stops short of the first column at 80.
        var rect = Node(world, parent, name, new Vector2(side, 1f), new Vector2(side, 0.5f), new Vector2(side == 0f ? 4f : -4f, -650f), new Vector2(58f, 210f));
        Button(world, rect, new Color(0f, 0f, 0f, 0.35f), string.Empty, 0f, key, onClick, pad: pad);
        ChildLabel(world, rect.Transform, "Glyph", glyph, 96f, Text).RectTransform.AnchoredPosition = new Vector2(0f, 14f);
        rect.GameObject.SetActive(false);
        return rect.GameObject;
    }
}
