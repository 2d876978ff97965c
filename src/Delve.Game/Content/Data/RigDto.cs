using System.Text.Json.Serialization;

namespace Delve.Game.Content.Data;

/// <summary>content/rigs/*.json: an animation controller that every unit built on it shares.</summary>
public sealed class RigDto
{
    [Key]
    [JsonRequired]
    public RigId id { get; set; }

    [JsonRequired]
    public string name { get; set; } = string.Empty;

    [JsonRequired]
    public AnimatorDto animator { get; set; } = new();
}

/// <summary>The rig a unit moves with, and what this unit does differently.</summary>
public sealed class RigUseDto
{
    [JsonRequired]
    public RigId id { get; set; }

    /// <summary>The rig's moves sized to this body: every position key times this (0.6 for a figure 0.6 of the rig's size).</summary>
    [Range(0, 100, AboveMin = true)]
    public float scale { get; set; } = 1f;

    /// <summary>Clips this unit plays otherwise than the rig.</summary>
    [Count(0, 64)]
    public List<ClipOverrideDto> clips { get; set; } = [];
}

/// <summary>One clip of the rig as this unit plays it: faster or slower, or with events of its own.</summary>
public sealed class ClipOverrideDto
{
    /// <summary>The rig's clip this changes.</summary>
    [JsonRequired]
    public string name { get; set; } = string.Empty;

    /// <summary>Playback rate: 2 plays the whole clip, its keys and events in half the time.</summary>
    [Range(0, 10, AboveMin = true)]
    public float speed { get; set; } = 1f;

    /// <summary>Replaces the clip's events, at times in the rig's clip before the speed applies; none keeps the rig's.</summary>
    [Count(0, 16)]
    public List<ClipEventDto>? events { get; set; }
}
