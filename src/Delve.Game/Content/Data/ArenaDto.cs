using System.Text.Json.Serialization;

namespace Delve.Game.Content.Data;

/// <summary>content/arena.json: the enemy line the arena sets against the hero, and the chests and props standing about, by unit id.</summary>
public sealed class ArenaDto
{
    [Count(0, 200)]
    [JsonRequired]
    public List<UnitId> enemies { get; set; } = [];

    /// <summary>Chests and props standing in the arena from the start.</summary>
    [Count(0, 32)]
    public List<PlacedUnitDto> placed { get; set; } = [];

    /// <summary>The scene's lighting, fog and background.</summary>
    public RenderDto? render { get; set; }
}
