using System.Text.Json.Serialization;
using Delve.Engine.Ui;
using Delve.Game.Core;

namespace Delve.Game.Content.Data;

/// <summary>content/home.json: how the home screen looks and feels, and when each equipment slot opens.</summary>
public sealed class HomeDto
{
    /// <summary>Frame colour of each rarity, indexed by its value: None (an empty slot), Poor ... Unique.</summary>
    [JsonRequired]
    public List<string> rarityColors { get; set; } = [];

    /// <summary>The eight equipment slots: each kind once, with its required hero level and its icon.</summary>
    [JsonRequired]
    public List<SlotDto> slots { get; set; } = [];

    [JsonRequired]
    public SliderDto slider { get; set; } = new();

    /// <summary>Physics steps a currency counter takes to count to a new amount.</summary>
    [JsonRequired]
    [Range(0, 1000, AboveMin = true)]
    public float currencySteps { get; set; }

    /// <summary>The cost colour of the craft and upgrade button: below the coins, and otherwise.</summary>
    [JsonRequired]
    public List<string> costColors { get; set; } = [];

    /// <summary>The scene's lighting, fog and background.</summary>
    public RenderDto? render { get; set; }
}

/// <summary>One equipment slot of the hero panel.</summary>
public sealed class SlotDto
{
    [JsonRequired]
    public eSlotType slotType { get; set; }

    /// <summary>The hero level from which the slot can be used; 0 opens it from the start.</summary>
    [JsonRequired]
    [Range(0, 100)]
    public int requireLevel { get; set; }

    /// <summary>The picture of every item of this kind: a shape with a glyph on it.</summary>
    [JsonRequired]
    public IconDto icon { get; set; } = new();
}

/// <summary>A small drawn picture: a filled shape, and a letter or symbol on it.</summary>
public sealed class IconDto
{
    [JsonRequired]
    public IconShape shape { get; set; }

    [JsonRequired]
    public string color { get; set; } = string.Empty;

    [JsonRequired]
    public string glyph { get; set; } = string.Empty;

    [JsonRequired]
    public string glyphColor { get; set; } = string.Empty;

    /// <summary>The rim's colour; white when left out.</summary>
    public string? border { get; set; }
}

/// <summary>The row of dungeons: the distance between neighbours and the rate of the glide.</summary>
public sealed class SliderDto
{
    [JsonRequired]
    [Range(1, 1000)]
    public int xDist { get; set; }

    [JsonRequired]
    [Range(0, 100, AboveMin = true)]
    public float speed { get; set; }
}
