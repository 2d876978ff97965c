using System.Text.Json.Serialization;

namespace Delve.Game.Content.Data;

/// <summary>content/perks.json: the run's perk catalogue, the spells a level-up may offer beside the hero's own.</summary>
public sealed class PerksDto
{
    [Count(0, 64)]
    [JsonRequired]
    public List<SpellId> perks { get; set; } = [];
}
