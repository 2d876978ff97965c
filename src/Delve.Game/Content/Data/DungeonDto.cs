using System.Text.Json.Serialization;

namespace Delve.Game.Content.Data;

/// <summary>content/dungeons/*.json: a dungeon: its name, level and floors. Id 0 is the tutorial.</summary>
public sealed class DungeonDto
{
    [Key]
    [JsonRequired]
    public DungeonId id { get; set; }

    [JsonRequired]
    public string dungeonName { get; set; } = string.Empty;

    /// <summary>The enemies' level in the run, and the multiplier of the hero's experience after it.</summary>
    [Range(0, 100)]
    [JsonRequired]
    public int level { get; set; }

    /// <summary>The starting value of the finished flag (false in a fresh game).</summary>
    public bool finished { get; set; }

    [Count(0, 16)]
    [JsonRequired]
    public List<FloorId> floors { get; set; } = [];
}
