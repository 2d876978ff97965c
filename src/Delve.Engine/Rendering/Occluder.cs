using System.Numerics;

namespace Delve.Engine.Rendering;

/// <summary>
/// Marks the shape renderer on its object as scenery that may stand between the camera and what
/// it watches: a <see cref="SightFader"/> fades the parts that are in the way and brings them back
/// once they are not. The object is taken to stay where it was first seen (walls, pillars, décor).
/// </summary>
public sealed class Occluder : Behaviour
{
    private ShapeRenderer? renderer;
    private Matrix4x4[] toLocal = [];
    private Vector3[] inflate = [];
    private Color[] colours = [];
    private float[] fade = [];
    private float[] shown = [];

    /// <summary>Parts now faded, however little.</summary>
    public int FadedParts { get; private set; }

    /// <summary>How much of part i shows, 0 to 1: 1 when nothing is in its way.</summary>
    public float Opacity(int part) => part >= 0 && part < shown.Length ? shown[part] : 1f;

    protected override void OnEnable() => World.Rendering.Add(this);

    protected override void OnDisable() => World.Rendering.Remove(this);

    /// <summary>Moves each part's fade towards hidden where a sight line crosses it, towards shown elsewhere.</summary>
    internal void Fade(ReadOnlySpan<Vector3> from, ReadOnlySpan<Vector3> to, float radius, float faded, float step)
    {
        renderer ??= GetComponent<ShapeRenderer>();
        if (renderer is null)
        {
            return;
        }

        if (toLocal.Length != renderer.Parts.Count)
        {
            Learn(renderer, radius);
        }

        FadedParts = 0;
        for (var i = 0; i < toLocal.Length; i++)
        {
            var blocked = false;
            for (var k = 0; k < from.Length && !blocked; k++)
            {
                blocked = Crosses(Vector3.Transform(from[k], toLocal[i]), Vector3.Transform(to[k], toLocal[i]), Extent(renderer.Parts[i].Kind) + inflate[i]);
            }

            var goal = blocked ? faded : 1f;
            fade[i] = goal < fade[i] ? Math.Max(goal, fade[i] - step) : Math.Min(goal, fade[i] + step);
            // A few steps of fade only: each is a colour the renderer batches on its own.
            var level = MathF.Round(fade[i] * 10f) / 10f;
            if (level != shown[i])
            {
                shown[i] = level;
                renderer.SetPart(i, renderer.Parts[i] with { Color = colours[i].WithAlpha(colours[i].A * level) });
            }

            if (level < 1f)
            {
                FadedParts++;
            }
        }
    }

    private void Learn(ShapeRenderer r, float radius)
    {
        var n = r.Parts.Count;
        toLocal = new Matrix4x4[n];
        inflate = new Vector3[n];
        colours = new Color[n];
        fade = new float[n];
        shown = new float[n];
        var world = r.Transform.LocalToWorld;
        for (var i = 0; i < n; i++)
        {
            var m = r.Parts[i].LocalMatrix * world;
            Matrix4x4.Invert(m, out toLocal[i]);
            // The sight line is a tube of the radius: in the part's own units, wider across its thin sides.
            var scale = new Vector3(new Vector3(m.M11, m.M12, m.M13).Length(), new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length());
            inflate[i] = new Vector3(radius / Math.Max(scale.X, 1e-4f), radius / Math.Max(scale.Y, 1e-4f), radius / Math.Max(scale.Z, 1e-4f));
            colours[i] = r.Parts[i].Color;
            fade[i] = 1f;
            shown[i] = 1f;
        }
    }

    /// <summary>Half the size of each primitive along its own axes.</summary>
    private static Vector3 Extent(ShapeKind kind) => kind switch
    {
        ShapeKind.Capsule or ShapeKind.Cylinder => new Vector3(0.5f, 1f, 0.5f),
        ShapeKind.Plane or ShapeKind.SoftDisc => new Vector3(0.5f, 0.01f, 0.5f),
        _ => new Vector3(0.5f),
    };

    /// <summary>Whether the segment a-b passes through the box of that half-size round the origin (slab test).</summary>
    internal static bool Crosses(Vector3 a, Vector3 b, Vector3 half)
    {
        var d = b - a;
        float t0 = 0f, t1 = 1f;
        for (var axis = 0; axis < 3; axis++)
        {
            var (p, q, h) = axis switch { 0 => (a.X, d.X, half.X), 1 => (a.Y, d.Y, half.Y), _ => (a.Z, d.Z, half.Z) };
            if (MathF.Abs(q) < 1e-8f)
            {
                if (p < -h || p > h)
                {
                    return false;
                }

                continue;
            }

            var u = (-h - p) / q;
            var v = (h - p) / q;
            if (u > v)
            {
                (u, v) = (v, u);
            }

            t0 = Math.Max(t0, u);
            t1 = Math.Min(t1, v);
            if (t0 > t1)
            {
                return false;
            }
        }

        return true;
    }
}
