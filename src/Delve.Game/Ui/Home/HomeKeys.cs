using Delve.Engine;
using Delve.Engine.Input;
using Delve.Engine.Ui;
using Delve.Game.Progress;

namespace Delve.Game.Ui.Home;

/// <summary>
/// The keys of the home screen, each mirroring something on screen: left and right (A, D) move
/// the row as taps do (and turn the item window's pages), Enter presses play, Tab the other
/// panel's tab, Escape the item window's close. Each acts where the pointer does: the row's keys
/// in the frame's update, as the row reads the pointer, and the buttons' keys where the interface
/// presses buttons.
/// </summary>
public sealed class HomeKeys : Behaviour, IButtonKeys
{
    public const string Previous = "HomePrevious";
    public const string Next = "HomeNext";
    public const string Play = "HomePlay";
    public const string SwitchPanel = "HomeSwitchPanel";
    public const string CloseWindow = "HomeCloseWindow";

    public DungeonSlider? slider;
    public Button? playButton;
    public Button? dungeonsTab;
    public Button? heroTab;
    public Button? closeButton;
    public UIItemViewWin? itemWindow;
    public HomeUiManager? ui;

    protected override void Awake()
    {
        var keys = World.Keys;
        keys.Bind(Previous, Key.Left);
        keys.Bind(Previous, Key.A);
        keys.Bind(Next, Key.Right);
        keys.Bind(Next, Key.D);
        keys.Bind(Play, Key.Enter);
        keys.Bind(SwitchPanel, Key.Tab);
        keys.Bind(CloseWindow, Key.Escape);
    }

    protected override void OnEnable() => World.Interface.Listen(this);

    protected override void OnDisable() => World.Interface.StopListening(this);

    private bool RowTakesKeys => slider is not null && slider.GameObject.ActiveInHierarchy && !slider.draging;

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
        var keys = World.Keys;
        if (itemWindow is not null && !RowTakesKeys)
        {
            // The row's keys turn the item window's pages; a hidden arrow ignores its key.
            if (keys.WasPressed(Previous))
            {
                itemWindow.pageBack?.GetComponent<Button>()?.Click();
            }
            else if (keys.WasPressed(Next))
            {
                itemWindow.pageNext?.GetComponent<Button>()?.Click();
            }
        }

        if (keys.WasPressed(Play))
        {
            playButton?.Click();
        }

        if (keys.WasPressed(SwitchPanel))
        {
            (ui is not null && ui.DungeonsShown ? heroTab : dungeonsTab)?.Click();
        }

        if (keys.WasPressed(CloseWindow))
        {
            closeButton?.Click();
        }
    }
}
