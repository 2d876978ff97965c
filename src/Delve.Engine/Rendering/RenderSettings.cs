using System.Numerics;

namespace Delve.Engine.Rendering;

/// <summary>
/// Scene-wide lighting and fog: a three-colour hemisphere ambient (sky above, equator at the
/// horizon, ground below), one key light, and linear distance fog.
/// </summary>
public sealed class RenderSettings
{
    private static readonly RenderSettings Defaults = new();

    public Color AmbientSkyColor { get; set; } = new(0.55f, 0.6f, 0.7f);

    public Color AmbientEquatorColor { get; set; } = new(0.4f, 0.4f, 0.42f);

    public Color AmbientGroundColor { get; set; } = new(0.2f, 0.18f, 0.16f);

    /// <summary>Direction the key light shines in (world space).</summary>
    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(0.4f, -1f, 0.6f));

    public Color LightColor { get; set; } = new(0.6f, 0.58f, 0.52f);

    public bool Fog { get; set; }

    public Color FogColor { get; set; } = new(0.5f, 0.5f, 0.55f);

    /// <summary>Distance from the camera where fog begins.</summary>
    public float FogStartDistance { get; set; } = 20f;

    /// <summary>Distance where fog hides everything.</summary>
    public float FogEndDistance { get; set; } = 60f;

    /// <summary>Back to the settings a new world starts with: what a scene set goes with the scene.</summary>
    public void Reset() => CopyFrom(Defaults);

    public void CopyFrom(RenderSettings other)
    {
        ArgumentNullException.ThrowIfNull(other);
        AmbientSkyColor = other.AmbientSkyColor;
        AmbientEquatorColor = other.AmbientEquatorColor;
        AmbientGroundColor = other.AmbientGroundColor;
        LightDirection = other.LightDirection;
        LightColor = other.LightColor;
        Fog = other.Fog;
        FogColor = other.FogColor;
        FogStartDistance = other.FogStartDistance;
        FogEndDistance = other.FogEndDistance;
    }

    /// <summary>How much of the surface colour survives at a distance: 1 before the fog starts, 0 past its end.</summary>
    public float FogVisibility(float distance)
    {
        if (!Fog)
        {
            return 1f;
        }

        var span = FogEndDistance - FogStartDistance;
        if (span <= 0f)
        {
            return distance < FogStartDistance ? 1f : 0f;
        }

        return Math.Clamp((FogEndDistance - distance) / span, 0f, 1f);
    }

    /// <summary>The ambient light a surface facing this way receives.</summary>
    public Color AmbientFor(Vector3 normal)
    {
        var up = normal.LengthSquared() > 0f ? Vector3.Normalize(normal).Y : 0f;
        return up >= 0f
            ? Color.Lerp(AmbientEquatorColor, AmbientSkyColor, up)
            : Color.Lerp(AmbientEquatorColor, AmbientGroundColor, -up);
    }
}
