namespace Delve.Engine.Audio;

/// <summary>
/// A sound source on a scene object. One-shots play on top of whatever already plays; Stop
/// silences all of them. Sound runs on the mixer's clock, real time that stands still while the
/// mixer pauses; each voice plays at the channel's volume times its group's.
/// </summary>
public sealed class AudioChannel : Behaviour
{
    private readonly List<PlayingVoice> voices = [];
    private float pitch = 1f;
    private float volume = 1f;
    private int loopVoice;
    private bool looping;
    private int mixerVersion;
    private bool held;

    /// <summary>Which of the player's volumes this channel follows: effects unless it plays music.</summary>
    public AudioGroup Group { get; set; }

    /// <summary>The channel's own clip, played by Play (music, ambience).</summary>
    public SoundClip? Clip { get; set; }

    /// <summary>Speed and pitch of sounds started from now on; 1 is normal.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = Math.Clamp(float.IsNaN(value) ? 1f : value, 0.05f, 4f);
    }

    public float Volume
    {
        get => volume;
        set => volume = Math.Clamp(float.IsNaN(value) ? 1f : value, 0f, 1f);
    }

    /// <summary>Play repeats the clip until stopped.</summary>
    public bool Loop { get; set; }

    public bool PlayOnAwake { get; set; }

    public bool Mute { get; set; }

    /// <summary>True while any sound started here has not yet run out.</summary>
    public bool IsPlaying
    {
        get
        {
            Prune();
            return looping || voices.Count > 0;
        }
    }

    /// <summary>Plays a clip once, on top of what is playing.</summary>
    public void PlayOneShot(SoundClip? clip, float volumeScale = 1f)
    {
        if (clip is null || Mute || !IsAlive)
        {
            return;
        }

        Start(clip, volumeScale);
    }

    /// <summary>Plays the channel's clip from the start, replacing its previous run of it.</summary>
    public void Play()
    {
        if (Clip is null || Mute || !IsAlive)
        {
            return;
        }

        if (loopVoice != 0)
        {
            World.Audio.Stop(loopVoice);
        }

        loopVoice = Start(Clip, 1f);
        looping = Loop;
    }

    /// <summary>Stops every sound of this channel.</summary>
    public void Stop()
    {
        foreach (var v in voices)
        {
            World.Audio.Stop(v.Voice);
        }

        voices.Clear();
        loopVoice = 0;
        looping = false;
    }

    protected override void Start()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected override void Update()
    {
        var mixer = World.Mixer;
        if (mixer.Version != mixerVersion)
        {
            Mix(mixer);
        }

        if (!looping || Clip is null || mixer.Paused)
        {
            return;
        }

        // A looping clip starts again as soon as its run ends.
        var now = mixer.Time;
        for (var i = 0; i < voices.Count; i++)
        {
            if (voices[i].Voice == loopVoice && voices[i].End > now)
            {
                return;
            }
        }

        loopVoice = Start(Clip, 1f);
    }

    protected override void OnDisable() => Stop();

    private int Start(SoundClip clip, float volumeScale)
    {
        Prune();
        var mixer = World.Mixer;
        if (mixer.Version != mixerVersion)
        {
            Mix(mixer);
        }

        var own = Math.Clamp(volume * volumeScale, 0f, 1f);
        var voice = World.Audio.Play(clip, own * mixer.Level(Group), pitch);
        if (voice != 0)
        {
            voices.Add(new PlayingVoice(voice, mixer.Time + (clip.Length / pitch), own));
            if (held)
            {
                // A sound asked for during a pause waits with the rest.
                World.Audio.Pause(voice);
            }
        }

        return voice;
    }

    /// <summary>The mixer changed: what plays takes the group's new volume, and pauses or resumes with it.</summary>
    private void Mix(AudioMixer mixer)
    {
        mixerVersion = mixer.Version;
        Prune();
        var device = World.Audio;
        var level = mixer.Level(Group);
        foreach (var v in voices)
        {
            device.SetVolume(v.Voice, v.Volume * level);
        }

        if (held == mixer.Paused)
        {
            return;
        }

        held = mixer.Paused;
        foreach (var v in voices)
        {
            if (held)
            {
                device.Pause(v.Voice);
            }
            else
            {
                device.Resume(v.Voice);
            }
        }
    }

    private void Prune()
    {
        if (!IsAlive)
        {
            voices.Clear();
            return;
        }

        var now = World.Mixer.Time;
        for (var i = voices.Count - 1; i >= 0; i--)
        {
            if (voices[i].End <= now)
            {
                voices.RemoveAt(i);
            }
        }
    }

    /// <summary>A voice this channel started: when it runs out on the mixer's clock, and its own volume before the group's.</summary>
    private readonly record struct PlayingVoice(int Voice, double End, float Volume);
}
