/*
 * Checks how SoundClip renders and joins samples, and how AudioChannel and the world's mixer drive
 * a sound device. The synthesis tests read the 16-bit samples directly. The channel tests set a
 * RecordingDevice as the world's Audio, step the world, and compare the calls the device noted
 * with what the channel reports. The device makes no sound and numbers its voices from 1 in the
 * order they were played, which is why the tests can name voices 1 and 2.
 */
using Delve.Engine.Audio;
using Delve.Testing;

namespace Delve.Engine.Tests.Audio;

public class SoundTests
{
    /// <summary>
    /// Counts changes of sign between neighbouring samples, with zero counted as positive. A plain
    /// tone crosses about twice per cycle, so the count over equal stretches compares pitches.
    /// Fewer than two samples give 0.
    /// </summary>
    private static int ZeroCrossings(ReadOnlySpan<short> s)
    {
        var n = 0;
        for (var i = 1; i < s.Length; i++)
        {
            if ((s[i - 1] < 0) != (s[i] < 0))
            {
                n++;
            }
        }

        return n;
    }

    [Theory]
    [InlineData(Waveform.Sine, 0f)]
    [InlineData(Waveform.Square, 0f)]
    [InlineData(Waveform.Triangle, 0.5f)]
    [InlineData(Waveform.Saw, 1f)]
    [InlineData(Waveform.Noise, 0f)]
    public void ASynthRendersItsLengthWithinFullScaleAndFadesInAndOut(Waveform wave, float noise)
    {
        var synth = new SynthDescription { Wave = wave, Noise = noise, Frequency = 330f, Length = 0.2f, Volume = 1f, Attack = 0.02f, Release = 0.05f };
        var clip = SoundClip.FromSynth(synth, 22050);
        var s = clip.Samples;
        // 0.2 s at 22050 samples per second is 4410 samples.
        Assert.Equal(4410, s.Length);
        Assert.Equal(0.2f, clip.Length, 0.001f);
        Assert.Equal(0, s[0]);
        Assert.Equal(0, s[^1]);

        var peak = 0;
        foreach (var v in s)
        {
            // The cast to int matters: Math.Abs on a short throws for -32768, which has no
            // positive short.
            peak = Math.Max(peak, Math.Abs((int)v));
        }

        // Loud but never clipped, even at full volume with noise mixed in.
        Assert.InRange(peak, 20000, short.MaxValue);
        // The attack ramps up: the first millisecond is far quieter than the peak.
        for (var i = 0; i < 22; i++)
        {
            Assert.True(Math.Abs((int)s[i]) < peak / 10);
        }

        // Rendering the same description twice must give identical samples, so the noise has to be
        // repeatable too.
        Assert.Equal(s.ToArray(), SoundClip.FromSynth(synth, 22050).Samples.ToArray());
    }

    [Fact]
    public void VolumeScalesThePeakAndASweepRaisesThePitch()
    {
        var quiet = SoundClip.FromSynth(new SynthDescription { Wave = Waveform.Square, Volume = 0.25f, Sustain = 1f });
        // A quarter of full scale is 32767 * 0.25 = 8191.75, hence the upper bound of 8192. The
        // square wave with full sustain stays near that level.
        Assert.InRange(quiet.Samples.ToArray().Max(v => Math.Abs((int)v)), 8000, 8192);

        var sweep = SoundClip.FromSynth(new SynthDescription { Frequency = 200f, FrequencyEnd = 800f, Length = 1f, Sustain = 1f, Release = 0f }, 22050);
        var tenth = sweep.SampleCount / 10;
        var early = ZeroCrossings(sweep.Samples[..tenth]);
        var late = ZeroCrossings(sweep.Samples[^tenth..]);
        // The ends of the sweep are 4 to 1, but each tenth averages over a stretch of it. A linear
        // sweep, for example, would average 230 Hz and 770 Hz, a ratio of about 3.3, so the range
        // is loose.
        Assert.InRange(late / (float)early, 3f, 4.5f);
    }

