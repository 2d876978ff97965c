using System.Numerics;
using Delve.Engine;
using Delve.Engine.Animation;
using Delve.Game.Content.Data;
using Delve.Game.Content.Rules;

namespace Delve.Game.Content;

/// <summary>Turns the authored looks of a template (parts, particles, clips) into scene objects and engine data.</summary>
internal static class TemplateParts
{
    public static Vector3 Vector(List<float>? values, Vector3 fallback) =>
        values is { Count: 3 } ? new Vector3(values[0], values[1], values[2]) : fallback;

    public static Color Colour(string text) => VisualRules.TryParseColour(text, out var c) ? c : Color.White;

    /// <summary>Turn in degrees about X, then Y, then Z.</summary>
    public static Quaternion Euler(Vector3 degrees)
    {
        var r = degrees * (MathF.PI / 180f);
        return Quaternion.CreateFromAxisAngle(Vector3.UnitZ, r.Z) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, r.Y) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, r.X);
    }

    /// <summary>A part of a built model by name, at any depth.</summary>
    public static GameObject? Part(GameObject root, string name)
    {
        foreach (var child in root.Transform.Children)
        {
            if (child.GameObject.Name == name)
            {
                return child.GameObject;
            }

            if (Part(child.GameObject, name) is { } deeper)
            {
                return deeper;
            }
        }

        return null;
    }

    /// <summary>A one-shot particle object, as the run controller plays hit sparks and death bursts.</summary>
    public static Template? ParticleTemplate(string name, ParticleDto? p)
    {
        if (p is null)
        {
            return null;
        }

        var look = ParticleLook.From(p);
        return new Template(name, root => look.AddTo(root));
    }

    /// <summary>A rig's controller, with the clips a unit plays otherwise changed as it says.</summary>
    public static AnimatorController Controller(string name, AnimatorDto a, IReadOnlyList<ClipOverrideDto>? changes = null)
    {
        var clips = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        foreach (var c in a.clips)
        {
            var change = changes?.FirstOrDefault(o => o.name == c.name);
            clips.TryAdd(c.name, change is null ? Clip(c) : Clip(c, change.speed, change.events));
        }

        var controller = new AnimatorController { Name = name, DefaultState = a.defaultState };
        foreach (var p in a.parameters)
        {
            controller.Parameters.Add(new AnimatorParameter { Name = p.name, DefaultValue = p.defaultValue });
        }

        foreach (var s in a.states)
        {
            controller.States.Add(new AnimatorState
            {
                Name = s.name,
                Clip = clips.GetValueOrDefault(s.clip),
                BlendParameter = s.blendParameter ?? string.Empty,
                BlendClip = s.blendClip is null ? null : clips.GetValueOrDefault(s.blendClip),
                Speed = s.speed,
                Next = s.next ?? string.Empty,
                FadeIn = s.fadeIn,
            });
        }

        controller.Prepare();
        return controller;
    }

    /// <summary>A clip as authored, or played at another speed (its keys and events closer together) with other events.</summary>
    public static AnimationClip Clip(ClipDto c, float speed = 1f, List<ClipEventDto>? events = null)
    {
        var clip = new AnimationClip { Name = c.name, Length = c.length / speed, Loop = c.loop };
        foreach (var e in events ?? c.events)
        {
            clip.Events.Add(new AnimationEvent { Time = e.time / speed, Function = e.function });
        }

        foreach (var t in c.tracks)
        {
            var track = new PoseTrack { Target = t.target };
            foreach (var k in t.keys)
            {
                track.Keys.Add(new PoseKey
                {
                    Time = k.time / speed,
                    Position = Vector(k.position, Vector3.Zero),
                    Rotation = Vector(k.rotation, Vector3.Zero),
                    Scale = Vector(k.scale, Vector3.One),
                });
            }

            clip.Tracks.Add(track);
        }

        return clip;
    }
}
