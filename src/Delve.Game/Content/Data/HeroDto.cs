using System.Text.Json.Serialization;
using Delve.Game.Core;

namespace Delve.Game.Content.Data;

/// <summary>content/hero.json: the hero's starting level and experience bars and its stat sheet.</summary>
public sealed class HeroDto
{
    [JsonRequired]
    public ExperienceDto exp { get; set; } = new();

    [JsonRequired]
    public StatSheetDto stats { get; set; } = new();
}

/// <summary>The two bars of an experience: points towards the next level, and the level.</summary>
public sealed class ExperienceDto
{
    [JsonRequired]
    public FloatBarDto xp { get; set; } = new();

    [JsonRequired]
    public IntBarDto level { get; set; } = new();

    public Experience ToExperience() => new(new FloatBar(xp.min, xp.max, xp.value), new IntBar(level.min, level.max, level.value));
}

public sealed class FloatBarDto
{
    [Range(0, 10_000_000)]
    [JsonRequired]
    public float min { get; set; }

    [Range(0, 10_000_000)]
    [JsonRequired]
    public float max { get; set; }

    [Range(0, 10_000_000)]
    [JsonRequired]
    public float value { get; set; }
}

public sealed class IntBarDto
{
    [Range(0, 200)]
    [JsonRequired]
    public int min { get; set; }

    [Range(0, 200)]
    [JsonRequired]
    public int max { get; set; }

    [Range(0, 200)]
    [JsonRequired]
    public int value { get; set; }
}
