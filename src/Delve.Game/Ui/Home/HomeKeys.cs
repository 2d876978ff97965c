using Delve.Engine;
using Delve.Engine.Input;
using Delve.Engine.Ui;
using Delve.Game.Progress;
using Delve.Game.Ui.Run;

namespace Delve.Game.Ui.Home;

/// <summary>
/// The keys and gamepad buttons of the home screen, each mirroring something on screen. On the
/// dungeon panel left and right (A, D, the bumpers) move the row as taps do and Enter presses play;
/// on the hero panel and in the item window the arrows move the focus (between the slots, between
/// the items) and Enter presses what it is on; in the item window E equips, C or U crafts or
/// upgrades, A and D (the bumpers) turn its pages and Escape closes it. Tab (the triggers) switches
/// the panels and O (Start) opens the options, which then take every key until they close. Each
/// acts where the pointer does: the row's keys in the frame's update, as the row reads the pointer,
/// and the buttons' keys where the interface presses buttons.
/// </summary>
public sealed class HomeKeys : Behaviour, IButtonKeys
{
    public const string Previous = "HomePrevious";
    public const string Next = "HomeNext";
    public const string Play = "HomePlay";
    public const string SwitchPanel = "HomeSwitchPanel";
    public const string DungeonsPanel = "HomeDungeonsPanel";
    public const string HeroPanel = "HomeHeroPanel";
    public const string CloseWindow = "HomeCloseWindow";
    public const string PagePrevious = "HomePagePrevious";
    public const string PageNext = "HomePageNext";
    public const string Equip = "HomeEquip";
    public const string Upgrade = "HomeUpgrade";
    public const string Options = "HomeOptions";

    public DungeonSlider? slider;
    public Button? playButton;
    public Button? dungeonsTab;
    public Button? heroTab;
    public Button? closeButton;
    public UIItemViewWin? itemWindow;
    public HomeUiManager? ui;
    public Button? optionsButton;
    public UIOptionsView? options;

    protected override void Awake()
    {
        var keys = World.Keys;
        keys.Bind(Previous, Key.Left);
        keys.Bind(Previous, Key.A);
        keys.Bind(Previous, GamepadButton.LeftBumper);
        keys.Bind(Next, Key.Right);
        keys.Bind(Next, Key.D);
        keys.Bind(Next, GamepadButton.RightBumper);
        keys.Bind(Play, Key.Enter);
        keys.Bind(SwitchPanel, Key.Tab);
        keys.Bind(DungeonsPanel, GamepadButton.LeftTrigger);
        keys.Bind(HeroPanel, GamepadButton.RightTrigger);
        keys.Bind(CloseWindow, Key.Escape);
        keys.Bind(PagePrevious, Key.A);
        keys.Bind(PagePrevious, GamepadButton.LeftBumper);
        keys.Bind(PageNext, Key.D);
        keys.Bind(PageNext, GamepadButton.RightBumper);
        keys.Bind(Equip, Key.E);
        keys.Bind(Equip, GamepadButton.Y);
        keys.Bind(Upgrade, Key.C);
        keys.Bind(Upgrade, Key.U);
        keys.Bind(Upgrade, GamepadButton.X);
        keys.Bind(Options, Key.O);
        keys.Bind(Options, GamepadButton.Start);
    }

    protected override void OnEnable() => World.Interface.Listen(this);

    protected override void OnDisable() => World.Interface.StopListening(this);

    private bool OptionsShown => options is not null && options.IsShown;

    private bool WindowShown => itemWindow is not null && itemWindow.IsAlive && itemWindow.GameObject.ActiveInHierarchy;

    private bool RowTakesKeys => slider is not null && slider.GameObject.ActiveInHierarchy && !slider.draging && !OptionsShown;

    protected override void Update()
    {
        var keys = World.Keys;
        if (RowTakesKeys && slider is { } row)
        {
            if (keys.WasPressed(Previous))
            {
                row.Index = row.index - 1;
            }
            else if (keys.WasPressed(Next))
            {
                row.Index = row.index + 1;
            }
        }
    }

    public void PressKeys()
    {
        if (OptionsShown)
        {
            options!.PressKeys();
            return;
        }

        var keys = World.Keys;
        var focus = World.Interface;
        if (WindowShown && itemWindow is { } window)
        {
            // A hidden arrow or button ignores its key.
            Press(keys, PagePrevious, window.pageBack?.GetComponent<Button>());
            Press(keys, PageNext, window.pageNext?.GetComponent<Button>());
            Press(keys, Equip, window.equipBtn?.GetComponent<Button>());
            Press(keys, Upgrade, window.upgradeBtn?.GetComponent<Button>());
            focus.FocusByArrows();
            Press(keys, CloseWindow, closeButton);
        }
        else if (ui is not null && ui.DungeonsShown)
        {
            // Left and right belong to the row here; up and down reach the tabs and the options.
            focus.FocusByArrows(sideways: false);
            Press(keys, Play, playButton);
            Press(keys, Options, optionsButton);
        }
        else
        {
            focus.FocusByArrows();
            Press(keys, Options, optionsButton);
        }

        if (keys.WasPressed(SwitchPanel))
        {
            (ui is not null && ui.DungeonsShown ? heroTab : dungeonsTab)?.Click();
        }

        Press(keys, DungeonsPanel, dungeonsTab);
        Press(keys, HeroPanel, heroTab);
    }

    private static void Press(KeyMap keys, string action, Button? button)
    {
        if (button is not null && keys.WasPressed(action))
        {
            button.Click();
        }
    }
}
