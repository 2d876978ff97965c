namespace Delve.Engine.Audio;

/// <summary>
/// A mono sound held as 16-bit samples. Made once, from a synth description or from samples;
/// the audio device turns it into a playable sound the first time it is played. A synthesised
/// clip renders its samples the first time they are read: the content holds many sounds, a start
/// should not wait for them, and without a sound device most are never read.
/// </summary>
public sealed class SoundClip
{
    public const int DefaultSampleRate = 22050;

    private readonly Lazy<short[]> samples;

    private SoundClip(string name, int sampleRate, int count, Func<short[]> render)
    {
        Name = name;
        SampleRate = sampleRate;
        SampleCount = count;
        samples = new Lazy<short[]>(render);
    }

    public string Name { get; }

    public int SampleRate { get; }

    public ReadOnlySpan<short> Samples => samples.Value;

    public int SampleCount { get; }

    /// <summary>Length in seconds at normal pitch.</summary>
    public float Length => (float)SampleCount / SampleRate;

    public static SoundClip FromSamples(string name, int sampleRate, ReadOnlySpan<short> samples)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        var copy = samples.ToArray();
        return new SoundClip(name, sampleRate, copy.Length, () => copy);
    }

    /// <summary>The clips played one after another, as one clip (at the first clip's rate).</summary>
    public static SoundClip Concat(string name, IReadOnlyList<SoundClip> clips)
    {
        ArgumentNullException.ThrowIfNull(clips);
        ArgumentOutOfRangeException.ThrowIfZero(clips.Count);
        var count = clips.Sum(static c => c.SampleCount);
        return new SoundClip(name, clips[0].SampleRate, count, () =>
        {
            var data = new short[count];
            var at = 0;
            foreach (var clip in clips)
            {
                clip.Samples.CopyTo(data.AsSpan(at));
                at += clip.SampleCount;
            }

            return data;
        });
    }

    /// <summary>A clip of a synth description; the same description always gives the same samples.</summary>
    public static SoundClip FromSynth(SynthDescription synth, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(synth);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        var n = Math.Max(1, (int)MathF.Round(Math.Max(0f, synth.Length) * sampleRate));
        return new SoundClip(synth.Name, sampleRate, n, () => Render(synth, sampleRate, n));
    }

    private static short[] Render(SynthDescription synth, int sampleRate, int n)
    {
        var data = new short[n];
        var length = (float)n / sampleRate;
        var (attack, decay, release) = FitEnvelope(synth, length);
        var sustain = Math.Clamp(synth.Sustain, 0f, 1f);
        var volume = Math.Clamp(synth.Volume, 0f, 1f);
        var noise = Math.Clamp(synth.Noise, 0f, 1f);
        var f0 = Math.Max(1f, synth.Frequency);
        var f1 = synth.FrequencyEnd > 0f ? synth.FrequencyEnd : f0;
        var phase = 0.0;
        var seed = 0x9E3779B9u;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / sampleRate;
            var progress = n > 1 ? (float)i / (n - 1) : 0f;
            var frequency = f0 * MathF.Pow(f1 / f0, progress);
            var tone = synth.Wave == Waveform.Noise ? NextNoise(ref seed) : Wave(synth.Wave, phase);
            var white = noise > 0f ? NextNoise(ref seed) : 0f;
            var mixed = (tone * (1f - noise)) + (white * noise);
            var env = Envelope(t, progress, length, attack, decay, sustain, release);
            data[i] = (short)Math.Clamp(MathF.Round(mixed * env * volume * short.MaxValue), -short.MaxValue, short.MaxValue);
            phase += frequency / sampleRate;
            phase -= Math.Floor(phase);
        }

        return data;
    }

    /// <summary>Shrinks attack, decay and release evenly when together they outlast the sound.</summary>
    private static (float Attack, float Decay, float Release) FitEnvelope(SynthDescription s, float length)
    {
        var a = Math.Max(0f, s.Attack);
        var d = Math.Max(0f, s.Decay);
        var r = Math.Max(0f, s.Release);
        var total = a + d + r;
        if (total > length && total > 0f)
        {
            var k = length / total;
            (a, d, r) = (a * k, d * k, r * k);
        }

        return (a, d, r);
    }

    private static float Envelope(float t, float progress, float length, float attack, float decay, float sustain, float release)
    {
        // The last sample is silent, so a sound never ends on a click.
        if (progress >= 1f)
        {
            return 0f;
        }

        var releaseStart = length - release;
        float level;
        if (t < attack)
        {
            level = t / attack;
        }
        else if (t < attack + decay)
        {
            level = 1f - ((1f - sustain) * (t - attack) / decay);
        }
        else
        {
            level = decay > 0f || attack > 0f ? sustain : 1f;
        }

        if (t >= releaseStart && release > 0f)
        {
            var startLevel = releaseStart < attack ? releaseStart / Math.Max(attack, 1e-6f)
                : releaseStart < attack + decay ? 1f - ((1f - sustain) * (releaseStart - attack) / Math.Max(decay, 1e-6f))
                : level;
            level = Math.Min(level, startLevel) * Math.Clamp((length - t) / release, 0f, 1f);
        }

        return Math.Clamp(level, 0f, 1f);
    }

    private static float Wave(Waveform wave, double phase) => wave switch
    {
        Waveform.Square => phase < 0.5 ? 1f : -1f,
        Waveform.Triangle => (float)(phase < 0.5 ? (4 * phase) - 1 : 3 - (4 * phase)),
        Waveform.Saw => (float)((2 * phase) - 1),
        _ => MathF.Sin((float)(phase * Math.Tau)),
    };

    private static float NextNoise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return ((state >> 8) * (2f / 16777216f)) - 1f;
    }
}
