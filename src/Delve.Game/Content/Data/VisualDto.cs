using System.Text.Json.Serialization;
using Delve.Engine.Audio;
using Delve.Engine.Rendering;

namespace Delve.Game.Content.Data;

/// <summary>
/// One primitive of a model, on a child object of its own so animation can pose it. The child sits
/// at offset (under parent, if named), turned by rotation in degrees; the shape sits at pivot
/// inside the child, so a sword can turn about its grip.
/// </summary>
public sealed class ModelPartDto
{
    [JsonRequired]
    public string name { get; set; } = string.Empty;

    [JsonRequired]
    public ShapeKind shape { get; set; }

    /// <summary>"#rrggbb" or "#rrggbbaa".</summary>
    [JsonRequired]
    public string color { get; set; } = string.Empty;

    [JsonRequired]
    public List<float> offset { get; set; } = [];

    public List<float>? rotation { get; set; }

    [JsonRequired]
    public List<float> scale { get; set; } = [];

    public List<float>? pivot { get; set; }

    /// <summary>Another part of the same model this one hangs from; empty: the model's root.</summary>
    public string? parent { get; set; }
}

/// <summary>A particle effect: a burst and a stream of glowing dots.</summary>
public sealed class ParticleDto
{
    [JsonRequired]
    public float duration { get; set; }

    public bool loop { get; set; }

    public int burst { get; set; }

    public float emissionRate { get; set; }

    [JsonRequired]
    public float lifetime { get; set; }

    [JsonRequired]
    public float speed { get; set; }

    public float spreadAngle { get; set; } = 180f;

    public float gravity { get; set; }

    [JsonRequired]
    public float startSize { get; set; }

    public float endSize { get; set; }

    [JsonRequired]
    public string startColor { get; set; } = string.Empty;

    [JsonRequired]
    public string endColor { get; set; } = string.Empty;

    public int maxParticles { get; set; } = 64;
}

/// <summary>A sound made in code: a tone that may sweep, mixed with noise, in an envelope.</summary>
public sealed class SynthDto
{
    [JsonRequired]
    public string name { get; set; } = string.Empty;

    [JsonRequired]
    public Waveform wave { get; set; }

    [JsonRequired]
    public float frequency { get; set; }

    public float frequencyEnd { get; set; }

    [JsonRequired]
    public float length { get; set; }

    public float attack { get; set; } = 0.01f;

    public float decay { get; set; } = 0.05f;

    public float sustain { get; set; } = 0.6f;

    public float release { get; set; } = 0.1f;

    public float noise { get; set; }

    public float volume { get; set; } = 0.5f;

    public SynthDescription ToDescription() => new()
    {
        Name = name,
        Wave = wave,
        Frequency = frequency,
        FrequencyEnd = frequencyEnd,
        Length = length,
        Attack = attack,
        Decay = decay,
        Sustain = sustain,
        Release = release,
        Noise = noise,
        Volume = volume,
    };
}
