namespace Delve.Engine.Audio;

/// <summary>The basic tone of a synthesised sound.</summary>
public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Saw,
    Noise,
}

/// <summary>
/// A small recipe for a sound effect: a tone that may sweep in pitch, mixed with noise, shaped
/// by an attack-decay-sustain-release envelope. Content describes sounds this way, so the game
/// ships no sound files.
/// </summary>
public sealed record SynthDescription
{
    public string Name { get; init; } = "sound";

    public Waveform Wave { get; init; } = Waveform.Sine;

    /// <summary>Starting pitch in hertz.</summary>
    public float Frequency { get; init; } = 440f;

    /// <summary>Pitch at the end, reached by an even (exponential) sweep; 0 keeps the start pitch.</summary>
    public float FrequencyEnd { get; init; }

    /// <summary>Total length in seconds.</summary>
    public float Length { get; init; } = 0.3f;

    public float Attack { get; init; } = 0.01f;

    public float Decay { get; init; } = 0.05f;

    /// <summary>Level held between decay and release, as a share of the peak.</summary>
    public float Sustain { get; init; } = 0.6f;

    public float Release { get; init; } = 0.1f;

    /// <summary>Share of white noise mixed into the tone, 0 to 1.</summary>
    public float Noise { get; init; }

    /// <summary>Peak level, 0 to 1 of full scale.</summary>
    public float Volume { get; init; } = 0.7f;
}
