using Delve.Engine;
using Delve.Engine.Audio;
using Raylib_cs;

namespace Delve.Desktop.Audio;

/// <summary>
/// Sound through raylib. Each clip becomes a sound once; overlapping plays of it use aliases
/// (up to a few per clip, the oldest is taken over after that).
/// </summary>
internal sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private const int VoicesPerClip = 8;
    private const int SlotBits = 12;

    private readonly Dictionary<SoundClip, ClipVoices> clips = [];
    private readonly List<Voice> voices = [];
    private float masterVolume = 1f;

    private RaylibAudioDevice()
    {
    }

    public bool IsSilent => false;

    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            masterVolume = Math.Clamp(value, 0f, 1f);
            Raylib.SetMasterVolume(masterVolume);
        }
    }

    /// <summary>Opens raylib's sound device, on the thread pool; true when there is one.</summary>
    public static Task<bool> Probe() => Task.Run(static () =>
    {
        // Raylib's and ALSA's own complaints about a missing device would be lines of their own: hush them.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        AlsaQuiet.While(Raylib.InitAudioDevice);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        return (bool)Raylib.IsAudioDeviceReady();
    });

    /// <summary>The real device when the probe opened one, else the silent one, saying so once.</summary>
    public static IAudioDevice Open(bool opened, Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (opened)
        {
            Raylib.AttachAudioMixedProcessor(&SoftLimiter.Process);
            return new RaylibAudioDevice();
        }

        log.Info("audio: no sound device could be opened; playing silently");
        return new SilentAudioDevice();
    }

    public int Play(SoundClip clip, float volume, float pitch)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var set = VoicesOf(clip);
        if (set is null)
        {
            return 0;
        }

        var slot = -1;
        foreach (var s in set.Slots)
        {
            // A paused sound is not playing to raylib, but it is still held for its resume.
            if (!voices[s].Paused && !Raylib.IsSoundPlaying(voices[s].Sound))
            {
                slot = s;
                break;
            }
        }

        if (slot < 0 && set.Slots.Count < VoicesPerClip && voices.Count < (1 << SlotBits) - 1)
        {
            slot = voices.Count;
            voices.Add(new Voice(Raylib.LoadSoundAlias(voices[set.Slots[0]].Sound), IsAlias: true));
            set.Slots.Add(slot);
        }

        if (slot < 0)
        {
            slot = set.Slots[set.Next];
            set.Next = (set.Next + 1) % set.Slots.Count;
        }

        var voice = voices[slot] with { Generation = voices[slot].Generation + 1, Paused = false };
        voices[slot] = voice;
        Raylib.SetSoundVolume(voice.Sound, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(voice.Sound, Math.Clamp(pitch, 0.05f, 4f));
        Raylib.PlaySound(voice.Sound);
        return ((voice.Generation & 0x7FFFF) << SlotBits) | (slot + 1);
    }

    public void Stop(int voice)
    {
        if (Slot(voice) is { } slot)
        {
            voices[slot] = voices[slot] with { Paused = false };
            Raylib.StopSound(voices[slot].Sound);
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (Slot(voice) is { } slot)
        {
            Raylib.SetSoundVolume(voices[slot].Sound, Math.Clamp(volume, 0f, 1f));
        }
    }

    public void Pause(int voice)
    {
        if (Slot(voice) is { } slot && Raylib.IsSoundPlaying(voices[slot].Sound))
        {
            voices[slot] = voices[slot] with { Paused = true };
            Raylib.PauseSound(voices[slot].Sound);
        }
    }

    public void Resume(int voice)
    {
        if (Slot(voice) is { } slot && voices[slot].Paused)
        {
            voices[slot] = voices[slot] with { Paused = false };
            Raylib.ResumeSound(voices[slot].Sound);
        }
    }

    /// <summary>The slot a voice number names, while that voice is the slot's latest play.</summary>
    private int? Slot(int voice)
    {
        var slot = (voice & ((1 << SlotBits) - 1)) - 1;
        var generation = voice >> SlotBits;
        return slot < 0 || slot >= voices.Count || (voices[slot].Generation & 0x7FFFF) != generation ? null : slot;
    }

    public void Dispose()
    {
        // Aliases first: they borrow the sample data of their sound.
        foreach (var v in voices)
        {
            if (v.IsAlias)
            {
                Raylib.UnloadSoundAlias(v.Sound);
            }
        }

        foreach (var v in voices)
        {
            if (!v.IsAlias)
            {
                Raylib.UnloadSound(v.Sound);
            }
        }

        voices.Clear();
        clips.Clear();
        Raylib.DetachAudioMixedProcessor(&SoftLimiter.Process);
        Raylib.CloseAudioDevice();
    }

    private ClipVoices? VoicesOf(SoundClip clip)
    {
        if (clips.TryGetValue(clip, out var set))
        {
            return set;
        }

        if (voices.Count >= (1 << SlotBits) - 1 || clip.SampleCount == 0)
        {
            return null;
        }

        Sound sound;
        fixed (short* data = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.SampleCount,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }

        set = new ClipVoices();
        set.Slots.Add(voices.Count);
        voices.Add(new Voice(sound, IsAlias: false));
        clips.Add(clip, set);
        return set;
    }

    private readonly record struct Voice(Sound Sound, bool IsAlias, int Generation = 0, bool Paused = false);

    private sealed class ClipVoices
    {
        public List<int> Slots { get; } = [];

        public int Next { get; set; }
    }
}
