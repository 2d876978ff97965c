using System.Globalization;
using Delve.Engine;
using Delve.Engine.Ui;
using Delve.Game.Core;
using Delve.Game.Progress;

namespace Delve.Game.Ui.Home;

/// <summary>The craft or upgrade button of the item window: shows the action and its cost, and pays when pressed.</summary>
public sealed class UIUpgradeBtn : Behaviour
{
    public AccountData data = new();
    public Color[] colors = [Color.White, Color.White];
    public Label? textTmp;
    public Label? costTmp;
    public ItemData? item;

    /// <summary>The key shown on the button: C while it crafts, U while it upgrades.</summary>
    public DeviceHint? keyHint;

    // The frame of the last purchase: a second press in the same frame must not pay again.
    private long paidFrame = -1;

    public void SetSlot(ItemData? value)
    {
        item = value;
        UpdateUI(data.Coin);
    }

    /// <summary>Crafts an uncrafted item, or raises a crafted one a rank, when the coins suffice.</summary>
    public void UpgradeItem()
    {
        if (item is null || paidFrame == World.Time.FrameCount)
        {
            return;
        }

        if (!item.Crafted)
        {
            var cost = item.CraftCost;
            if (data.IsEnough(-cost, eCurrencyType.Coin))
            {
                paidFrame = World.Time.FrameCount;
                data.Coin -= cost;
                item.Craft();
            }

            return;
        }

        if (!item.FullRank && data.IsEnough(-item.UpgradeCost, eCurrencyType.Coin))
        {
            paidFrame = World.Time.FrameCount;
            data.Coin -= item.UpgradeCost;
            item.Upgrade();
        }
    }

    protected override void Awake() => data.OnCoinChanged += UpdateUI;

    protected override void OnDestroy() => data.OnCoinChanged -= UpdateUI;

    private void UpdateUI(int coins)
    {
        if (!GameObject.ActiveSelf || item is null)
        {
            return;
        }

        var crafted = item.Crafted;
        var cost = crafted ? item.UpgradeCost : item.CraftCost;
        if (textTmp is not null)
        {
            textTmp.Text = crafted ? "Upgrade" : "Craft";
        }

        if (keyHint is not null)
        {
            keyHint.Keys = crafted ? "U" : "C";
        }

        if (costTmp is not null)
        {
            costTmp.Text = cost.ToString(CultureInfo.CurrentCulture);
            // A cost equal to the coins shows the second colour, although it can be paid.
            costTmp.Color = colors.Length > 1 ? (cost < coins ? colors[0] : colors[1]) : costTmp.Color;
        }
    }
}
