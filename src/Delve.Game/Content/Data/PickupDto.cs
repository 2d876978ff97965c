using System.Text.Json.Serialization;

namespace Delve.Game.Content.Data;

/// <summary>The three kinds of pickup a death leaves.</summary>
public enum ePickupKind
{
    Coin,
    Xp,
    Heart,
}

/// <summary>content/pickups/*.json: one pickup template, one per kind.</summary>
public sealed class PickupDto
{
    [JsonRequired]
    public ePickupKind kind { get; set; }

    [JsonRequired]
    public string name { get; set; } = string.Empty;

    /// <summary>Worth of one pickup: coins, experience points or health points. Small, so the coins of many runs stay far from the largest amount.</summary>
    [Range(1, 1000)]
    [JsonRequired]
    public int amount { get; set; }

    [Count(0, 32)]
    [JsonRequired]
    public List<ModelPartDto> model { get; set; } = [];

    /// <summary>The throw clips, named Drop0, Drop1 ... in order; one is played at random.</summary>
    [Count(0, 16)]
    [JsonRequired]
    public List<ClipDto> drops { get; set; } = [];

    [JsonRequired]
    public SynthDto dropSound { get; set; } = new();

    [JsonRequired]
    public SynthDto pickSound { get; set; } = new();
}
