using System.Numerics;

namespace Delve.Engine.Rendering;

/// <summary>
/// Marks the shape renderers on its object and below it as scenery that may stand between the
/// camera and what it watches: a <see cref="SightFader"/> fades the parts that are in the way and
/// brings them back once they are not. The scenery is taken to stay where it was first seen
/// (walls, pillars, décor).
/// </summary>
public sealed class Occluder : Behaviour
{
    private ShapeRenderer[] renderers = [];
    private (int Renderer, int Part)[] parts = [];
    private Matrix4x4[] toLocal = [];
    private Vector3[] half = [];
    private (Vector3 Min, Vector3 Max)[] bounds = [];
    private (Vector3 Min, Vector3 Max) all;
    private Color[] colours = [];
    private float[] fade = [];
    private float[] shown = [];
    private bool learnt;

    /// <summary>Parts now faded, however little.</summary>
    public int FadedParts { get; private set; }

    /// <summary>How much of part i (counted over every renderer it holds, in order) shows, 0 to 1: 1 when nothing is in its way.</summary>
    public float Opacity(int part) => part >= 0 && part < shown.Length ? shown[part] : 1f;

    protected override void OnEnable() => World.Rendering.Add(this);

    protected override void OnDisable() => World.Rendering.Remove(this);

    /// <summary>Moves each part's fade towards hidden where a sight line crosses it, towards shown elsewhere.</summary>
    internal void Fade(ReadOnlySpan<Vector3> from, ReadOnlySpan<Vector3> to, float radius, float faded, float step)
    {
        if (!learnt)
        {
            Learn(radius);
        }

        // Most scenery is nowhere near a sight line: one box round all of it says so at once.
        if (FadedParts == 0 && !AnyCrosses(from, to, all))
        {
            return;
        }

        FadedParts = 0;
        for (var i = 0; i < parts.Length; i++)
        {
            var blocked = false;
            for (var k = 0; k < from.Length && !blocked; k++)
            {
                // The part's box in the world first (cheap), then the part itself in its own space.
                blocked = CrossesBox(from[k], to[k], bounds[i]) &&
                    Crosses(Vector3.Transform(from[k], toLocal[i]), Vector3.Transform(to[k], toLocal[i]), half[i]);
            }

            var goal = blocked ? faded : 1f;
            fade[i] = goal < fade[i] ? Math.Max(goal, fade[i] - step) : Math.Min(goal, fade[i] + step);
            // A few steps of fade only: each is a colour the renderer batches on its own.
            var level = MathF.Round(fade[i] * 10f) / 10f;
            if (level != shown[i])
            {
                shown[i] = level;
                var (r, p) = parts[i];
                var renderer = renderers[r];
                if (renderer.IsAlive && p < renderer.Parts.Count)
                {
                    renderer.SetPart(p, renderer.Parts[p] with { Color = colours[i].WithAlpha(colours[i].A * level) });
                }
            }

            if (level < 1f)
            {
                FadedParts++;
            }
        }
    }

    private void Learn(float radius)
    {
        learnt = true;
        renderers = GetComponentsInChildren<ShapeRenderer>();
        var list = new List<(int, int)>();
        for (var r = 0; r < renderers.Length; r++)
        {
            for (var p = 0; p < renderers[r].Parts.Count; p++)
            {
                list.Add((r, p));
            }
        }

        parts = [.. list];
        var n = parts.Length;
        toLocal = new Matrix4x4[n];
        half = new Vector3[n];
        bounds = new (Vector3, Vector3)[n];
        colours = new Color[n];
        fade = new float[n];
        shown = new float[n];
        all = (new Vector3(float.MaxValue), new Vector3(float.MinValue));
        for (var i = 0; i < n; i++)
        {
            var (r, p) = parts[i];
            var part = renderers[r].Parts[p];
            var m = part.LocalMatrix * renderers[r].Transform.LocalToWorld;
            Matrix4x4.Invert(m, out toLocal[i]);
            // The sight line is a tube of the radius: in the part's own units, wider across its thin sides.
            var scale = new Vector3(new Vector3(m.M11, m.M12, m.M13).Length(), new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length());
            var extent = Extent(part.Kind);
            half[i] = extent + new Vector3(radius / Math.Max(scale.X, 1e-4f), radius / Math.Max(scale.Y, 1e-4f), radius / Math.Max(scale.Z, 1e-4f));
            colours[i] = part.Color;
            fade[i] = 1f;
            shown[i] = 1f;
            bounds[i] = WorldBox(m, extent, radius);
            all = (Vector3.Min(all.Min, bounds[i].Min), Vector3.Max(all.Max, bounds[i].Max));
        }
    }

    /// <summary>Half the size of each primitive along its own axes.</summary>
    private static Vector3 Extent(ShapeKind kind) => kind switch
    {
        ShapeKind.Capsule or ShapeKind.Cylinder => new Vector3(0.5f, 1f, 0.5f),
        ShapeKind.Plane or ShapeKind.SoftDisc => new Vector3(0.5f, 0.01f, 0.5f),
        _ => new Vector3(0.5f),
    };

    /// <summary>The world box round a part's box, widened by the sight line's radius.</summary>
    private static (Vector3 Min, Vector3 Max) WorldBox(Matrix4x4 m, Vector3 h, float radius)
    {
        var centre = new Vector3(m.M41, m.M42, m.M43);
        var reach = new Vector3(
            (MathF.Abs(m.M11) * h.X) + (MathF.Abs(m.M21) * h.Y) + (MathF.Abs(m.M31) * h.Z),
            (MathF.Abs(m.M12) * h.X) + (MathF.Abs(m.M22) * h.Y) + (MathF.Abs(m.M32) * h.Z),
            (MathF.Abs(m.M13) * h.X) + (MathF.Abs(m.M23) * h.Y) + (MathF.Abs(m.M33) * h.Z)) + new Vector3(radius);
        return (centre - reach, centre + reach);
    }

    private static bool AnyCrosses(ReadOnlySpan<Vector3> from, ReadOnlySpan<Vector3> to, (Vector3 Min, Vector3 Max) box)
    {
        for (var k = 0; k < from.Length; k++)
        {
            if (CrossesBox(from[k], to[k], box))
            {
                return true;
            }
        }

        return false;
    }

    private static bool CrossesBox(Vector3 a, Vector3 b, (Vector3 Min, Vector3 Max) box)
    {
        var centre = (box.Min + box.Max) * 0.5f;
        return Crosses(a - centre, b - centre, (box.Max - box.Min) * 0.5f);
    }

    /// <summary>Whether the segment a-b passes through the box of that half-size round the origin (slab test).</summary>
    internal static bool Crosses(Vector3 a, Vector3 b, Vector3 half)
    {
        var d = b - a;
        var t0 = 0f;
        var t1 = 1f;
        return Slab(a.X, d.X, half.X, ref t0, ref t1) && Slab(a.Y, d.Y, half.Y, ref t0, ref t1) && Slab(a.Z, d.Z, half.Z, ref t0, ref t1);
    }

    private static bool Slab(float p, float q, float h, ref float t0, ref float t1)
    {
        if (MathF.Abs(q) < 1e-8f)
        {
            return p >= -h && p <= h;
        }

        var inv = 1f / q;
        var u = (-h - p) * inv;
        var v = (h - p) * inv;
        if (u > v)
        {
            (u, v) = (v, u);
        }

        t0 = Math.Max(t0, u);
        t1 = Math.Min(t1, v);
        return t0 <= t1;
    }
}
