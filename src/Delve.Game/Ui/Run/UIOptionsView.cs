using System.Globalization;
using Delve.Engine;
using Delve.Engine.Input;
using Delve.Engine.Ui;

namespace Delve.Game.Ui.Run;

/// <summary>One volume of the options: the bar the focus rests on, its fill and its value.</summary>
public sealed class OptionVolume
{
    public Button? bar;
    public Image? fill;
    public Label? value;
}

/// <summary>One switch of the options: its plate, the On/Off it shows, and the key that flips it.</summary>
public sealed class OptionSwitch
{
    public Button? button;
    public Label? state;
}

/// <summary>
/// The options window, from home and from the pause window: the master, music and effects volumes,
/// mute, fullscreen, screen shake, damage numbers and the telemetry choice with what it sends.
/// Every change applies at once (the mixer, the window, the camera, the hit numbers, the posts) and
/// is written to the settings file. Keys: the arrows move between the rows and left and right turn
/// a volume, Enter flips the focused switch, a letter flips each switch, Escape or O closes; the
/// gamepad does the same with its d-pad, A and B. Its scene's keys hand it their turn while it is shown.
/// </summary>
public sealed class UIOptionsView : Behaviour
{
    public const string CloseAction = "OptionsClose";
    public const string MuteAction = "OptionsMute";
    public const string FullscreenAction = "OptionsFullscreen";
    public const string ShakeAction = "OptionsShake";
    public const string NumbersAction = "OptionsNumbers";
    public const string TelemetryAction = "OptionsTelemetry";

    /// <summary>A volume moves in tenths.</summary>
    public const float VolumeStep = 0.1f;

    public GameObject? window;
    public FocusScope? scope;
    public PressGuard? guard;
    public Button? closeButton;
    public OptionVolume master = new();
    public OptionVolume music = new();
    public OptionVolume effects = new();
    public OptionSwitch mute = new();
    public OptionSwitch fullscreen = new();
    public OptionSwitch shake = new();
    public OptionSwitch numbers = new();
    public OptionSwitch telemetry = new();

    /// <summary>One plain sentence on what telemetry sends, or why nothing is sent.</summary>
    public Label? telemetryText;

    // What the fullscreen switch shows, so F11 pressed over the window shows there too.
    private bool fullscreenShown;

    public bool IsShown => window?.ActiveSelf ?? false;

    /// <summary>Shown long enough for its keys to count.</summary>
    public bool AcceptsPresses => IsShown && (guard is null || guard.Accepts);

    /// <summary>What telemetry does here, in one sentence: what a post holds and where it goes, or why none goes.</summary>
    public static string TelemetrySentence(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.DoNotTrack)
        {
            return "DO_NOT_TRACK is set on this computer, so nothing is ever sent.";
        }

        if (world.TelemetryTarget is not { } target)
        {
            return "No collection server is set up, so nothing is sent, on or off.";
        }

