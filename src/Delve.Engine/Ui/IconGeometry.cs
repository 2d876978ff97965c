using System.Numerics;

namespace Delve.Engine.Ui;

/// <summary>
/// The outline of each icon shape as a polygon around the rectangle's centre, in logical screen
/// pixels (y up), placed as the host draws the shape, so a fill can be cut to it.
/// </summary>
public static class IconGeometry
{
    /// <summary>The most points an outline has (a circle).</summary>
    public const int MaxOutlinePoints = CircleSegments;

    private const int CircleSegments = 48;
    private const int CornerSegments = 4;

    /// <summary>Writes the outline, going round in order, and returns the number of points.</summary>
    public static int Outline(IconShape shape, ScreenRect rect, Span<Vector2> points)
    {
        if (points.Length < MaxOutlinePoints)
        {
            throw new ArgumentException($"Needs room for {MaxOutlinePoints} points.", nameof(points));
        }

        var centre = rect.Center;
        var r = MathF.Min(rect.Width, rect.Height) * 0.5f;
        switch (shape)
        {
            case IconShape.Circle:
                return Regular(centre, r, CircleSegments, 0f, points);
            case IconShape.Diamond:
                return Regular(centre, r, 4, 0f, points);
            case IconShape.Hexagon:
                return Regular(centre, r, 6, 30f, points);
            case IconShape.Triangle:
                // Point up, set a little low so it sits in its square.
                return Regular(centre - new Vector2(0f, r * 0.15f), r, 3, 90f, points);
            case IconShape.Star:
                for (var i = 0; i < 10; i++)
                {
                    var a = (90f - (i * 36f)) * MathF.PI / 180f;
                    var len = i % 2 == 0 ? r : r * 0.45f;
                    points[i] = centre + new Vector2(MathF.Cos(a) * len, MathF.Sin(a) * len);
                }

                return 10;
            case IconShape.RoundedSquare:
                return Rounded(rect, MathF.Min(rect.Width, rect.Height) * 0.15f, points);
            case IconShape.Square:
            default:
                // The whole rectangle, as the square icon fills it.
                points[0] = new Vector2(rect.XMax, rect.YMax);
                points[1] = new Vector2(rect.X, rect.YMax);
                points[2] = new Vector2(rect.X, rect.Y);
                points[3] = new Vector2(rect.XMax, rect.Y);
                return 4;
        }
    }

    private static int Regular(Vector2 centre, float r, int sides, float firstDegrees, Span<Vector2> points)
    {
        for (var i = 0; i < sides; i++)
        {
            var a = (firstDegrees + (i * 360f / sides)) * MathF.PI / 180f;
            points[i] = centre + new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }

        return sides;
    }

    /// <summary>A rectangle whose corners are quarter circles, going round from the top right.</summary>
    private static int Rounded(ScreenRect rect, float radius, Span<Vector2> points)
    {
        Span<Vector2> corners =
        [
            new(rect.XMax - radius, rect.YMax - radius),
            new(rect.X + radius, rect.YMax - radius),
            new(rect.X + radius, rect.Y + radius),
            new(rect.XMax - radius, rect.Y + radius),
        ];
        var n = 0;
        for (var c = 0; c < 4; c++)
        {
            for (var s = 0; s <= CornerSegments; s++)
            {
                var a = (c * 90f + (s * 90f / CornerSegments)) * MathF.PI / 180f;
                points[n++] = corners[c] + new Vector2(MathF.Cos(a) * radius, MathF.Sin(a) * radius);
            }
        }

        return n;
    }
}
