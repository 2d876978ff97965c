using System.Numerics;
using Delve.Engine.Rendering;
using Delve.Testing;

namespace Delve.Engine.Tests.Rendering;

public class ScreenMappingTests
{
    private static void Near(Vector2 expected, Vector2 actual, float tolerance = 0.01f) =>
        Assert.True(Vector2.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 0.01f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    // window w, h -> drawn area x, y, w, h
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    [InlineData(1000, 960, 230, 0, 540, 960)] // bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)] // bars above and below
    [InlineData(1920, 1080, 656, 0, 608, 1080)] // a landscape monitor
    public void TheLogicalScreenFitsCentredWithBarsOnTheSpareSides(int ww, int wh, int x, int y, int w, int h)
    {
        var box = new Letterbox(1080, 1920, ww, wh);
        Assert.Equal((x, y, w, h), (box.X, box.Y, box.Width, box.Height));

        // Corners map onto corners: the window's y runs down, the logical screen's up.
        Near(new Vector2(0f, 1920f), box.WindowToLogical(new Vector2(x, y)));
        Near(new Vector2(1080f, 0f), box.WindowToLogical(new Vector2(x + w, y + h)));
        Near(new Vector2(540f, 960f), box.WindowToLogical(new Vector2(x + (w / 2f), y + (h / 2f))));

        var logical = new Vector2(123f, 1456f);
        Near(logical, box.WindowToLogical(box.LogicalToWindow(logical)), 0.05f);
    }

    [Theory]
    // window w, h -> logical width (the height stays 1920)
    [InlineData(540, 960, 1080)]
    [InlineData(540, 1200, 1080)] // taller than portrait: bars above and below, as before
    [InlineData(1280, 720, 3413)]
    [InlineData(1920, 1080, 3413)]
    [InlineData(1000, 960, 2000)]
    [InlineData(541, 960, 1082)]
    public void AWiderWindowWidensTheLogicalScreenSoTheWorldFillsItWithoutBars(int ww, int wh, int width)
    {
        using var t = new TestWorld();
        t.World.Screen.Fit(ww, wh);
        Assert.Equal((width, 1920), (t.World.ScreenWidth, t.World.ScreenHeight));
        var box = new Letterbox(t.World.ScreenWidth, t.World.ScreenHeight, ww, wh);
        if (ww * 1920 >= wh * 1080)
        {
            Assert.InRange(box.Width, ww - 1, ww);
        }

        // Back to portrait, back to the portrait screen.
        t.World.Screen.Fit(540, 960);
        Assert.Equal(1080, t.World.ScreenWidth);
    }

    [Fact]
    public void APointerOnABarIsHeldToTheNearestEdgeOfTheScreen()
    {
        var box = new Letterbox(1080, 1920, 1000, 960);
        Assert.False(box.Contains(new Vector2(100f, 500f)));
        Assert.True(box.Contains(new Vector2(500f, 500f)));
        var onBar = box.WindowToLogical(box.ClampToArea(new Vector2(10f, 480f)));
        Assert.Equal(0f, onBar.X, 0.01f);
        Assert.InRange(onBar.Y, 959f, 961f);
    }

    [Fact]
    public void AKnownCameraProjectsPointsOntoTheLogicalScreen()
    {
        using var t = new TestWorld(screenWidth: 1000, screenHeight: 1000);
        var cam = t.World.CreateObject("cam").AddComponent<Camera>();
        cam.FieldOfView = 90f;

        // Straight ahead is the centre; at 90 degrees the frame's edge lies one unit out per unit ahead.
        Near(new Vector3(500f, 500f, 10f), cam.WorldToScreenPoint(new Vector3(0f, 0f, 10f)));
        Near(new Vector3(1000f, 500f, 10f), cam.WorldToScreenPoint(new Vector3(10f, 0f, 10f)));
        Near(new Vector3(500f, 750f, 4f), cam.WorldToScreenPoint(new Vector3(0f, 2f, 4f)));
        Assert.True(cam.WorldToScreenPoint(new Vector3(0f, 0f, -5f)).Z < 0f);

        // Turned to look along +X from a raised place, in a portrait screen.
        t.World.ScreenWidth = 1080;
        t.World.ScreenHeight = 1920;
        cam.FieldOfView = 60f;
        cam.Transform.Position = new Vector3(0f, 3f, 0f);
        cam.Transform.LookAt(new Vector3(10f, 3f, 0f));
        Near(new Vector3(540f, 960f, 10f), cam.WorldToScreenPoint(new Vector3(10f, 3f, 0f)));
        var tan = MathF.Tan(MathF.PI / 6f);
        Near(new Vector3(540f, 1920f, 10f), cam.WorldToScreenPoint(new Vector3(10f, 3f + (10f * tan), 0f)));
        // +Z is to the camera's left when it looks along +X.
        Assert.True(cam.WorldToScreenPoint(new Vector3(10f, 3f, 2f)).X < 540f);

        var screen = new Vector3(200f, 1500f, 7.5f);
        Near(screen, cam.WorldToScreenPoint(cam.ScreenToWorldPoint(screen)));
        Assert.True(cam.ScreenPointToRay(new Vector2(540f, 300f)).IntersectHorizontal(0f, out var ground));
        Near(new Vector2(540f, 300f), ToXY(cam.WorldToScreenPoint(ground)));
    }

    [Fact]
    public void TheMainCameraIsTheFirstEnabledOne()
    {
        using var t = new TestWorld();
        Assert.Null(Camera.Main);
        var a = t.World.CreateObject("a").AddComponent<Camera>();
        var b = t.World.CreateObject("b").AddComponent<Camera>();
        Assert.Same(a, Camera.Main);
        a.Enabled = false;
        Assert.Same(b, Camera.Main);
        t.World.Destroy(b.GameObject);
        Assert.Null(Camera.Main);
    }

    private static Vector2 ToXY(Vector3 v) => new(v.X, v.Y);
}
