/*
 * Checks the optional lighting block of a scene and turns a light direction into a unit vector.
 * Check reports problems under the path its caller gives, and Direction falls back to the caller's
 * vector when the list is absent, not three long or all zeros.
 */
using System.Numerics;
using Delve.Engine.Rendering;
using Delve.Game.Content.Data;
using static Delve.Game.Content.Rules.RuleText;

namespace Delve.Game.Content.Rules;

/// <summary>A scene's declared lighting: real colours, a light that points somewhere, fog that ends past its start.</summary>
internal static class RenderRules
{
    public static void Check(ContentFile file, string path, RenderDto? r, ContentCheck check)
    {
        if (r is null)
        {
            return;
        }

        Colour("background", r.background);
        Colour("sky", r.sky);
        Colour("equator", r.equator);
        Colour("ground", r.ground);
        Colour("lightColor", r.lightColor);
        Colour("fogColor", r.fogColor);
        var light = JsonPaths.Member(path, "lightDirection");
        VisualRules.Vector(file, light, r.lightDirection, check);
        // A zero vector has no direction and cannot be normalized.
        if (r.lightDirection is { Count: 3 } d && d.All(static v => v == 0f))
        {
            check.Report(file, light, $"'{light}' is the way the light shines, so it cannot be [0, 0, 0].");
        }

        // A distance left out takes the engine's default, so a file that gives only one end of the
        // fog is still checked against the other.
        var defaults = new RenderSettings();
        var start = r.fogStart ?? defaults.FogStartDistance;
        var end = r.fogEnd ?? defaults.FogEndDistance;
        if (end <= start)
        {
            // The problem points at a value the author wrote: at fogStart when fogEnd was left
            // out, otherwise at fogEnd.
            check.Report(file, JsonPaths.Member(path, r.fogEnd is null ? "fogStart" : "fogEnd"), $"The fog must end further away than it starts, but it ends at {Number(end)} and starts at {Number(start)}.");
        }

        // A colour left out is not a problem, so only given ones are checked.
        void Colour(string name, string? text)
        {
            if (text is not null)
            {
                VisualRules.Colour(file, JsonPaths.Member(path, name), text, check);
            }
        }
    }

    /// <summary>Light direction of checked content: the given way, or the engine's.</summary>
    public static Vector3 Direction(List<float>? d, Vector3 fallback) =>
        d is { Count: 3 } && (d[0] != 0f || d[1] != 0f || d[2] != 0f) ? Vector3.Normalize(new Vector3(d[0], d[1], d[2])) : fallback;
}
