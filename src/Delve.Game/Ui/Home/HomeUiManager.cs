using System.Numerics;
using Delve.Engine;
using Delve.Engine.Ui;
using Delve.Game.Content;
using Delve.Game.Core;
using Delve.Game.Progress;
using Delve.Game.Ui.Run;

namespace Delve.Game.Ui.Home;

/// <summary>
/// The home screen: switches between the dungeon panel and the hero panel (the shop stays shut),
/// and serves the other home views with floating messages, rarity colours and item icons.
/// </summary>
public sealed class HomeUiManager : Behaviour
{
    public Template<HUD2dTmp>? hudPrefab;
    public Color[] rarityColors = [];
    public UIDungeonsView? dungeonsPnl;
    public UIHeroView? heroPnl;
    public Transform? shop;

    /// <summary>Slot levels and icons; the rarity colours above come from it too.</summary>
    public HomeLook look = new();

    /// <summary>The two tabs' plates: the open panel's tab is drawn lit.</summary>
    public Image? dungeonsTab;
    public Image? heroTab;

    /// <summary>Where the focus goes as each panel opens: play, and the first slot.</summary>
    public Button? dungeonsFocus;
    public Button? heroFocus;

    /// <summary>The home screen's focus: on the hero panel the gamepad's B goes back to the dungeons.</summary>
    public FocusScope? focusScope;

    public static readonly Color TabOn = new(0.36f, 0.52f, 0.74f);
    public static readonly Color TabOff = new(0.2f, 0.24f, 0.32f);

    public static HomeUiManager? me => ControllerStatics.OrNull?.homeUiManager as HomeUiManager;

    /// <summary>A message that rises from the screen centre, fades and goes.</summary>
    public static HUD2dTmp? InstantiateHUD(string text)
    {
        var m = me;
        if (m?.hudPrefab is null || !m.IsAlive)
        {
            return null;
        }

        var hud = m.hudPrefab.Instantiate(m.World, Vector3.Zero, Quaternion.Identity, m.Transform);
        hud.SetData(text);
        return hud;
    }

    /// <summary>The frame colour of a rarity; an empty slot takes the colour of None.</summary>
    public static Color GetColorByRarity(eRarity rarity)
    {
        var colors = me?.rarityColors;
        var i = (int)rarity;
        return colors is not null && i >= 0 && i < colors.Length ? colors[i] : Color.White;
    }

    /// <summary>The icon of an item, framed in its rarity colour.</summary>
    public static Engine.Ui.IconDescription? GetIcon(ItemData? item) => me?.look.IconOf(item);

    public void ShowDungeons()
    {
        heroPnl?.Show(false);
        dungeonsPnl?.Show(true);
        shop?.GameObject.SetActive(false);
        LightTabs(dungeons: true);
        World.Interface.SetFocus(dungeonsFocus);
        if (focusScope is not null)
        {
            focusScope.Back = null;
        }
    }

    public void ShowUpgrade()
    {
        dungeonsPnl?.Show(false);
        heroPnl?.Show(true);
        shop?.GameObject.SetActive(false);
        LightTabs(dungeons: false);
        World.Interface.SetFocus(heroFocus);
        if (focusScope is not null)
        {
            focusScope.Back = dungeonsTab?.GetComponent<Button>();
        }
    }

    /// <summary>The shop has no wares yet.</summary>
    public void ShowShop()
    {
    }

    public bool DungeonsShown => dungeonsPnl is not null && dungeonsPnl.GameObject.ActiveSelf;

    private void LightTabs(bool dungeons)
    {
        if (dungeonsTab is not null)
        {
            dungeonsTab.Color = dungeons ? TabOn : TabOff;
        }

        if (heroTab is not null)
        {
            heroTab.Color = dungeons ? TabOff : TabOn;
        }
    }

    protected override void Awake() => ControllerStatics.Of(World).homeUiManager = this;

    protected override void Start() => ShowDungeons();
}
