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
        var shot = Path.Combine(folder, "fight.png");
        var (code, output) = DelveProcess.Run("--screenshot", shot, "--frames", "900", "--scene", "Arena", "--seed", "4");
        Assert.True(code == 0, $"delve exited with {code}:\n{output}");
        var png = PngReader.Load(shot);
        int fire = 0, ward = 0, bar = 0;
        for (var y = 0; y < png.Height; y++)
        {
            for (var x = 0; x < png.Width; x++)
            {
                var (r, g, b) = png[x, y];
                // The fire pit's orange and yellow; the stone ward's pale blue; the gold of the first spell's icon.
                if (r > 200 && g > 110 && b < 90)
                {
                    fire++;
                    if (y > png.Height * 0.85)
                    {
                        bar++;
                    }
                }
                else if (b > 170 && g > 160 && r < 185 && b > r + 25)
                {
                    ward++;
                }
            }
        }

        Assert.True(fire - bar > png.Width * png.Height / 100, $"{fire - bar} fire pixels, {ward} ward, {bar} bar");
        Assert.True(ward > png.Width * png.Height / 80, $"{ward} ward pixels, {fire - bar} fire, {bar} bar");
        Assert.True(bar > 500, $"{bar} spell bar pixels");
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
