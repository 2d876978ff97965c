namespace Delve.Engine.Audio;

/// <summary>Which of the player's volumes a channel follows.</summary>
public enum AudioGroup
{
    Effects,
    Music,
}

/// <summary>
/// The player's volumes over every channel: master (with mute) on the device, music and effects
/// on each voice of their channels. A pause holds every voice where it is, silent, and its own
/// clock with it, so a sound resumes where it stopped and a loop does not start again meanwhile.
/// A change applies to what is already playing.
/// </summary>
public sealed class AudioMixer
{
    private float master = 1f;
    private float music = 1f;
    private float effects = 1f;
    private bool mute;
    private bool paused;

    public float Master
    {
        get => master;
        set => Set(ref master, Volume(value));
    }

    public float Music
    {
        get => music;
        set => Set(ref music, Volume(value));
    }

    public float Effects
    {
        get => effects;
        set => Set(ref effects, Volume(value));
    }

    public bool Mute
    {
        get => mute;
        set => Set(ref mute, value);
    }

    /// <summary>Every voice held, silent, until the pause ends.</summary>
    public bool Paused
    {
        get => paused;
        set => Set(ref paused, value);
    }

    /// <summary>The device's volume: the master's, or none when muted.</summary>
    public float MasterLevel => mute ? 0f : master;

    /// <summary>Counts the changes, so channels see one without being told.</summary>
    public int Version { get; private set; }

    /// <summary>Seconds of sound played: real time that stands still during a pause.</summary>
    public double Time { get; private set; }

    /// <summary>Raised after any change.</summary>
    public event Action? OnChanged;

    /// <summary>A group's own volume, before the master's.</summary>
    public float Level(AudioGroup group) => group == AudioGroup.Music ? music : effects;

    /// <summary>Called once a frame with the frame's real length.</summary>
    public void Advance(float realSeconds)
    {
        if (!paused && realSeconds > 0f)
        {
            Time += realSeconds;
        }
    }

    private static float Volume(float value) => float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);

    private void Set<T>(ref T field, T value)
        where T : IEquatable<T>
    {
        if (field.Equals(value))
        {
            return;
        }

        field = value;
        Version++;
        OnChanged?.Invoke();
    }
}
