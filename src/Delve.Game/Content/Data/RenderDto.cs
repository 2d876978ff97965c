namespace Delve.Game.Content.Data;

/// <summary>A scene's lighting, fog and camera background; what it leaves out stays as a new world has it.</summary>
public sealed class RenderDto
{
    /// <summary>The camera's clear colour, behind everything.</summary>
    public string? background { get; set; }

    /// <summary>Ambient light from above, at the horizon and from below.</summary>
    public string? sky { get; set; }

    public string? equator { get; set; }

    public string? ground { get; set; }

    /// <summary>The way the key light shines, in world space; its length does not matter.</summary>
    [Range(-100, 100)]
    public List<float>? lightDirection { get; set; }

    public string? lightColor { get; set; }

    public bool fog { get; set; }

    public string? fogColor { get; set; }

    /// <summary>Distance from the camera where the fog begins and where it hides everything.</summary>
    [Range(0, 1000)]
    public float? fogStart { get; set; }

    [Range(0, 1000)]
    public float? fogEnd { get; set; }
}
