using System.Globalization;
using Delve.Engine;
using Delve.Engine.Ui;
using Delve.Game.Progress;
using Delve.Game.StatModel;
using Delve.Game.Ui.Run;

namespace Delve.Game.Ui.Home;

/// <summary>
/// The item window of one slot kind: the list of its items, the selected one's icon, rank and
/// modifiers, the equip button and the craft/upgrade button, with the stat bars comparing.
/// </summary>
public sealed class UIItemViewWin : Behaviour
{
    public Image? iconImg;
    public Image? upgradeFill;
    public Label? nameTmp;

    /// <summary>Under the name: the rarity in words, the slot kind and the item's level.</summary>
    public Label? kindTmp;

    /// <summary>"Equipped" while the selected item is worn.</summary>
    public GameObject? wornMark;

    /// <summary>The rank as a number beside its bar: "Rank 2/5".</summary>
    public Label? rankTmp;
    public Label? statsTmp;
    public UIUpgradeBtn? upgradeBtn;
    public GameObject? equipBtn;
    public UIHeroStatsView? statsView;
    public UISlotView[] slots = [];
    public HUD2dTmp? _temp;
    public UISlotView? openSlot;
    public UISlotView? selected;

    /// <summary>The arrows that turn the list a page of tiles; shown when the kind has more items than tiles.</summary>
    public GameObject? pageBack;
    public GameObject? pageNext;
    private ItemData?[] items = [];
    private int page;

    /// <summary>Pages of tiles the open kind's items fill; at least one.</summary>
    public int Pages => slots.Length == 0 ? 1 : Math.Max(1, (items.Length + slots.Length - 1) / slots.Length);

    public int Page => page;

    /// <summary>Opens the window on a hero slot; a slot still locked for the hero's level only shows the level it needs.</summary>
    public void ShowWindow(UISlotView slot)
    {
        ArgumentNullException.ThrowIfNull(slot);
        openSlot = slot;
        if (slot.Islock)
        {
            if (_temp is not null && _temp.IsAlive)
            {
                World.Destroy(_temp.GameObject);
            }

            _temp = HomeUiManager.InstantiateHUD("Requires level " + slot.RequireLevel.ToString(CultureInfo.CurrentCulture) + "!");
            return;
        }

        items = HomeManager.ActiveHero?.GetAvailableItems(slot.SlotType) ?? [];
        // Opens on the page of the worn item, however far down the kind's list it is.
        var worn = slot.Item is { } w ? Array.IndexOf(items, w) : -1;
        page = worn > 0 && slots.Length > 0 ? worn / slots.Length : 0;
        ShowPage();
        GameObject.SetActive(true);
        // Keys and the gamepad start on the chosen item.
        World.Interface.SetFocus(selected?.GetComponent<Button>());
    }

    /// <summary>The list's next page of tiles, round to the first after the last.</summary>
    public void NextPage() => TurnPage(1);

    public void PreviousPage() => TurnPage(-1);

    public void SelectSlot(UISlotView tile)
    {
        ArgumentNullException.ThrowIfNull(tile);
        Unbind();
        selected = tile;
        if (tile.Item is not null)
        {
            tile.Item.OnValueChanged += UpdateUI;
        }

        tile.Select(true);
        upgradeBtn?.SetSlot(tile.Item);
        UpdateUI();
    }

    /// <summary>Puts the selected item on in the open slot, if it is crafted and not yet worn.</summary>
    public void EquipItem()
    {
        var item = selected?.Item;
        if (item is null || openSlot is null || !item.Crafted || item.Equipped)
        {
            return;
        }

        openSlot.EquipItem(item);
        statsView?.SetValue();
        HomeUiManager.me?.heroPnl?.Redress();
        // The worn mark moves to this item's tile.
        foreach (var tile in slots)
        {
            tile.Refresh();
        }

        UpdateUI();
    }

    public void HideWindow()
    {
        Unbind();
        statsView?.SetValue();
        GameObject.SetActive(false);
    }

    /// <summary>One line per modifier: the stat's name, " +", the value, a line break.</summary>
    public static string ItemText(Modifier[]? modifiers) =>
        StatWords.Join(modifiers, static m => m.StatType.ToString() + " +" + m.Value.ToString("G7", CultureInfo.CurrentCulture), endEachLine: true);

    /// <summary>"Rare Body, level 6": the rarity in words, the slot kind, the level.</summary>
    public static string KindText(ItemData item)
    {
        ArgumentNullException.ThrowIfNull(item);
        return string.Create(CultureInfo.CurrentCulture, $"{item.Rarity} {item.SlotType}, level {item.Level}");
    }

    protected override void OnDestroy() => Unbind();

    private void TurnPage(int step)
    {
        var pages = Pages;
        if (pages > 1)
        {
            page = (((page + step) % pages) + pages) % pages;
            ShowPage();
        }
    }

    /// <summary>
    /// Fills the tiles with the page's items and selects the worn one if it is there, else the
    /// first: the window acts only on an item it shows, never on one left from before.
    /// </summary>
    private void ShowPage()
    {
        Unbind();
        var first = page * slots.Length;
        for (var i = 0; i < slots.Length; i++)
        {
            if (first + i < items.Length && items[first + i] is { } item)
            {
                slots[i].SetItem(item);
                if (openSlot?.Item is not null && openSlot.Item == item)
                {
                    SelectSlot(slots[i]);
                }
            }
            else
            {
                slots[i].Clear();
            }
        }

        if (selected is null && slots.Length > 0 && slots[0].Item is not null)
        {
            SelectSlot(slots[0]);
        }

        var more = Pages > 1;
        pageBack?.SetActive(more);
        pageNext?.SetActive(more);
        if (selected is null)
        {
            // A kind without items: nothing to equip, craft or upgrade.
            equipBtn?.SetActive(false);
            upgradeBtn?.SetSlot(null);
            upgradeBtn?.GameObject.SetActive(false);
        }
    }

    private void Unbind()
    {
        if (selected is null)
        {
            return;
        }

        if (selected.Item is not null)
        {
            selected.Item.OnValueChanged -= UpdateUI;
        }

        selected.Select(false);
        selected = null;
    }

    private void UpdateUI()
    {
        var item = selected?.Item;
        if (item is null)
        {
            return;
        }

        if (nameTmp is not null)
        {
            nameTmp.Text = item.Name;
        }

        if (kindTmp is not null)
        {
            kindTmp.Text = KindText(item);
        }

        wornMark?.SetActive(item.Equipped);

        if (iconImg is not null)
        {
            iconImg.Icon = HomeUiManager.GetIcon(item);
        }

        if (upgradeFill is not null)
        {
            upgradeFill.FillAmount = item.RankNormal;
        }

        if (statsTmp is not null)
        {
            statsTmp.Text = StatWords.Text(item.Modifiers);
        }

        if (rankTmp is not null)
        {
            // After the modifiers: reading them brings the rank's bounds up to date.
            rankTmp.Text = string.Create(CultureInfo.CurrentCulture, $"Rank {item.Rank}/{item.RankMax}");
        }

        equipBtn?.SetActive(item.Crafted && !item.Equipped);
        upgradeBtn?.GameObject.SetActive(!item.Crafted || (item.Equipped && !item.FullRank));
        upgradeBtn?.SetSlot(item);
        if (item.Equipped)
        {
            statsView?.SetValue();
        }

        statsView?.ShowBuffs(openSlot?.Item, item);
    }
}
