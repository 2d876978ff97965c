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
    [Count(0, 512)]
    public List<SynthDto> music { get; set; } = [];

    /// <summary>The run scene's light and fog; each floor brings its own colours and fog distances.</summary>
    public RenderDto? render { get; set; }
}

/// <summary>The camera rig: where the camera hangs behind the player, and how it follows.</summary>
public sealed class CameraRigDto
{
    /// <summary>Height above the player.</summary>
    [Range(0, 100, AboveMin = true)]
    [JsonRequired]
    public float height { get; set; }

    /// <summary>Distance behind the player.</summary>
    [Range(0, 100)]
    [JsonRequired]
    public float distance { get; set; }

    [Range(10, 120, AboveMin = true)]
    [JsonRequired]
    public float fieldOfView { get; set; }

    [Range(0, 100, AboveMin = true)]
    [JsonRequired]
    public float speed { get; set; }

    [Range(0, 100, AboveMin = true)]
    [JsonRequired]
    public float forwardSpd { get; set; }

    [Range(0, 10)]
    [JsonRequired]
    public float forwardScale { get; set; }
}
