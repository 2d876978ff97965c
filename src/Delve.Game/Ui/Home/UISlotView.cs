using Delve.Engine;
using Delve.Engine.Ui;
using Delve.Game.Core;
using Delve.Game.Progress;

namespace Delve.Game.Ui.Home;

/// <summary>A slot tile: a hero slot around the figure, or an entry of the item window's list.</summary>
public sealed class UISlotView : Behaviour
{
    public int requireLevel;
    public eSlotType slotType;
    public Image? iconImg;
    public Image? craftImg;
    public Image? frameImg;
    public Image? lockImg;
    public Image? SelectImg;
    public Label? nameTmp;

    /// <summary>The worn item's mark, on the tiles of the item window's list; none on the hero's slots.</summary>
    public Image? wornImg;
    public ItemData? item;

    /// <summary>The hero is below the slot's level.</summary>
    public bool Islock => (HomeManager.ActiveHero?.Level ?? 0) < requireLevel;

    public int RequireLevel => requireLevel;

    public eSlotType SlotType => slotType;

    public ItemData? Item => item;

    /// <summary>Shows an item, and follows its crafts and upgrades.</summary>
    public void SetItem(ItemData newItem)
    {
        if (item is not null)
        {
            item.OnValueChanged -= UpdateUI;
        }

        item = newItem;
        item.OnValueChanged += UpdateUI;
        GameObject.SetActive(true);
        UpdateUI();
    }

    /// <summary>Wears the item in this slot: the one shown before comes off first.</summary>
    public void EquipItem(ItemData? newItem)
    {
        var hero = HomeManager.ActiveHero;
        if (newItem is null || hero is null)
        {
            return;
        }

        if (item is not null)
        {
            hero.UnequipItem(item);
        }

        hero.EquipItem(newItem);
        SetItem(newItem);
    }

    public void Clear()
    {
        GameObject.SetActive(false);
        if (item is not null)
        {
            item.OnValueChanged -= UpdateUI;
        }

        item = null;
        UpdateUI();
    }

    /// <summary>Redraws the tile, as after wearing another item of its kind.</summary>
    public void Refresh() => UpdateUI();

    public void Select(bool value)
    {
        if (SelectImg is not null)
        {
            SelectImg.Enabled = value;
        }
    }

    protected override void Start() => UpdateUI();

    protected override void OnDestroy()
    {
        // The item outlives the scene; the tile must not.
        if (item is not null)
        {
            item.OnValueChanged -= UpdateUI;
        }
    }

    private void UpdateUI()
    {
        // Its own flag: a tile of a window that is about to open is redrawn before the window shows.
        if (!GameObject.ActiveSelf)
        {
            return;
        }

        lockImg?.GameObject.SetActive(Islock);
        if (item is null)
        {
            SetEnabled(iconImg, false);
            SetEnabled(craftImg, false);
            SetEnabled(wornImg, false);
            if (frameImg is not null)
            {
                frameImg.Color = HomeUiManager.GetColorByRarity(eRarity.None);
            }

            return;
        }

        if (iconImg is not null)
        {
            iconImg.Enabled = true;
            iconImg.Icon = HomeUiManager.GetIcon(item);
        }

        SetEnabled(craftImg, !item.Crafted);
        SetEnabled(wornImg, item.Equipped);
        if (frameImg is not null)
        {
            frameImg.Color = HomeUiManager.GetColorByRarity(item.Rarity);
        }
    }

    private static void SetEnabled(Image? image, bool value) => Marks.Show(image, value);
}
