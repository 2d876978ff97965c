using Delve.Engine;
using Delve.Engine.Input;
using Delve.Engine.Ui;
using Delve.Game.Progress;

namespace Delve.Game.Ui.Home;

/// <summary>
/// The keys of the home screen, each mirroring something on screen: left and right (A, D) move
/// the row as taps do, Enter presses play, Tab the other panel's tab, Escape the item window's close.
/// Each acts where the pointer does: the row's keys in the frame's update, as the row reads the
/// pointer, and the buttons' keys where the interface presses buttons.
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

    protected override void Update()
    {
        var keys = World.Keys;
        if (slider is not null && slider.GameObject.ActiveInHierarchy && !slider.draging)
        {
            if (keys.WasPressed(Previous))
            {
                slider.Index = slider.index - 1;
            }
            else if (keys.WasPressed(Next))
            {
                slider.Index = slider.index + 1;
            }
        }
    }

    public void PressKeys()
    {
        var keys = World.Keys;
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
