using Delve.Engine;
using Delve.Game.Scenes;

namespace Delve.Desktop.Tests.Rendering;

/// <summary>The run's interface in the real window, at 540 x 960: its states photographed, the windows opened by scripted keys.</summary>
[Trait("Category", WindowFactAttribute.Category)]
public sealed class RunInterfaceWindowTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("delve-hud-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private PngReader Shot(string name, params string[] args)
    {
        var path = Path.Combine(folder, name + ".png");
        var (code, output) = DelveProcess.Run(["--screenshot", path, "--scene", "Game", "--seed", "3", .. args]);
        Assert.True(code == 0, $"delve exited with {code}:\n{output}");
        return PngReader.Load(path);
    }

    /// <summary>Pixels of that colour within a band of rows (shares of the height, from the top), up to a share of the width.</summary>
    private static int Count(PngReader png, Color colour, float from = 0f, float to = 1f, float right = 1f, float tolerance = 12f)
    {
        var (r0, g0, b0) = (colour.R * 255f, colour.G * 255f, colour.B * 255f);
        var n = 0;
        for (var y = (int)(from * png.Height); y < (int)(to * png.Height); y++)
        {
            for (var x = 0; x < (int)(right * png.Width); x++)
            {
                var (r, g, b) = png[x, y];
                if (MathF.Abs(r - r0) + MathF.Abs(g - g0) + MathF.Abs(b - b0) <= tolerance)
                {
                    n++;
                }
            }
        }

        return n;
    }

    [WindowFact]
    public void MidFightTheSpellButtonsManaBarAndPauseButtonShowUndimmed()
    {
        var png = Shot("fight", "--frames", "240", "--dungeon", "1");
        // Smite's gold plate and the mana bar along the bottom, the pause button in the top corner.
        Assert.True(Count(png, new Color(216 / 255f, 160 / 255f, 48 / 255f), 0.8f) > 2000, "the first spell button");
        Assert.True(Count(png, RunHud.ManaColor, 0.75f, 0.9f) > 3000, "the mana bar");
        Assert.True(Count(png, RunHud.WindowButtonColor, 0f, 0.1f) > 2000, "the pause button");
    }

    [WindowFact]
    public void ACooldownDarkensARoundButtonAsADiscNotAsItsSquare()
    {
        // The same seconds of the same run, once with Renew cast (W) three frames before the picture.
        var ready = Shot("ready", "--frames", "304", "--dungeon", "1");
        var cooling = Shot("cooling", "--frames", "304", "--dungeon", "1", "--press", "300:W");

        // Along the spell buttons the cast changes Renew's round button alone, darkened all over.
        int changed = 0, left = int.MaxValue, right = -1, top = int.MaxValue, bottom = -1;
        for (var y = (int)(0.83f * ready.Height); y < (int)(0.97f * ready.Height); y++)
        {
            for (var x = 0; x < ready.Width; x++)
            {
                var (r0, g0, b0) = ready[x, y];
                var (r1, g1, b1) = cooling[x, y];
                // Low enough to see the shade on the dark panel behind the buttons.
                if (Math.Abs(r0 - r1) + Math.Abs(g0 - g1) + Math.Abs(b0 - b1) > 20)
                {
                    changed++;
                    (left, right, top, bottom) = (Math.Min(left, x), Math.Max(right, x), Math.Min(top, y), Math.Max(bottom, y));
                }
            }
        }

        Assert.True(changed > 2000, $"{changed} pixels darkened by the cooldown");
        Assert.InRange(right - left, 0.12f * ready.Width, 0.25f * ready.Width);
        // A disc covers a quarter of pi of the square around it; a fill left square would cover all of it.
        var share = changed / (float)((right - left + 1) * (bottom - top + 1));
        Assert.InRange(share, 0.7f, 0.85f);
    }

    [WindowFact]
    public void TheLevelUpButtonOpensThePerkWindowWithItsFirstCardChosen()
    {
        var png = Shot("perks", "--frames", "150", "--dungeon", "1", "--debug", "--press", "60:L");
        Assert.True(Count(png, RunHud.Gold, 0.2f, 0.45f) > 1500, "the chosen card's gold rim");
        Assert.Equal(0, Count(png, RunHud.WindowButtonColor, 0f, 0.1f));
    }

    [WindowFact]
    public void PauseShowsResumeTryAgainAndHomeOverADimmedRun()
    {
        var png = Shot("pause", "--frames", "90", "--dungeon", "1", "--press", "60:P");
        Assert.True(Count(png, RunHud.TryAgainColor, 0.3f, 0.7f) > 10000, "try again");
        Assert.True(Count(png, RunHud.WindowButtonColor, 0.3f, 0.7f) > 20000, "resume and home");
        Assert.Equal(0, Count(png, RunHud.WindowButtonColor, 0f, 0.1f));
    }

    [WindowFact]
    public void GameOverInTheFirstDungeonOffersOnlyTryAgain()
    {
        var png = Shot("over", "--frames", "150", "--dungeon", "0", "--debug", "--press", "60:K");
        Assert.True(Count(png, RunHud.TryAgainColor, 0.3f, 0.7f) > 10000, "try again");
        Assert.Equal(0, Count(png, RunHud.WindowButtonColor));
    }

    [WindowFact]
    public void AfterFiveSecondsOfTheTutorialAFingerPointsAtTheFirstSpell()
    {
        var png = Shot("finger", "--frames", "400", "--dungeon", "0");
        // The finger's gold disc hangs just above the buttons, in the left third.
        var band = Count(png, RunHud.Gold, 0.72f, 0.9f, right: 1f / 3f);
        Assert.True(band > 1500, $"{band} finger pixels");
    }
}
