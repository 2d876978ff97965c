/*
 * Checks the shapes that fills are cut to by measuring them: bars by their rectangle, radial fills
 * by their corner points and area. A radial fill is written into the caller's span as a fan, with
 * the centre first and then points along the edge. The returned count says how much of the span is
 * in use, so the tests slice before they measure. Fills cut to an icon's shape are held against
 * the outline from IconGeometry, and the last test goes through an Image to the same polygons.
 */
using System.Numerics;
using Delve.Engine.Ui;

namespace Delve.Engine.Tests.Ui;

public class WidgetGeometryTests
{
    private static readonly ScreenRect Square = new(100f, 100f, 200f, 200f);

    /// <summary>A spell button's rectangle, for fills cut to an icon's shape.</summary>
    private static readonly ScreenRect Button = new(100f, 100f, 140f, 140f);

    /// <summary>
    /// Adds up the triangles between point 0 and each pair of neighbours, each half a cross
    /// product. Absolute values make the turning direction irrelevant, but the sum is the true area
    /// only if the triangles do not overlap. Fewer than three points give 0.
    /// </summary>
    private static float Area(ReadOnlySpan<Vector2> fan)
    {
        var sum = 0f;
        for (var i = 1; i + 1 < fan.Length; i++)
        {
            var a = fan[i] - fan[0];
            var b = fan[i + 1] - fan[0];
            sum += MathF.Abs((a.X * b.Y) - (a.Y * b.X)) / 2f;
        }

        return sum;
    }

    /// <summary>
    /// A quarter of 200 px is 50. Origin 1 fills from the far edge, so the bar starts at 100 + 200
    /// - 50 = 250. With FillMethod.None the amount is ignored.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 100f, 100f, 50f, 200f)]
    [InlineData(FillMethod.Horizontal, 1, 250f, 100f, 50f, 200f)]
    [InlineData(FillMethod.Vertical, 0, 100f, 100f, 200f, 50f)]
    [InlineData(FillMethod.Vertical, 1, 100f, 250f, 200f, 50f)]
    [InlineData(FillMethod.None, 0, 100f, 100f, 200f, 200f)]
    public void BarsFillFromTheirOrigin(FillMethod method, int origin, float x, float y, float w, float h) =>
        Assert.Equal(new ScreenRect(x, y, w, h), FillGeometry.BarRect(Square, method, origin, 0.25f));

    [Theory]
    [InlineData(0.125f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.625f)]
    [InlineData(0.875f)]
    [InlineData(1f)]
    public void ARadialFillCoversItsShareOfASquare(float amount)
    {
        // The sweep is by angle, so on a square the area keeps pace at every eighth of a turn.
        Span<Vector2> fan = stackalloc Vector2[FillGeometry.MaxRadialPoints];
        foreach (var clockwise in new[] { true, false })
        {
            var n = FillGeometry.Radial(Square, amount, 2, clockwise, fan);
            // For 0.125 the fan is the triangle (200, 200), (200, 300), (300, 300) or its mirror
            // image, with an area of 5000, an eighth of 40000.
            Assert.Equal(amount * 200f * 200f, Area(fan[..n]), 1f);
            Assert.Equal(Square.Center, fan[0]);
            // From the top edge's middle.
            Assert.Equal(new Vector2(200f, 300f), fan[1]);
        }
    }

    [Fact]
    public void AQuarterSweepFromTheTopGoesToTheRightWhenClockwise()
    {
        Span<Vector2> fan = stackalloc Vector2[FillGeometry.MaxRadialPoints];
        var n = FillGeometry.Radial(Square, 0.25f, 2, clockwise: true, fan);
        // Centre, top middle, corner, right middle. The corner has to be a point of its own, or
        // the fan would cut straight across and lose half of the quarter.
        Assert.Equal([new(200f, 200f), new(200f, 300f), new(300f, 300f), new(300f, 200f)], fan[..n].ToArray().Select(Round));
        n = FillGeometry.Radial(Square, 0.25f, 2, clockwise: false, fan);
        Assert.Equal(new Vector2(100f, 200f), Round(fan[n - 1]));
        // An empty sweep writes no points at all, not even the centre.
        Assert.Equal(0, FillGeometry.Radial(Square, 0f, 0, true, fan));
    }

