using System.Numerics;
using Delve.Engine;
using Delve.Engine.Rendering;
using Delve.Game.Content.Data;

namespace Delve.Game.Content;

/// <summary>
/// An authored model worked out once, when its template is made: the parts in the order their
/// objects are made, each with the place of its parent in that order, its local turn and position
/// and its shape with the colour read. Building a copy then only makes the objects.
/// </summary>
internal sealed class ModelParts
{
    private readonly Part[] parts;

    private ModelParts(Part[] parts) => this.parts = parts;

    /// <summary>
    /// The parts in making order. Parents may be listed after their children: each pass places
    /// what can be placed, until nothing is left; a parent loop (which checked content has not)
    /// leaves its parts out rather than spin.
    /// </summary>
    public static ModelParts From(List<ModelPartDto> authored)
    {
        var made = new Dictionary<string, int>(StringComparer.Ordinal);
        var ordered = new List<Part>(authored.Count);
        var pending = authored.ToList();
        while (pending.Count > 0)
        {
            var progress = false;
            for (var i = 0; i < pending.Count; i++)
            {
                var part = pending[i];
                var parent = -1;
                if (!string.IsNullOrEmpty(part.parent) && !made.TryGetValue(part.parent, out parent))
                {
                    continue;
                }

                made[part.name] = ordered.Count;
                ordered.Add(new Part(
                    part.name,
                    parent,
                    TemplateParts.Vector(part.offset, Vector3.Zero),
                    TemplateParts.Euler(TemplateParts.Vector(part.rotation, Vector3.Zero)),
                    new ShapePart(part.shape, TemplateParts.Colour(part.color), TemplateParts.Vector(part.pivot, Vector3.Zero), TemplateParts.Vector(part.scale, Vector3.One)),
                    part.pulse));
                pending.RemoveAt(i--);
                progress = true;
            }

            if (!progress)
            {
                break;
            }
        }

        return new ModelParts([.. ordered]);
    }

    /// <summary>Builds each part as a named child of the root, under its parent part when it names one.</summary>
    public void Build(GameObject root)
    {
        if (parts.Length == 0)
        {
            return;
        }

        var world = root.World;
        var made = new Transform[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            var part = parts[i];
            var child = world.CreateObject(part.Name, part.Parent < 0 ? root.Transform : made[part.Parent]);
            child.Transform.LocalPosition = part.Position;
            child.Transform.LocalRotation = part.Rotation;
            child.AddComponent<ShapeRenderer>().Add(part.Shape);
            if (part.Pulse > 0f)
            {
                child.AddComponent(new Pulse { Amplitude = part.Pulse });
            }

            made[i] = child.Transform;
        }
    }

    private readonly record struct Part(string Name, int Parent, Vector3 Position, Quaternion Rotation, ShapePart Shape, float Pulse);
}
