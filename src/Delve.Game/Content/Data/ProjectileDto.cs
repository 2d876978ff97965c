using System.Text.Json.Serialization;

namespace Delve.Game.Content.Data;

/// <summary>content/projectiles/*.json: a shot of ranged units.</summary>
public sealed class ProjectileDto
{
    [JsonRequired]
    public ProjectileId id { get; set; }

    [JsonRequired]
    public string name { get; set; } = string.Empty;

    /// <summary>World units per second.</summary>
    [JsonRequired]
    public float speed { get; set; }

    [JsonRequired]
    public List<ModelPartDto> model { get; set; } = [];

    /// <summary>The trail; stopped at impact and left to fade.</summary>
    public ParticleDto? particle { get; set; }
}
