namespace Delve.Desktop.Tests.Rendering;

/// <summary>The arena opened by name in the real window, photographed a few seconds into the fight.</summary>
[Trait("Category", WindowFactAttribute.Category)]
public sealed class ArenaWindowTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("delve-arena-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    public void TheArenaShowsTheHeroAndTheEnemiesOnTheFloor()
    {
        var shot = Path.Combine(folder, "arena.png");
        var (code, output) = DelveProcess.Run("--screenshot", shot, "--frames", "120", "--scene", "Arena", "--seed", "3");
        Assert.True(code == 0, $"delve exited with {code}:\n{output}");
        var png = PngReader.Load(shot);
        int blue = 0, green = 0, floor = 0;
        for (var y = 0; y < png.Height; y++)
        {
            for (var x = 0; x < png.Width; x++)
            {
                var (r, g, b) = png[x, y];
                // The hero's blue tunic, the grunts' and the archer's greens, and the grey stone they stand on.
                if (b > 80 && b > r * 1.5f && b > g * 1.2f)
                {
                    blue++;
                }
                else if (g > 70 && g > r * 1.2f && g > b * 1.3f)
                {
                    green++;
                }
                else if (r > 50 && Math.Abs(r - g) < 12 && Math.Abs(g - b) < 12)
                {
                    floor++;
                }
            }
        }

        Assert.True(blue > 100, $"{blue} hero pixels");
        Assert.True(green > 100, $"{green} enemy pixels");
        Assert.True(floor > png.Width * png.Height / 3, $"{floor} floor pixels");
    }

    [WindowFact]
    public void MidFightTheSpellsShowABurningZoneAWardAndTheSpellBar()
    {
        // The hexer's blight pool under the fight at 1100 frames; the hero's stone ward and the spell bar at 900.
        // A soft glow now, fading to its rim: its bright green, wherever it shows.
        var pool = Share(Fight(1100), static (r, g, b, _) => g > 150 && g > r + 30 && g > b + 70);
        Assert.True(pool > 6, $"{pool}‰ blight pool pixels");
        var warded = Fight(900);
        // A soft bubble, fading to its outline: its pale blue, brightest in the middle.
        var ward = Share(warded, static (r, g, b, _) => b > 140 && g > 130 && b > r + 25);
        Assert.True(ward > 12, $"{ward}‰ ward pixels");
        // The gold of the first spell's icon along the bottom.
        var bar = Share(warded, static (r, g, b, row) => row > 85 && r > 200 && g > 110 && b < 90);
        Assert.True(bar > 1, $"{bar}‰ spell bar pixels");
    }

    /// <summary>Thousandths of the picture whose pixels match, given their colour and the row in hundredths from the top.</summary>
    private static int Share(PngReader png, Func<int, int, int, int, bool> counts)
    {
        var n = 0;
        for (var y = 0; y < png.Height; y++)
        {
            for (var x = 0; x < png.Width; x++)
            {
                var (r, g, b) = png[x, y];
                n += counts(r, g, b, y * 100 / png.Height) ? 1 : 0;
            }
        }

        return n * 1000 / (png.Width * png.Height);
    }

    private PngReader Fight(int frames)
    {
        var shot = Path.Combine(folder, $"fight{frames}.png");
        var (code, output) = DelveProcess.Run("--screenshot", shot, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--scene", "Arena", "--seed", "4");
        Assert.True(code == 0, $"delve exited with {code}:\n{output}");
        return PngReader.Load(shot);
    }

    [WindowFact]
    public void TheSameSeedGivesTheSameScreenshot()
    {
        var shots = new[] { "first.png", "second.png" }.Select(n => Path.Combine(folder, n)).ToArray();
        foreach (var shot in shots)
        {
            var (code, output) = DelveProcess.Run("--screenshot", shot, "--frames", "240", "--scene", "arena", "--seed", "42");
            Assert.True(code == 0, $"delve exited with {code}:\n{output}");
        }

        var (a, b) = (PngReader.Load(shots[0]), PngReader.Load(shots[1]));
        var differing = 0;
        for (var y = 0; y < a.Height; y++)
        {
            for (var x = 0; x < a.Width; x++)
            {
                differing += a[x, y] == b[x, y] ? 0 : 1;
            }
        }

        Assert.Equal(0, differing);
    }
}
