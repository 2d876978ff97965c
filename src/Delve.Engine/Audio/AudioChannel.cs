namespace Delve.Engine.Audio;

/// <summary>
/// A sound source on a scene object. One-shots play on top of whatever already plays; Stop
/// silences all of them. Sound runs on real time: a paused game still hears its music.
/// </summary>
public sealed class AudioChannel : Behaviour
{
    private readonly List<(int Voice, double End)> voices = [];
    private float pitch = 1f;
    private float volume = 1f;
    private int loopVoice;
    private bool looping;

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
        foreach (var (voice, _) in voices)
        {
            World.Audio.Stop(voice);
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
        if (!looping || Clip is null)
        {
            return;
        }

        // A looping clip starts again as soon as its run ends.
        var now = World.Time.UnscaledTime;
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
        var voice = World.Audio.Play(clip, Math.Clamp(volume * volumeScale, 0f, 1f), pitch);
        if (voice != 0)
        {
            voices.Add((voice, World.Time.UnscaledTime + (clip.Length / pitch)));
        }

        return voice;
    }

    private void Prune()
    {
        if (!IsAlive)
        {
            voices.Clear();
            return;
        }

        var now = World.Time.UnscaledTime;
        for (var i = voices.Count - 1; i >= 0; i--)
        {
            if (voices[i].End <= now)
            {
                voices.RemoveAt(i);
            }
        }
    }
}
