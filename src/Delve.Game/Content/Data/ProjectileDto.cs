using System.Text.Json.Serialization;

namespace Delve.Game.Content.Data;

/// <summary>content/projectiles/*.json: a shot of ranged units.</summary>
public sealed class ProjectileDto
{
    [Key]
    [JsonRequired]
    public ProjectileId id { get; set; }

    [JsonRequired]
    public string name { get; set; } = string.Empty;

    /// <summary>World units per second.</summary>
    [Range(0, 200, AboveMin = true)]
    [JsonRequired]
    public float speed { get; set; }

    [Count(0, 64)]
    [JsonRequired]
    public List<ModelPartDto> model { get; set; } = [];

    /// <summary>The trail; stopped at impact and left to fade.</summary>
    public ParticleDto? particle { get; set; }
}