        return $"When on, each save sends your coins, gems, time played, hero level, items and dungeons, with a random id for this computer, to {target.Authority}. Nothing else.";
    }

    /// <summary>Opens the window on its first row.</summary>
    public void Show()
    {
        window?.SetActive(true);
        if (scope is not null && master.bar is not null)
        {
            scope.First = master.bar;
        }

        Refresh();
        World.Interface.SetFocus(master.bar);
    }

    public void Close() => window?.SetActive(false);

    /// <summary>Turns a volume by a step (-1 or 1), within 0 to 1.</summary>
    public void Turn(OptionVolume volume, int step)
    {
        ArgumentNullException.ThrowIfNull(volume);
        var s = World.Settings;
        var now = MathF.Round((Read(volume) + (step * VolumeStep)) * 10f) / 10f;
        now = Math.Clamp(now, 0f, 1f);
        if (volume == master)
        {
            s.Volume = now;
        }
        else if (volume == music)
        {
            s.MusicVolume = now;
        }
        else
        {
            s.EffectsVolume = now;
        }

        Changed();
    }

    /// <summary>A tap on a volume's bar sets it where the pointer is; a key or a button on it changes nothing.</summary>
    public void SetFromPointer(OptionVolume volume)
    {
        ArgumentNullException.ThrowIfNull(volume);
        if (World.LastDevice != InputDevice.Pointer || volume.bar is null)
        {
            return;
        }

        var rect = volume.bar.RectTransform.Rect;
        var share = rect.Width <= 0f ? 0f : (World.Pointer.Position.X - rect.X) / rect.Width;
        var steps = MathF.Round(Math.Clamp(share, 0f, 1f) / VolumeStep);
        Turn(volume, (int)steps - (int)MathF.Round(Read(volume) / VolumeStep));
    }

    public void ToggleMute()
    {
        World.Settings.Mute = !World.Settings.Mute;
        Changed();
    }

    /// <summary>Asks the window to fill its screen, or not; the host carries it out and notes it in the settings.</summary>
    public void ToggleFullscreen()
    {
        var now = !FullscreenNow();
        World.Screen.RequestFullscreen(now);
        World.Settings.Fullscreen = now;
        Changed();
    }

    public void ToggleShake()
    {
        World.Settings.ScreenShake = !World.Settings.ScreenShake;
        Changed();
    }

    public void ToggleNumbers()
    {
        World.Settings.DamageNumbers = !World.Settings.DamageNumbers;
        Changed();
    }

    /// <summary>The player's yes or no to telemetry: posts start or stop with the next save.</summary>
    public void ToggleTelemetry()
    {
        if (!TelemetryPossible)
        {
            return;
        }

        World.Settings.Telemetry = !TelemetryOn;
        DeviceServices.Consent(World, World.Settings.Telemetry);
        Changed();
    }

    /// <summary>The keys while the window is shown; the scene's keys call this instead of their own.</summary>
    public void PressKeys()
    {
        var keys = World.Keys;
        var ui = World.Interface;
        if (keys.WasPressed(CloseAction))
        {
            closeButton?.Click();
            return;
        }

        Press(keys, MuteAction, mute.button);
        Press(keys, FullscreenAction, fullscreen.button);
        Press(keys, ShakeAction, shake.button);
        Press(keys, NumbersAction, numbers.button);
        Press(keys, TelemetryAction, telemetry.button);
        ui.FocusByArrows();
    }

    protected override void Awake()
    {
        var keys = World.Keys;
        keys.Bind(CloseAction, Key.Escape);
        keys.Bind(CloseAction, Key.O);
        keys.Bind(CloseAction, GamepadButton.Start);
        keys.Bind(MuteAction, Key.M);
        keys.Bind(FullscreenAction, Key.F);
        keys.Bind(ShakeAction, Key.S);
        keys.Bind(NumbersAction, Key.N);
        keys.Bind(TelemetryAction, Key.T);
        if (scope is not null)
        {
            scope.Steer = Steer;
        }
    }

    protected override void Update()
    {
        if (IsShown && FullscreenNow() != fullscreenShown)
        {
            Refresh();
        }
    }

    private bool TelemetryPossible => !World.DoNotTrack && World.TelemetryTarget is not null;

    private bool TelemetryOn => TelemetryPossible && World.Telemetry is not null;

    private static void Press(KeyMap keys, string action, Button? button)
    {
        if (button is not null && keys.WasPressed(action))
        {
            button.Click();
        }
    }

    /// <summary>Left and right on a focused volume turn it, once the window takes presses.</summary>
    private bool Steer(NavDirection direction)
    {
        if (direction is not (NavDirection.Left or NavDirection.Right))
        {
            return false;
        }

        var focus = World.Interface.Focus;
        var volume = focus == master.bar ? master : focus == music.bar ? music : focus == effects.bar ? effects : null;
        if (volume is null)
        {
            return false;
        }

        if (AcceptsPresses)
        {
            Turn(volume, direction == NavDirection.Right ? 1 : -1);
        }

        return true;
    }

    private float Read(OptionVolume volume)
    {
        var s = World.Settings;
        return volume == master ? s.Volume : volume == music ? s.MusicVolume : s.EffectsVolume;
    }

    private bool FullscreenNow() => World.Screen.FullscreenRequest ?? World.Screen.IsFullscreen;

    private void Changed()
    {
        DeviceServices.ApplyVolumes(World);
        World.SaveSettings();
        Refresh();
    }

    /// <summary>Every row as the settings are now.</summary>
    private void Refresh()
    {
        var s = World.Settings;
        ShowVolume(master, s.Volume);
        ShowVolume(music, s.MusicVolume);
        ShowVolume(effects, s.EffectsVolume);
        ShowSwitch(mute, s.Mute);
        fullscreenShown = FullscreenNow();
        ShowSwitch(fullscreen, fullscreenShown);
        ShowSwitch(shake, s.ScreenShake);
        ShowSwitch(numbers, s.DamageNumbers);
        ShowSwitch(telemetry, TelemetryOn);
        if (telemetry.button is not null)
        {
            telemetry.button.Interactable = TelemetryPossible;
        }

        if (telemetryText is not null)
        {
            telemetryText.Text = TelemetrySentence(World);
        }
    }

    private static void ShowVolume(OptionVolume volume, float value)
    {
        if (volume.fill is not null)
        {
            volume.fill.FillAmount = value;
        }

        if (volume.value is not null)
        {
            volume.value.Text = MathF.Round(value * 100f).ToString(CultureInfo.InvariantCulture) + "%";
        }
    }

    private static void ShowSwitch(OptionSwitch option, bool on)
    {
        if (option.state is not null)
        {
            option.state.Text = on ? "On" : "Off";
        }
    }
}