    [Fact]
    public void JoinedClipsPlayOneAfterAnother()
    {
        var low = SoundClip.FromSynth(new SynthDescription { Frequency = 220f, Length = 0.2f });
        var high = SoundClip.FromSynth(new SynthDescription { Wave = Waveform.Square, Frequency = 880f, Length = 0.1f });
        var joined = SoundClip.Concat("tune", [low, high]);

        Assert.Equal(low.SampleCount + high.SampleCount, joined.SampleCount);
        Assert.Equal(0.3f, joined.Length, 0.001f);
        Assert.Equal([.. low.Samples, .. high.Samples], joined.Samples.ToArray());
    }

    [Fact]
    public void EnvelopesLongerThanTheSoundShrinkToFit()
    {
        // The three stages ask for 0.6 s in a sound of 0.05 s. The sound must still become audible
        // and still fade to 0 at its last sample.
        var clip = SoundClip.FromSynth(new SynthDescription { Length = 0.05f, Attack = 0.2f, Decay = 0.2f, Release = 0.2f, Volume = 1f });
        Assert.True(clip.Samples.ToArray().Max(v => Math.Abs((int)v)) > 1000);
        Assert.Equal(0, clip.Samples[^1]);
    }

    [Fact]
    public void OneShotsOverlapEachWithItsOwnPitchAndStopSilencesThemAll()
    {
        using var t = new TestWorld();
        var device = new RecordingDevice();
        t.World.Audio = device;
        var channel = t.World.CreateObject("hits").AddComponent<AudioChannel>();
        var clip = SoundClip.FromSynth(new SynthDescription { Length = 0.5f });

        channel.Pitch = 0.9f;
        channel.PlayOneShot(clip);
        channel.Pitch = 1.2f;
        channel.PlayOneShot(clip);
        // A null clip is ignored: the device list below holds just the two real plays.
        channel.PlayOneShot(null);
        Assert.Equal([0.9f, 1.2f], device.Played.Select(p => p.Pitch));
        Assert.True(channel.IsPlaying);

        // Half a second of clip lasts 0.42 s at pitch 1.2 and 0.56 s at 0.9, in real time.
        t.Run(30);
        Assert.True(channel.IsPlaying);
        t.Run(5);
        Assert.False(channel.IsPlaying);

        channel.PlayOneShot(clip);
        channel.PlayOneShot(clip);
        channel.Stop();
        // Skips the first two voices because they ran out by themselves; Stop reaches the device
        // for the two still playing, in the order they started.
        Assert.Equal(device.Played.Skip(2).Select(p => p.Voice), device.Stopped);
        Assert.False(channel.IsPlaying);

        channel.Mute = true;
        channel.PlayOneShot(clip);
        // The count stays at the four earlier plays, so a muted channel starts no voice at all.
        Assert.Equal(4, device.Played.Count);
    }

    /// <summary>A channel that loops a clip of 0.2 s, on a world whose sound goes to the recording device.</summary>
    private static AudioChannel Loop(TestWorld t, out RecordingDevice device)
    {
        device = new RecordingDevice();
        t.World.Audio = device;
        var music = t.World.CreateObject("music").AddComponent<AudioChannel>();
        music.Clip = SoundClip.FromSynth(new SynthDescription { Length = 0.2f });
        music.Loop = true;
        return music;
    }

    [Fact]
    public void ALoopingChannelKeepsPlayingUntilStopped()
    {
        using var t = new TestWorld();
        var music = Loop(t, out var device);
        music.Play();
        t.Run(60);
        // 60 steps are 1 s, about five runs of 0.2 s. Each run is a new Play on the device, so the
        // count shows the looping.
        Assert.InRange(device.Played.Count, 5, 7);
        music.Stop();
        t.Run(60);
        Assert.False(music.IsPlaying);
        // A loop that went on for this second second would add about five more plays and leave the
        // range.
        Assert.InRange(device.Played.Count, 5, 7);
    }

