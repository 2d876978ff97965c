using System.Text.Json.Serialization;

namespace Delve.Game.Content.Data;

/// <summary>content/run.json: what the run scene itself is set up with.</summary>
public sealed class RunDto
{
    /// <summary>The run's starting experience bar and level bounds.</summary>
    [JsonRequired]
    public ExperienceDto experience { get; set; } = new();

    [JsonRequired]
    public CameraRigDto camera { get; set; } = new();

    /// <summary>The background music: these notes one after another, looped.</summary>
    public List<SynthDto> music { get; set; } = [];
}

/// <summary>The camera rig: where the camera hangs behind the player, and how it follows.</summary>
public sealed class CameraRigDto
{
    /// <summary>Height above the player.</summary>
    [JsonRequired]
    public float height { get; set; }

    /// <summary>Distance behind the player.</summary>
    [JsonRequired]
    public float distance { get; set; }

    [JsonRequired]
    public float fieldOfView { get; set; }

    [JsonRequired]
    public float speed { get; set; }

    [JsonRequired]
    public float forwardSpd { get; set; }

    [JsonRequired]
    public float forwardScale { get; set; }
}
