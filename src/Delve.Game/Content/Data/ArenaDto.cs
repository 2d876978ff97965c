using System.Text.Json.Serialization;

namespace Delve.Game.Content.Data;

/// <summary>content/arena.json: the enemy line the arena sets against the hero, by unit id.</summary>
public sealed class ArenaDto
{
    [Count(0, 200)]
    [JsonRequired]
    public List<UnitId> enemies { get; set; } = [];
}
