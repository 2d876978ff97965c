namespace Delve.Engine.Audio;

/// <summary>
/// Where sound goes. Each play is a voice of its own, so one-shots overlap; a voice is named by
/// the number Play returns (0 when nothing plays).
/// </summary>
public interface IAudioDevice
{
    /// <summary>True when no sound can be heard (no device, or headless).</summary>
    bool IsSilent { get; }

    /// <summary>Volume over everything, 0 to 1: the world's mixer sets it from the player's master volume and mute.</summary>
    float MasterVolume { get; set; }

    int Play(SoundClip clip, float volume, float pitch);

    void Stop(int voice);

    /// <summary>Changes the volume of a voice that is playing; a voice that has ended is ignored.</summary>
    void SetVolume(int voice, float volume);

    /// <summary>Holds a voice where it is, silent, until resumed.</summary>
    void Pause(int voice);

    void Resume(int voice);
}

/// <summary>The device of headless runs and of machines without sound: plays nothing, quietly.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private int next;

    public bool IsSilent => true;

    public float MasterVolume { get; set; } = 1f;

    public int Play(SoundClip clip, float volume, float pitch) => ++next;

    public void Stop(int voice)
    {
    }

    public void SetVolume(int voice, float volume)
    {
    }

    public void Pause(int voice)
    {
    }

    public void Resume(int voice)
    {
    }
}
