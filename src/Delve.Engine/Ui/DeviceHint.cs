using Delve.Engine.Input;

namespace Delve.Engine.Ui;

/// <summary>
/// A label that names the control for the device in the player's hands: the key while they use
/// the mouse or the keyboard, the gamepad's button once they pick one up (empty where the gamepad
/// reaches the button through the focus). It changes only when the device does.
/// </summary>
public sealed class DeviceHint : Behaviour
{
    private string keys = string.Empty;
    private string pad = string.Empty;

    /// <summary>The label that shows the hint; the one on the same object when none is set.</summary>
    public Label? Label { get; set; }

    public string Keys
    {
        get => keys;
        set
        {
            keys = value ?? string.Empty;
            Show();
        }
    }

    public string Pad
    {
        get => pad;
        set
        {
            pad = value ?? string.Empty;
            Show();
        }
    }

    /// <summary>What the hint says now.</summary>
    public string Text => IsAlive && World.LastDevice == InputDevice.Gamepad ? pad : keys;

    protected override void OnEnable()
    {
        World.OnLastDeviceChanged += OnDevice;
        Show();
    }

    protected override void OnDisable() => World.OnLastDeviceChanged -= OnDevice;

    private void OnDevice(InputDevice device) => Show();

    private void Show()
    {
        if (!IsAlive)
        {
            return;
        }

        Label ??= GetComponent<Label>();
        if (Label is not null)
        {
            Label.Text = Text;
        }
    }
}
