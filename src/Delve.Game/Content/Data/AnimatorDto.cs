using System.Text.Json.Serialization;

namespace Delve.Game.Content.Data;

/// <summary>A model's animation controller: its clips, float parameters and one state per trigger.</summary>
public sealed class AnimatorDto
{
    [JsonRequired]
    public string defaultState { get; set; } = string.Empty;

    [Count(0, 16)]
    public List<AnimatorParameterDto> parameters { get; set; } = [];

    [Count(1, 64)]
    [JsonRequired]
    public List<ClipDto> clips { get; set; } = [];

    [Count(1, 64)]
    [JsonRequired]
    public List<AnimatorStateDto> states { get; set; } = [];
}

public sealed class AnimatorParameterDto
{
    [JsonRequired]
    public string name { get; set; } = string.Empty;

    [Range(-1000, 1000)]
    public float defaultValue { get; set; }
}

/// <summary>A state entered by the trigger of its name; with a blend parameter it mixes clip into blendClip.</summary>
public sealed class AnimatorStateDto
{
    [JsonRequired]
    public string name { get; set; } = string.Empty;

    [JsonRequired]
    public string clip { get; set; } = string.Empty;

    public string? blendParameter { get; set; }

    public string? blendClip { get; set; }

    [Range(0, 10, AboveMin = true)]
    public float speed { get; set; } = 1f;

    public string? next { get; set; }

    [Range(0, 10)]
    public float fadeIn { get; set; } = 0.1f;
}

public sealed class ClipDto
{
    [JsonRequired]
    public string name { get; set; } = string.Empty;

    [Range(0, 60, AboveMin = true)]
    [JsonRequired]
    public float length { get; set; }

    public bool loop { get; set; }

    [Count(0, 16)]
    public List<ClipEventDto> events { get; set; } = [];

    [Count(0, 64)]
    public List<PoseTrackDto> tracks { get; set; } = [];
}

/// <summary>At time seconds into the clip, the operation named function runs on the unit.</summary>
public sealed class ClipEventDto
{
    [Range(0, 60)]
    [JsonRequired]
    public float time { get; set; }

    [JsonRequired]
    public string function { get; set; } = string.Empty;
}

/// <summary>Keys that move one model part, as offsets from its resting pose.</summary>
public sealed class PoseTrackDto
{
    [JsonRequired]
    public string target { get; set; } = string.Empty;

    [Count(0, 256)]
    [JsonRequired]
    public List<PoseKeyDto> keys { get; set; } = [];
}

public sealed class PoseKeyDto
{
    [Range(0, 60)]
    [JsonRequired]
    public float time { get; set; }

    [Range(-100, 100)]
    public List<float>? position { get; set; }

    /// <summary>Degrees about X, Y and Z.</summary>
    [Range(-3600, 3600)]
    public List<float>? rotation { get; set; }

    [Range(0, 100)]
    public List<float>? scale { get; set; }
}
