using Delve.Engine;
using Delve.Engine.Rendering;
using Delve.Game.Content.Data;
using Delve.Game.Content.Rules;

namespace Delve.Game.Content;

/// <summary>
/// What a scene declares of its lighting, fog and camera background. The world resets its settings
/// at every scene load; the scene's builder applies these first thing.
/// </summary>
public sealed class SceneRender
{
    private readonly RenderSettings settings = new();

    /// <summary>The camera's clear colour; none keeps a new camera's own.</summary>
    public Color? Background { get; private init; }

    public static SceneRender From(RenderDto? r)
    {
        var look = new SceneRender { Background = r?.background is { } b ? TemplateParts.Colour(b) : null };
        if (r is null)
        {
            return look;
        }

        var s = look.settings;
        s.AmbientSkyColor = Colour(r.sky, s.AmbientSkyColor);
        s.AmbientEquatorColor = Colour(r.equator, s.AmbientEquatorColor);
        s.AmbientGroundColor = Colour(r.ground, s.AmbientGroundColor);
        s.LightDirection = RenderRules.Direction(r.lightDirection, s.LightDirection);
        s.LightColor = Colour(r.lightColor, s.LightColor);
        s.Fog = r.fog;
        s.FogColor = Colour(r.fogColor, s.FogColor);
        s.FogStartDistance = r.fogStart ?? s.FogStartDistance;
        s.FogEndDistance = r.fogEnd ?? s.FogEndDistance;
        return look;
    }

    public void ApplyTo(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.RenderSettings.CopyFrom(settings);
    }

    /// <summary>Gives a camera the declared background, if there is one.</summary>
    public void ApplyTo(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (Background is { } b)
        {
            camera.BackgroundColor = b;
        }
    }

    private static Color Colour(string? text, Color fallback) => text is null ? fallback : TemplateParts.Colour(text);
}
