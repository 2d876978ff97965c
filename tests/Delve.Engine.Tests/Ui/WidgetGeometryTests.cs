using System.Numerics;
using Delve.Engine.Ui;

namespace Delve.Engine.Tests.Ui;

public class WidgetGeometryTests
{
    private static readonly ScreenRect Square = new(100f, 100f, 200f, 200f);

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
        Assert.Equal([new(200f, 200f), new(200f, 300f), new(300f, 300f), new(300f, 200f)], fan[..n].ToArray().Select(Round));
        n = FillGeometry.Radial(Square, 0.25f, 2, clockwise: false, fan);
        Assert.Equal(new Vector2(100f, 200f), Round(fan[n - 1]));
        Assert.Equal(0, FillGeometry.Radial(Square, 0f, 0, true, fan));
    }

    [Fact]
    public void FillAmountsStayBetweenNoneAndAll()
    {
        var image = new Image { FillAmount = 1.7f };
        Assert.Equal(1f, image.FillAmount);
        image.FillAmount = -2f;
        Assert.Equal(0f, image.FillAmount);
        image.FillAmount = float.NaN;
        Assert.Equal(0f, image.FillAmount);
    }

    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2));
}
