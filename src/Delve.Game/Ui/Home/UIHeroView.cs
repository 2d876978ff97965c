using System.Globalization;
using Delve.Engine;
using Delve.Engine.Ui;
using Delve.Game.Core;
using Delve.Game.Progress;

namespace Delve.Game.Ui.Home;

/// <summary>
/// The hero panel: level and level bar, the hero's figure, the stat bars and the eight slots. Its
/// first showing in a home scene puts the saved equipment on the hero.
/// </summary>
public sealed class UIHeroView : Behaviour
{
    public Image? levelBarFill;
    public Label? levelTmp;
    public UIHeroStatsView? statsView;
    public UIItemViewWin? itemViewWindow;
    public UISlotView? slotHead;
    public UISlotView? slotNeck;
    public UISlotView? slotShoulder;
    public UISlotView? slotRing;
    public UISlotView? slotBody;
    public UISlotView? slotHands;
    public UISlotView? slotBoots;
    public UISlotView? slotWeapon;
    public GameObject? heroObj;

    public void Show(bool value)
    {
        GameObject.SetActive(value);
        heroObj?.SetActive(value);
        if (!value)
        {
            return;
        }

        itemViewWindow?.HideWindow();
        var hero = HomeManager.ActiveHero;
        if (hero is not null)
        {
            if (levelTmp is not null)
            {
                levelTmp.Text = hero.Level.ToString(CultureInfo.CurrentCulture);
            }

            if (levelBarFill is not null)
            {
                levelBarFill.FillAmount = hero.XpNormal;
            }
        }

        AutoEquipItems();
        statsView?.SetValue();
        Redress();
    }

    /// <summary>The figure wears what the hero wears: after the panel opens and after every equip.</summary>
    public void Redress()
    {
        if (heroObj is not null)
        {
            HeroFigure.Dress(heroObj, HomeManager.ActiveHero);
        }
    }

    public UISlotView? GetSlot(eSlotType slot) => slot switch
    {
        eSlotType.Head => slotHead,
        eSlotType.Shoulder => slotShoulder,
        eSlotType.Body => slotBody,
        eSlotType.Boots => slotBoots,
        eSlotType.Neck => slotNeck,
        eSlotType.Hands => slotHands,
        eSlotType.Ring => slotRing,
        eSlotType.Weapon => slotWeapon,
        _ => null,
    };

    private void AutoEquipItems()
    {
        var hero = HomeManager.ActiveHero;
        if (hero is null)
        {
            return;
        }

        foreach (var slot in new[] { slotHead, slotShoulder, slotNeck, slotRing, slotBody, slotHands, slotBoots, slotWeapon })
        {
            if (slot is not null)
            {
                slot.EquipItem(hero.GetEquippedItem(slot.SlotType));
            }
        }
    }
}
