using System.Numerics;

namespace Delve.Engine.Rendering;

/// <summary>
/// The triangles of a primitive, flat-shaded for the low-poly look: three vertices per triangle,
/// each with its face's normal, counter-clockwise seen from outside. Built once per kind.
/// </summary>
public sealed class ShapeMesh
{
    /// <summary>Around-the-axis steps of the round shapes: few, so a thousand figures stay cheap.</summary>
    public const int Slices = 8;

    /// <summary>Steps round the soft shapes: more than the solid ones, as a fading rim shows its corners.</summary>
    public const int SoftSlices = 24;

    private readonly List<Vector3> positions = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Vector2> fades = [];

    private ShapeMesh(ShapeKind kind) => Kind = kind;

    public ShapeKind Kind { get; }

    public IReadOnlyList<Vector3> Positions => positions;

    public IReadOnlyList<Vector3> Normals => normals;

    public int VertexCount => positions.Count;

    /// <summary>
    /// How each vertex fades: X from 0 (as its colour) to 1 (clear) towards a soft disc's rim; Y is 1
    /// where the host fades the surface as it turns away from the eye (a soft sphere's outline).
    /// </summary>
    public IReadOnlyList<Vector2> Fades => fades;

    public static ShapeMesh Build(ShapeKind kind)
    {
        var mesh = new ShapeMesh(kind);
        switch (kind)
        {
            case ShapeKind.Box:
                mesh.AddBox();
                break;
            case ShapeKind.Sphere:
                mesh.Lathe(SphereProfile(0.5f, 0f, 5, -MathF.PI / 2f, MathF.PI / 2f));
                break;
            case ShapeKind.Capsule:
                var lower = SphereProfile(0.5f, -0.5f, 2, -MathF.PI / 2f, 0f);
                var upper = SphereProfile(0.5f, 0.5f, 2, 0f, MathF.PI / 2f);
                mesh.Lathe([.. lower, .. upper]);
                break;
            case ShapeKind.Cylinder:
                mesh.Lathe([new(0f, -1f), new(0.5f, -1f), new(0.5f, 1f), new(0f, 1f)]);
                break;
            case ShapeKind.Cone:
                mesh.Lathe([new(0f, -0.5f), new(0.5f, -0.5f), new(0f, 0.5f)]);
                break;
            case ShapeKind.Plane:
                mesh.AddPlane();
                break;
            case ShapeKind.SoftDisc:
                mesh.AddSoftDisc();
                break;
            case ShapeKind.SoftSphere:
                mesh.AddSoftSphere();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, "Unknown shape kind.");
        }

