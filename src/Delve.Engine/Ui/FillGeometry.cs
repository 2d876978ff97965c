using System.Numerics;

namespace Delve.Engine.Ui;

/// <summary>The shapes of partly filled images, worked out without any drawing.</summary>
public static class FillGeometry
{
    /// <summary>A fan needs at most this many points: centre, start, four corners, end.</summary>
    public const int MaxRadialPoints = 7;

    /// <summary>A fan cut to an icon's outline needs at most this many: centre, start, every outline point, end.</summary>
    public const int MaxShapedRadialPoints = IconGeometry.MaxOutlinePoints + 3;

    public static ScreenRect BarRect(ScreenRect r, FillMethod method, int origin, float amount)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        return method switch
        {
            FillMethod.Horizontal => origin == 1
                ? r with { X = r.XMax - (r.Width * amount), Width = r.Width * amount }
                : r with { Width = r.Width * amount },
            FillMethod.Vertical => origin == 1
                ? r with { Y = r.YMax - (r.Height * amount), Height = r.Height * amount }
                : r with { Height = r.Height * amount },
            _ => r,
        };
    }

    /// <summary>
    /// The filled pie of a radial fill: point 0 is the centre, the rest go round the rim from the
    /// origin's side through every corner the sweep passes. Fewer than three points: nothing shows.
    /// </summary>
    public static int Radial(ScreenRect r, float amount, int origin, bool clockwise, Span<Vector2> points)
    {
        if (points.Length < MaxRadialPoints)
        {
            throw new ArgumentException($"Needs room for {MaxRadialPoints} points.", nameof(points));
        }

        // The rectangle is the square icon's outline: its four corners.
        return Sweep(r, IconShape.Square, amount, origin, clockwise, points);
    }

    /// <summary>
    /// The filled pie of a radial fill cut to an icon's shape (a cooldown over a round button):
    /// the same sweep as for the rectangle, with the rim following the shape's outline.
    /// </summary>
    public static int Radial(ScreenRect r, IconShape shape, float amount, int origin, bool clockwise, Span<Vector2> points)
    {
        if (points.Length < MaxShapedRadialPoints)
        {
            throw new ArgumentException($"Needs room for {MaxShapedRadialPoints} points.", nameof(points));
        }

        return Sweep(r, shape, amount, origin, clockwise, points);
    }

    /// <summary>The centre, where the sweep starts on the outline, the outline's points it passes in order, and where it ends.</summary>
    private static int Sweep(ScreenRect r, IconShape shape, float amount, int origin, bool clockwise, Span<Vector2> points)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f || r.Width <= 0f || r.Height <= 0f)
        {
            return 0;
        }

        Span<Vector2> outline = stackalloc Vector2[IconGeometry.MaxOutlinePoints];
        var count = IconGeometry.Outline(shape, r, outline);
        outline = outline[..count];
        var start = StartAngle(origin);
        var sweep = MathF.Tau * amount;
        var centre = r.Center;
        var n = 0;
        points[n++] = centre;
        points[n++] = OnOutline(centre, start, outline);

        // The outline's points in the order the sweep meets them.
        Span<float> along = stackalloc float[count];
        Span<int> order = stackalloc int[count];
        var passed = 0;
        for (var i = 0; i < count; i++)
        {
            var d = outline[i] - centre;
            var angle = MathF.Atan2(d.Y, d.X);
            var a = clockwise ? Wrap(start - angle) : Wrap(angle - start);
            if (a > 1e-5f && a < sweep - 1e-5f)
            {
                // Insertion keeps the few points sorted without a comparer.
                var k = passed++;
                while (k > 0 && along[k - 1] > a)
                {
                    along[k] = along[k - 1];
                    order[k] = order[k - 1];
                    k--;
                }

                along[k] = a;
                order[k] = i;
            }
        }

        for (var i = 0; i < passed; i++)
        {
            points[n++] = outline[order[i]];
        }

        points[n++] = OnOutline(centre, clockwise ? start - sweep : start + sweep, outline);
        return n;
    }

    private static float StartAngle(int origin) => (origin & 3) switch
    {
        1 => 0f,
        2 => MathF.PI / 2f,
        3 => MathF.PI,
        _ => -MathF.PI / 2f,
    };

    /// <summary>Where a ray from the centre at that angle crosses the outline (which surrounds the centre).</summary>
    private static Vector2 OnOutline(Vector2 centre, float angle, ReadOnlySpan<Vector2> outline)
    {
        var (sin, cos) = MathF.SinCos(angle);
        var dir = new Vector2(cos, sin);
        var best = float.MaxValue;
        for (var i = 0; i < outline.Length; i++)
        {
            var a = outline[i] - centre;
            var edge = outline[(i + 1) % outline.Length] - outline[i];
            var denom = Cross(dir, edge);
            if (MathF.Abs(denom) < 1e-9f)
            {
                continue;
            }

            var t = Cross(a, edge) / denom;
            var u = Cross(a, dir) / denom;
            if (t > 0f && u >= -1e-4f && u <= 1f + 1e-4f && t < best)
            {
                best = t;
            }
        }

        return best == float.MaxValue ? centre : centre + (dir * best);
    }

    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);

    private static float Wrap(float angle)
    {
        angle %= MathF.Tau;
        return angle < 0f ? angle + MathF.Tau : angle;
    }
}
