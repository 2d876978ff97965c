using System.Numerics;

namespace Delve.Engine.Ui;

/// <summary>The shapes of partly filled images, worked out without any drawing.</summary>
public static class FillGeometry
{
    /// <summary>A fan needs at most this many points: centre, start, four corners, end.</summary>
    public const int MaxRadialPoints = 7;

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

        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f || r.Width <= 0f || r.Height <= 0f)
        {
            return 0;
        }

        var start = (origin & 3) switch
        {
            1 => 0f,
            2 => MathF.PI / 2f,
            3 => MathF.PI,
            _ => -MathF.PI / 2f,
        };
        var sweep = MathF.Tau * amount * (clockwise ? -1f : 1f);
        var centre = r.Center;
        var hw = r.Width * 0.5f;
        var hh = r.Height * 0.5f;
        var n = 0;
        points[n++] = centre;
        points[n++] = centre + OnRim(start, hw, hh);

        // Corners in the order the sweep meets them.
        var cornerBase = MathF.Atan2(hh, hw);
        Span<float> corners = [cornerBase, MathF.PI - cornerBase, MathF.PI + cornerBase, MathF.Tau - cornerBase];
        Span<float> passed = stackalloc float[4];
        var passedCount = 0;
        foreach (var c in corners)
        {
            // How far along the sweep (in its own direction) this corner lies.
            var along = clockwise ? Wrap(start - c) : Wrap(c - start);
            if (along > 1e-5f && along < MathF.Abs(sweep) - 1e-5f)
            {
                passed[passedCount++] = along;
            }
        }

        passed[..passedCount].Sort();
        for (var i = 0; i < passedCount; i++)
        {
            var angle = clockwise ? start - passed[i] : start + passed[i];
            points[n++] = centre + OnRim(angle, hw, hh);
        }

        points[n++] = centre + OnRim(start + sweep, hw, hh);
        return n;
    }

    /// <summary>Where a ray from the centre at that angle leaves a rectangle of these half-sizes.</summary>
    private static Vector2 OnRim(float angle, float hw, float hh)
    {
        var (sin, cos) = MathF.SinCos(angle);
        var tx = MathF.Abs(cos) > 1e-6f ? hw / MathF.Abs(cos) : float.MaxValue;
        var ty = MathF.Abs(sin) > 1e-6f ? hh / MathF.Abs(sin) : float.MaxValue;
        var t = MathF.Min(tx, ty);
        return new Vector2(cos * t, sin * t);
    }

    private static float Wrap(float angle)
    {
        angle %= MathF.Tau;
        return angle < 0f ? angle + MathF.Tau : angle;
    }
}