        return mesh;
    }

    /// <summary>Points (radius, height) on a sphere's outline, from one latitude to another.</summary>
    private static Vector2[] SphereProfile(float radius, float centreY, int rings, float from, float to)
    {
        var points = new Vector2[rings + 1];
        for (var i = 0; i <= rings; i++)
        {
            var a = from + ((to - from) * i / rings);
            points[i] = new Vector2(MathF.Abs(MathF.Cos(a)) < 1e-5f ? 0f : radius * MathF.Cos(a), centreY + (radius * MathF.Sin(a)));
        }

        return points;
    }

    /// <summary>A grid rather than one quad, so light and fog worked out at the corners follow the distance.</summary>
    private void AddPlane()
    {
        const int cells = 8;
        for (var i = 0; i < cells; i++)
        {
            for (var j = 0; j < cells; j++)
            {
                float x0 = -0.5f + ((float)i / cells), x1 = -0.5f + ((float)(i + 1) / cells);
                float z0 = -0.5f + ((float)j / cells), z1 = -0.5f + ((float)(j + 1) / cells);
                Quad(new(x0, 0f, z0), new(x0, 0f, z1), new(x1, 0f, z1), new(x1, 0f, z0), Vector3.UnitY);
            }
        }
    }

    /// <summary>A solid middle and a ring round it that fades to nothing at the rim.</summary>
    private void AddSoftDisc()
    {
        ReadOnlySpan<(float Radius, float Fade)> rings = [(0f, 0f), (0.22f, 0f), (0.5f, 1f)];
        for (var k = 0; k + 1 < rings.Length; k++)
        {
            for (var s = 0; s < SoftSlices; s++)
            {
                var a0 = MathF.Tau * s / SoftSlices;
                var a1 = MathF.Tau * (s + 1) / SoftSlices;
                var (inner, outer) = (rings[k], rings[k + 1]);
                var p00 = Around(inner.Radius, 0f, a0);
                var p01 = Around(inner.Radius, 0f, a1);
                var p10 = Around(outer.Radius, 0f, a0);
                var p11 = Around(outer.Radius, 0f, a1);
                if (inner.Radius > 0f)
                {
                    Soft(p00, p11, p01, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, new(inner.Fade, 0f), new(outer.Fade, 0f), new(inner.Fade, 0f));
                }

                Soft(p00, p10, p11, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, new(inner.Fade, 0f), new(outer.Fade, 0f), new(outer.Fade, 0f));
            }
        }
    }

    /// <summary>A smooth sphere (its normals point out from the centre), so its fade follows the outline, not its faces.</summary>
    private void AddSoftSphere()
    {
        const int rings = 10;
        for (var i = 0; i < rings; i++)
        {
            var b0 = -MathF.PI / 2f + (MathF.PI * i / rings);
            var b1 = -MathF.PI / 2f + (MathF.PI * (i + 1) / rings);
            for (var s = 0; s < SoftSlices; s++)
            {
                var a0 = MathF.Tau * s / SoftSlices;
                var a1 = MathF.Tau * (s + 1) / SoftSlices;
                var p00 = OnSphere(b0, a0);
                var p01 = OnSphere(b0, a1);
                var p10 = OnSphere(b1, a0);
                var p11 = OnSphere(b1, a1);
                var f = new Vector2(0f, 1f);
                if (i > 0)
                {
                    Soft(p00, p11, p01, Vector3.Normalize(p00), Vector3.Normalize(p11), Vector3.Normalize(p01), f, f, f);
                }

                if (i < rings - 1)
                {
                    Soft(p00, p10, p11, Vector3.Normalize(p00), Vector3.Normalize(p10), Vector3.Normalize(p11), f, f, f);
                }
            }
        }
    }

    private static Vector3 OnSphere(float latitude, float angle) =>
        new(0.5f * MathF.Cos(latitude) * MathF.Cos(angle), 0.5f * MathF.Sin(latitude), 0.5f * MathF.Cos(latitude) * MathF.Sin(angle));

    /// <summary>A triangle with normals and fades of its own, wound counter-clockwise seen along its first normal.</summary>
    private void Soft(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc, Vector2 fa, Vector2 fb, Vector2 fc)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), na + nb + nc) < 0f)
        {
            (b, c) = (c, b);
            (nb, nc) = (nc, nb);
            (fb, fc) = (fc, fb);
        }

        positions.Add(a);
        positions.Add(b);
        positions.Add(c);
        normals.Add(na);
        normals.Add(nb);
        normals.Add(nc);
        fades.Add(fa);
        fades.Add(fb);
        fades.Add(fc);
    }

    private void AddBox()
    {
        const float h = 0.5f;
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // Two axes across the face, so its corners go round it.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * h;
            Quad(c - (u * h) - (v * h), c + (u * h) - (v * h), c + (u * h) + (v * h), c - (u * h) + (v * h), n);
        }
    }

    /// <summary>Turns an outline about the Y axis; rings of zero radius close the ends.</summary>
    private void Lathe(ReadOnlySpan<Vector2> profile)
    {
        for (var i = 0; i + 1 < profile.Length; i++)
        {
            var (r0, y0) = (profile[i].X, profile[i].Y);
            var (r1, y1) = (profile[i + 1].X, profile[i + 1].Y);
            if (r0 == 0f && r1 == 0f)
            {
                continue;
            }

            for (var s = 0; s < Slices; s++)
            {
                var a0 = MathF.Tau * s / Slices;
                var a1 = MathF.Tau * (s + 1) / Slices;
                var p00 = Around(r0, y0, a0);
                var p01 = Around(r0, y0, a1);
                var p10 = Around(r1, y1, a0);
                var p11 = Around(r1, y1, a1);
                if (r0 != 0f)
                {
                    Triangle(p00, p01, p11);
                }

                if (r1 != 0f)
                {
                    Triangle(p00, p11, p10);
                }
            }
        }
    }

    private static Vector3 Around(float r, float y, float angle) => new(r * MathF.Cos(angle), y, r * MathF.Sin(angle));

    private void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward)
    {
        Triangle(a, b, c, outward);
        Triangle(a, c, d, outward);
    }

    /// <summary>Adds a triangle of a convex shape around the origin, turned to face outwards.</summary>
    private void Triangle(Vector3 a, Vector3 b, Vector3 c) => Triangle(a, b, c, (a + b + c) / 3f);

    private void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-12f)
        {
            return;
        }

        n = Vector3.Normalize(n);
        if (Vector3.Dot(n, outward) < 0f)
        {
            (b, c) = (c, b);
            n = -n;
        }

        positions.Add(a);
        positions.Add(b);
        positions.Add(c);
        normals.Add(n);
        normals.Add(n);
        normals.Add(n);
        fades.Add(Vector2.Zero);
        fades.Add(Vector2.Zero);
        fades.Add(Vector2.Zero);
    }
}