    [Fact]
    public void FillAmountsStayBetweenNoneAndAll()
    {
        var image = new Image { FillAmount = 1.7f };
        Assert.Equal(1f, image.FillAmount);
        image.FillAmount = -2f;
        Assert.Equal(0f, image.FillAmount);
        // NaN is a case of its own, since Math.Clamp would hand it back unchanged.
        image.FillAmount = float.NaN;
        Assert.Equal(0f, image.FillAmount);
    }

    /// <summary>
    /// Two decimals take out the error of the angle functions, so that points can be compared
    /// exactly.
    /// </summary>
    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2));

    /// <summary>
    /// Projects the point onto each edge and keeps the shortest distance. Clamping t to 0..1 stops
    /// at the edge's ends, and the modulo joins the last point to the first. Two equal neighbours
    /// would divide zero by zero and give NaN, which fails the caller's comparison.
    /// </summary>
    private static float DistanceToOutline(Vector2 p, ReadOnlySpan<Vector2> outline)
    {
        var best = float.MaxValue;
        for (var i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var ab = outline[(i + 1) % outline.Length] - a;
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + (ab * t)));
        }

        return best;
    }

    [Theory]
    [InlineData(IconShape.Circle, true)]
    [InlineData(IconShape.Hexagon, true)]
    [InlineData(IconShape.Diamond, true)]
    [InlineData(IconShape.RoundedSquare, true)]
    [InlineData(IconShape.Square, true)]
    [InlineData(IconShape.Triangle, false)]
    [InlineData(IconShape.Star, false)]
    public void ACooldownCutToAShapeStaysOnItsOutlineAndCoversItsShare(IconShape shape, bool symmetric)
    {
        Span<Vector2> outline = stackalloc Vector2[IconGeometry.MaxOutlinePoints];
        // Outline fills the buffer and returns its count; the slice keeps unused slots out of the
        // distance and area checks.
        outline = outline[..IconGeometry.Outline(shape, Button, outline)];
        Span<Vector2> fan = stackalloc Vector2[FillGeometry.MaxShapedRadialPoints];
        var whole = Area(fan[..FillGeometry.Radial(Button, shape, 1f, 2, true, fan)]);
        Span<Vector2> ring = stackalloc Vector2[outline.Length + 1];
        ring[0] = Button.Center;
        outline.CopyTo(ring[1..]);
        // The full sweep has to match a fan built here from the centre and the outline, with the
        // first outline point repeated to close it.
        Assert.Equal(Area([.. ring, outline[0]]), whole, 1f);

        foreach (var amount in new[] { 0.25f, 0.5f, 0.8f })
        {
            foreach (var clockwise in new[] { true, false })
            {
                var n = FillGeometry.Radial(Button, shape, amount, 2, clockwise, fan);
                // Starts at 1 because point 0 is the centre, which does not lie on the outline.
                foreach (var p in fan[1..n])
                {
                    Assert.True(DistanceToOutline(p, outline) < 0.01f, $"{shape}: {p} is off the outline");
                }

                // A sweep keeps pace with the area at quarter turns on a shape that mirrors across both axes.
                if (symmetric && amount is 0.25f or 0.5f)
                {
                    // The amount 0.8 is left out: the sweep goes by angle, and away from quarter
                    // turns equal angles need not cover equal areas.
                    Assert.Equal(amount * whole, Area(fan[..n]), whole * 0.002f);
                }
            }
        }
    }

    [Fact]
    public void AnImageWithAMaskFillsOnlyItsShape()
    {
        using var world = new Delve.Testing.TestWorld();
        var o = world.World.CreateObject("Cooldown");
        o.AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, new Vector2(100f, 100f), new Vector2(140f, 140f));
        var image = o.AddComponent<Image>();
        image.FillMethod = FillMethod.Radial360;
        image.FillAmount = 0.75f;
        Span<Vector2> fan = stackalloc Vector2[FillGeometry.MaxShapedRadialPoints];

        var square = Area(fan[..image.RadialFillPolygon(fan)]);
        image.FillMask = IconShape.Circle;
        var round = Area(fan[..image.RadialFillPolygon(fan)]);

        Assert.Equal(0.75f * 140f * 140f, square, 1f);
        // Three quarters of a circle of radius 70 is about 11545. The tolerance is wide because
        // the polygon's straight edges cut off a little of the circle.
        Assert.Equal(0.75f * MathF.PI * 70f * 70f, round, 60f);
    }
}
