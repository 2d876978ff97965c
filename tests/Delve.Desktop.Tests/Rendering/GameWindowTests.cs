/*
 * Runs the game with a fixed seed until frame 150, has it save a screenshot, and sorts the pixels
 * by colour to tell whether hero, flames and stone are in the picture. The screenshot lives in a
 * temporary folder that Dispose deletes.
 */
namespace Delve.Desktop.Tests.Rendering;

/// <summary>A run of the second dungeon in the real window, photographed on its first stage.</summary>
[Trait("Category", WindowFactAttribute.Category)]
public sealed class GameWindowTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("delve-game-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    public void AStageShowsTheHeroOnAWalledFloorWithItsBraziersAlight()
    {
        var shot = Path.Combine(folder, "game.png");
        var (code, output) = DelveProcess.Run("--screenshot", shot, "--frames", "150", "--scene", "Game", "--dungeon", "1", "--seed", "3");
        Assert.True(code == 0, $"delve exited with {code}:\n{output}");
        var png = PngReader.Load(shot);
        int blue = 0, flame = 0, stone = 0;
        for (var y = 0; y < png.Height; y++)
        {
            for (var x = 0; x < png.Width; x++)
            {
                var (r, g, b) = png[x, y];
                // The branches form one chain, so a pixel counts at most once. For example (40,
                // 60, 120) is blue, as 120 exceeds 80, 60 and 72.
                if (b > 80 && b > r * 1.5f && b > g * 1.2f)
                {
                    blue++;
                }
                else if (r > 180 && g > 90 && b < 80)
                {
                    flame++;
                }
                else if (r > 45 && Math.Abs(r - g) < 25 && Math.Abs(g - b) < 25)
                {
                    stone++;
                }
            }
        }

        // The hero's tunic, the gatehouse's brazier flames, and the stone floor and walls around them.
        Assert.True(blue > 100, $"{blue} hero pixels");
        Assert.True(flame > 20, $"{flame} flame pixels");
        // This limit grows with the picture: at 540 × 960 more than 129,600 pixels must be stone,
        // while the other two limits are fixed counts.
        Assert.True(stone > png.Width * png.Height / 4, $"{stone} stone pixels");
    }
}
