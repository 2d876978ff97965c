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

    [Range(-100, 100)]
    [JsonRequired]
    public List<float> offset { get; set; } = [];

    [Range(-3600, 3600)]
    public List<float>? rotation { get; set; }

    [Range(0, 100)]
    [JsonRequired]
    public List<float> scale { get; set; } = [];

    [Range(-100, 100)]
    public List<float>? pivot { get; set; }

    /// <summary>Another part of the same model this one hangs from; empty: the model's root.</summary>
    public string? parent { get; set; }

    /// <summary>How far the part breathes in and out, as a share of its size (0.06 is gentle); 0, the default, keeps it still.</summary>
    [Range(0, 0.5)]
    public float pulse { get; set; }
}

/// <summary>A particle effect: a burst and a stream of glowing dots.</summary>
public sealed class ParticleDto
{
    [Range(0, 60, AboveMin = true)]
    [JsonRequired]
    public float duration { get; set; }

    public bool loop { get; set; }

    [Range(0, 4096)]
    public int burst { get; set; }

    [Range(0, 1000)]
    public float emissionRate { get; set; }

    [Range(0, 30, AboveMin = true)]
    [JsonRequired]
    public float lifetime { get; set; }

    [Range(0, 100)]
    [JsonRequired]
    public float speed { get; set; }

    [Range(0, 180)]
    public float spreadAngle { get; set; } = 180f;

    [Range(-100, 100)]
    public float gravity { get; set; }

    [Range(0, 10)]
    [JsonRequired]
    public float startSize { get; set; }

    [Range(0, 10)]
    public float endSize { get; set; }

    [JsonRequired]
    public string startColor { get; set; } = string.Empty;

    [JsonRequired]
    public string endColor { get; set; } = string.Empty;

    [Range(1, 4096)]
    public int maxParticles { get; set; } = 64;
}

/// <summary>A sound made in code: a tone that may sweep, mixed with noise, in an envelope.</summary>
public sealed class SynthDto
{
    [JsonRequired]
    public string name { get; set; } = string.Empty;

    [JsonRequired]
    public Waveform wave { get; set; }

    [Range(0, 20_000, AboveMin = true)]
    [JsonRequired]
    public float frequency { get; set; }

    [Range(0, 20_000)]
    public float frequencyEnd { get; set; }

    [Range(0, 10, AboveMin = true)]
    [JsonRequired]
    public float length { get; set; }

    [Range(0, 10)]
    public float attack { get; set; } = 0.01f;

    [Range(0, 10)]
    public float decay { get; set; } = 0.05f;

    [Range(0, 1)]
    public float sustain { get; set; } = 0.6f;

    [Range(0, 10)]
    public float release { get; set; } = 0.1f;

    [Range(0, 1)]
    public float noise { get; set; }

    [Range(0, 1)]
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
