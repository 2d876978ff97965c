using Delve.Engine.Audio;
using Delve.Engine.Input;
using Delve.Engine.Rendering;

namespace Delve.Engine;

/// <summary>
/// What the game reaches of the platform: sound, pointer, keys, the window and the draw lists.
/// Headless worlds keep the silent and empty versions; the desktop host swaps in the real ones.
/// </summary>
public sealed partial class World
{
    private IAudioDevice audio = new SilentAudioDevice();

    /// <summary>The sound output; silent unless the host installs a real device. It plays at the mixer's master volume.</summary>
    public IAudioDevice Audio
    {
        get => audio;
        set
        {
            audio = value ?? new SilentAudioDevice();
            audio.MasterVolume = Mixer.MasterLevel;
        }
    }

    /// <summary>The player's volumes, mute and the pause of every sound.</summary>
    public AudioMixer Mixer { get; } = new();

    /// <summary>The mouse or finger, in logical screen pixels (origin bottom left, y up).</summary>
    public Pointer Pointer { get; } = new();

    public Keyboard Keyboard { get; } = new();

    /// <summary>The gamepad in use, if one is plugged in.</summary>
    public Gamepad Gamepad { get; } = new();

    /// <summary>The device the player touched last: buttons show its hints, and the focus shows for keys and gamepads.</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.Pointer;

    /// <summary>Raised when the player picks up another device.</summary>
    public event Action<InputDevice>? OnLastDeviceChanged;

    /// <summary>
    /// The input of the coming frame: whatever drives the world (the window, a test's hand, the
    /// auto-player) adds its events here, and the next step hands them to the devices first thing.
    /// </summary>
    public FrameInput Input { get; private set; } = new();

    /// <summary>The input the last frame took, as it took it: for a recorder, and for tools that watch the frames.</summary>
    public FrameInput LastInput { get; private set; } = new();

    /// <summary>Actions the game binds to keys by name ("Pause", "Spell1"...).</summary>
    public KeyMap Keys => keys ??= new KeyMap(Keyboard, Gamepad);

    /// <summary>The window as the game sees it: logical size, focus, quit requests.</summary>
    public Screen Screen { get; }

    /// <summary>Everything that draws, kept up to date as components are enabled and disabled.</summary>
    public RenderLists Rendering { get; } = new();

    public RenderSettings RenderSettings { get; } = new();

    /// <summary>A crash the tests of the crash path asked for; null in play.</summary>
    public CrashTest? CrashTest { get; set; }

    private KeyMap? keys;

    /// <summary>Notes the device an event came from, when it is one the player acted with.</summary>
    private void Used(InputDevice device)
    {
        if (device == LastDevice)
        {
            return;
        }

        LastDevice = device;
        OnLastDeviceChanged?.Invoke(device);
    }
}
