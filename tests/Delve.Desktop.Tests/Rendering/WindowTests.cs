using System.Numerics;
using Delve.Desktop.Host;
using Delve.Desktop.Showcase;
using Delve.Engine.Rendering;
using Delve.Testing;

namespace Delve.Desktop.Tests.Rendering;

/// <summary>
/// The real executable under a virtual display, in its own process (raylib never loads in the
/// test process), photographed and checked pixel by pixel.
/// </summary>
[Trait("Category", WindowFactAttribute.Category)]
public sealed class WindowTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("delve-window-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    public void TheShowcaseScreenshotShowsTheSkyTheBarsFillAndLitShapesBrighterThanTheirFoggedCopies()
    {
        var shot = Path.Combine(folder, "showcase.png");
        var (code, output) = DelveProcess.Run("--screenshot", shot, "--frames", "20", "--scene", ShowcaseScene.Name);
        Assert.True(code == 0, $"delve exited with {code}:\n{output}");
        var png = PngReader.Load(shot);
        Assert.Equal((WindowSettings.DefaultWidth, WindowSettings.DefaultHeight), (png.Width, png.Height));
        var box = new Letterbox(1080, 1920, png.Width, png.Height);

        // The sky is the camera's background colour.
        AssertColor(ShowcaseScene.Background, Pixel(png, box, new Vector2(40f, 1900f)));

        // The health bar is filled to 60 %: fill colour up to there, the bar's back after it.
        var bar = ShowcaseScene.HealthBarRect;
        var row = bar.Y + (bar.Height / 2f);
        AssertColor(ShowcaseScene.HealthColor, Pixel(png, box, new Vector2(bar.X + (bar.Width * 0.3f), row)));
        AssertColor(ShowcaseScene.HealthBackColor, Pixel(png, box, new Vector2(bar.X + (bar.Width * 0.8f), row)));
        var y = (int)box.LogicalToWindow(new Vector2(0f, row)).Y;
        var lastFilled = -1;
        for (var x = 0; x < png.Width; x++)
        {
            if (Near(ShowcaseScene.HealthColor, png[x, y]))
            {
                lastFilled = x;
            }
        }

        var edge = box.LogicalToWindow(new Vector2(bar.X + (bar.Width * ShowcaseScene.HealthFill), row)).X;
        Assert.InRange(lastFilled, edge - 2f, edge + 1f);

        // The near box's lit front face outshines the same face on its copy deep in the fog.
        var (near, far) = BoxFacesOnScreen();
        var lit = Pixel(png, box, near);
        var fogged = Pixel(png, box, far);
        Assert.True(Brightness(lit) > Brightness(fogged) * 1.2f, $"lit {lit} vs fogged {fogged}");
        var fog = ShowcaseScene.FogColor;
        Assert.True(Distance(fogged, fog) < Distance(lit, fog), $"the far face {fogged} should lean to the fog colour");
        Assert.True(Distance(fogged, ShowcaseScene.Background) > 20f, "the far copy is drawn, not sky");
    }

    [WindowFact]
    public void ATallWindowLetterboxesTheScreenAndAWideOneIsFilledToItsSides()
    {
        var tall = Path.Combine(folder, "tall.png");
        var wide = Path.Combine(folder, "wide.png");
        foreach (var (path, w, h) in new[] { (tall, 540, 1200), (wide, 900, 960) })
        {
            var (code, output) = DelveProcess.Run("--screenshot", path, "--frames", "5", "--width", $"{w}", "--height", $"{h}", "--scene", ShowcaseScene.Name);
            Assert.True(code == 0, $"delve exited with {code}:\n{output}");
        }

        var png = PngReader.Load(tall);
        var box = new Letterbox(1080, 1920, png.Width, png.Height);
        Assert.Equal(120, box.Y);
        Assert.Equal((0, 0, 0), png[270, 10]);
        Assert.Equal((0, 0, 0), png[270, png.Height - 10]);
        AssertColor(ShowcaseScene.Background, Pixel(png, box, new Vector2(40f, 1900f)));

        // The sky reaches both sides of the wide window: the screen widened, the camera with it.
        png = PngReader.Load(wide);
        AssertColor(ShowcaseScene.Background, png[3, 10]);
        AssertColor(ShowcaseScene.Background, png[png.Width - 4, 10]);
    }

    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(270, 480)]
    public void TextIsSetInTheGamesOwnFontAndStaysReadableAtEverySize(int width, int height)
    {
        var shot = Path.Combine(folder, $"text-{width}.png");
        var (code, output) = DelveProcess.Run("--screenshot", shot, "--frames", "5", "--scene", ShowcaseScene.Name, "--width", $"{width}", "--height", $"{height}");
        Assert.True(code == 0, $"delve exited with {code}:\n{output}");
        Assert.DoesNotContain("font", output, StringComparison.OrdinalIgnoreCase);

        // The note wraps into a few lines in the shipped font; a stand-in font breaks it a word a line.
        var png = PngReader.Load(shot);
        var box = new Letterbox(Screen.WidthFor(1080, 1920, png.Width, png.Height), 1920, png.Width, png.Height);
        var note = ShowcaseScene.NoteRect;
        var topLeft = box.LogicalToWindow(new Vector2(note.X, note.YMax));
        var bottomRight = box.LogicalToWindow(new Vector2(note.XMax, note.Y));
        var bands = new List<int>();
        var run = 0;
        for (var y = (int)topLeft.Y; y <= (int)bottomRight.Y; y++)
        {
            var lit = false;
            for (var x = (int)topLeft.X; x < (int)bottomRight.X && !lit; x++)
            {
                var (r, g, b) = png[x, y];
                lit = r > 150 && g > 150 && b > 150;
            }

            if (lit)
            {
                run++;
            }
            else if (run > 0)
            {
                bands.Add(run);
                run = 0;
            }
        }

        // A band of a row or two is the dot of an i, not a line. Text shrunk to a few pixels shows
        // no bright rows at all, so it fails here too.
        var lines = bands.Where(rows => rows > 2).ToList();
        Assert.InRange(lines.Count, 3, 6);

        // Letters as tall as the smallest drawn size makes them.
        Assert.All(lines, rows => Assert.True(rows >= 7, $"a line of text {rows} pixels tall in {string.Join(", ", bands)}"));
    }

    /// <summary>Where the two box faces land, from the same scene built headless.</summary>
    private static (Vector2 Near, Vector2 Far) BoxFacesOnScreen()
    {
        using var t = new TestWorld();
        GameLauncher.RegisterScenes(t.World);
        t.World.LoadScene(ShowcaseScene.Name);
        t.Step();
        var cam = Camera.Main!;
        var near = cam.WorldToScreenPoint(ShowcaseScene.NearBoxFront);
        var far = cam.WorldToScreenPoint(ShowcaseScene.FarBoxFront);
        return (new Vector2(near.X, near.Y), new Vector2(far.X, far.Y));
    }

    private static (int R, int G, int B) Pixel(PngReader png, Letterbox box, Vector2 logical)
    {
        var w = box.LogicalToWindow(logical);
        return png[(int)w.X, (int)w.Y];
    }

    private static bool Near(Engine.Color expected, (int R, int G, int B) actual) => Distance(actual, expected) <= 6f;

    private static void AssertColor(Engine.Color expected, (int R, int G, int B) actual) =>
        Assert.True(Near(expected, actual), $"expected about {To255(expected)}, got {actual}");

    private static (int, int, int) To255(Engine.Color c) => ((int)MathF.Round(c.R * 255), (int)MathF.Round(c.G * 255), (int)MathF.Round(c.B * 255));

    private static float Distance((int R, int G, int B) a, Engine.Color b)
    {
        var (r, g, bl) = To255(b);
        return MathF.Sqrt(((a.R - r) * (a.R - r)) + ((a.G - g) * (a.G - g)) + ((a.B - bl) * (a.B - bl)));
    }

    private static float Brightness((int R, int G, int B) c) => c.R + c.G + c.B;
}