    [Fact]
    public void TheMixersVolumesReachNewAndPlayingVoicesOfTheirGroupAndMuteSilencesTheDevice()
    {
        using var t = new TestWorld();
        var device = new RecordingDevice();
        t.World.Audio = device;
        var hits = t.World.CreateObject("hits").AddComponent<AudioChannel>();
        var music = t.World.CreateObject("music").AddComponent<AudioChannel>();
        music.Group = AudioGroup.Music;
        music.Volume = 0.5f;
        var clip = SoundClip.FromSynth(new SynthDescription { Length = 2f });
        t.Step();

        t.World.Mixer.Effects = 0.5f;
        hits.PlayOneShot(clip);
        music.PlayOneShot(clip);
        // Both come to 0.5 by different routes: hits is 1 times the Effects volume of 0.5, music
        // is its own 0.5 times a Music volume of 1.
        Assert.Equal([0.5f, 0.5f], device.Played.Select(p => p.Volume));

        // Turned down while they play: each voice follows its own group.
        t.World.Mixer.Music = 0.2f;
        // Voices already playing get their new volume during a step. Music, voice 2, becomes 0.5 *
        // 0.2 = 0.1, while voice 1 keeps 0.5. Master and Mute below reach the device without a
        // step.
        t.Step();
        Assert.Equal(0.1f, device.Volumes[2], 0.0001f);
        Assert.Equal(0.5f, device.Volumes[1], 0.0001f);

        t.World.Mixer.Master = 0.8f;
        Assert.Equal(0.8f, device.MasterVolume);
        t.World.Mixer.Mute = true;
        Assert.Equal(0f, device.MasterVolume);
        t.World.Audio = new RecordingDevice();
        // A new RecordingDevice starts at volume 1, so 0 shows that the mute is handed on when the
        // device is replaced.
        Assert.Equal(0f, t.World.Audio.MasterVolume);
    }

    [Fact]
    public void APauseHoldsEveryVoiceWhereItIsAndALoopWaitsForTheEndOfIt()
    {
        using var t = new TestWorld();
        var music = Loop(t, out var device);
        var hits = t.World.CreateObject("hits").AddComponent<AudioChannel>();
        music.Play();
        hits.PlayOneShot(SoundClip.FromSynth(new SynthDescription { Length = 0.5f }));
        t.Run(3);

        t.World.Mixer.Paused = true;
        t.Run(120);
        // Sorted, since the order in which channels pause does not matter. The exact match also
        // shows that 120 paused steps pause each voice once, not once per step.
        Assert.Equal([1, 2], device.Paused.Order());
        // Two seconds of pause start no new run of the loop, and the one-shot is still held.
        Assert.Equal(2, device.Played.Count);
        Assert.True(hits.IsPlaying);

        t.World.Mixer.Paused = false;
        t.Step();
        Assert.Equal([1, 2], device.Resumed.Order());
        // With the 3 steps before the pause and the one after it, the one-shot has had 34 steps,
        // or 0.57 s, and is past its 0.5 s. The loop has restarted at least twice by then, which
        // with the first two plays makes 4 or 5.
        t.Run(30);
        Assert.False(hits.IsPlaying);
        Assert.InRange(device.Played.Count, 4, 5);
    }

    /// <summary>
    /// Notes calls and nothing more: a voice here has no end of its own and Stop does not forget
    /// it.
    /// </summary>
    private sealed class RecordingDevice : IAudioDevice
    {
        public List<(int Voice, float Pitch, float Volume)> Played { get; } = [];

        public List<int> Stopped { get; } = [];

        public List<int> Paused { get; } = [];

        public List<int> Resumed { get; } = [];

        /// <summary>Each voice's volume as last set.</summary>
        public Dictionary<int, float> Volumes { get; } = [];

        public bool IsSilent => true;

        public float MasterVolume { get; set; } = 1f;

        public int Play(SoundClip clip, float volume, float pitch)
        {
            // The number is taken before the entry is added, so it equals the new Count, which
            // serves as the key in Volumes and as the returned voice. Played keeps the starting
            // volume; later changes go to Volumes.
            Played.Add((Played.Count + 1, pitch, volume));
            Volumes[Played.Count] = volume;
            return Played.Count;
        }

        public void Stop(int voice) => Stopped.Add(voice);

        public void SetVolume(int voice, float volume) => Volumes[voice] = volume;

        public void Pause(int voice) => Paused.Add(voice);

        public void Resume(int voice) => Resumed.Add(voice);
    }
}
