using System.Globalization;
using Delve.Game.Progress;

namespace Delve.Desktop.Tests.Rendering;

/// <summary>
/// Every screen the player looks at most, photographed in the real window at the supported sizes,
/// portrait and landscape, with the boxes of all the text it drew: no two texts may overlap, none
/// may be drawn below 12 window pixels, and none may leave the window. Texts that follow units
/// (health numbers, hit numbers) move over everything by nature and are left out. A window's texts
/// are compared among themselves, as the window covers what lies under it. Set DELVE_KEEP_PHOTOS
/// to a folder to keep the photos and their boxes.
/// </summary>
[Trait("Category", WindowFactAttribute.Category)]
public sealed class TextLayoutWindowTests
{
    public static readonly (int Width, int Height)[] Sizes = [(270, 480), (540, 960), (900, 500), (1280, 720), (1920, 1080)];

    public static TheoryData<string> Screens => new() { "tutorial", "run", "perks", "pause", "game over", "cleared", "home", "locked", "hero", "item window", "new dungeon" };

    [WindowTheory]
    [MemberData(nameof(Screens))]
    public void NoTextOverlapsAnotherOrFallsBelowTwelvePixelsAtAnySize(string screen)
    {
        var (save, args) = Screen(screen);
        var problems = new List<string>();
        var keep = Environment.GetEnvironmentVariable("DELVE_KEEP_PHOTOS");
        var folder = Directory.CreateTempSubdirectory("delve-text-").FullName;
        try
        {
            foreach (var (w, h) in Sizes)
            {
                var shot = Path.Combine(folder, $"{screen.Replace(' ', '-')}_{w}x{h}.png");
                var (code, output) = DelveProcess.Run(new Dictionary<string, string?> { ["DELVE_TEXT_BOXES"] = "1" }, save, [.. args, "--width", Num(w), "--height", Num(h), "--screenshot", shot]);
                Assert.True(code == 0, $"delve exited with {code} at {w}x{h}:\n{output}");
                var lines = DrawnLine.Read(shot + ".text.tsv");
                Assert.NotEmpty(lines);
                problems.AddRange(Check(lines, w, h).Select(p => $"{w}x{h}: {p}"));
                if (!string.IsNullOrEmpty(keep))
                {
                    Directory.CreateDirectory(keep);
                    File.Copy(shot, Path.Combine(keep, Path.GetFileName(shot)), overwrite: true);
                    File.Copy(shot + ".text.tsv", Path.Combine(keep, Path.GetFileName(shot) + ".text.tsv"), overwrite: true);
                }
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }

        Assert.True(problems.Count == 0, string.Join('\n', problems));
    }

    /// <summary>What is wrong with the text of one photo.</summary>
    public static IEnumerable<string> Check(IReadOnlyList<DrawnLine> lines, int width, int height)
    {
        var fixedText = lines.Where(static l => !l.FollowsAUnit).ToList();
        foreach (var l in fixedText)
        {
            if (l.Height < 12f - 0.01f)
            {
                yield return $"'{l.Text}' ({l.Name}) is drawn {l.Height:0.#} pixels high";
            }

            if (l.X < -0.5f || l.Y < -0.5f || l.X + l.Width > width + 0.5f || l.Y + l.Height > height + 0.5f)
            {
                yield return $"'{l.Text}' ({l.Name}) runs out of the window";
            }
        }

        for (var i = 0; i < fixedText.Count; i++)
        {
            for (var j = i + 1; j < fixedText.Count; j++)
            {
                var (a, b) = (fixedText[i], fixedText[j]);
                if (a.Label == b.Label || ((a.InWindow || b.InWindow) && a.Layer != b.Layer))
                {
                    continue;
                }

                var across = Math.Min(a.X + a.Width, b.X + b.Width) - Math.Max(a.X, b.X);
                var down = Math.Min(a.Y + a.Height, b.Y + b.Height) - Math.Max(a.Y, b.Y);
                if (across > 1f && down > 1f)
                {
                    yield return $"'{a.Text}' ({a.Name}) and '{b.Text}' ({b.Name}) overlap by {across:0}x{down:0} pixels";
                }
            }
        }
    }

    /// <summary>How to reach each screen: the save it starts from and the frames and keys that take it there.</summary>
    private static (Action<string>? Save, string[] Args) Screen(string screen)
    {
        var played = DelveProcess.WithSave(new SaveData
        {
            activeDungeonId = 3,
            currency = new SCurrency(542, 0),
            heroes = [new SHero(0, 1, 30f, [new SItem(100, 2, true), new SItem(300, 1, true), new SItem(400, 0, true), new SItem(800, 1, true), new SItem(101, 0, false)])],
            finishedDungeons = [new SDungeon(0), new SDungeon(1), new SDungeon(2)],
        });
        string[] clear = ["--debug", "--press", "20:C", "--press", "30:C", "--press", "40:C", "--press", "50:C"];
        return screen switch
        {
            "tutorial" => (null, ["--frames", "330"]),
            "run" => (null, ["--scene", "Game", "--dungeon", "1", "--frames", "300"]),
            "perks" => (null, ["--scene", "Game", "--dungeon", "1", "--debug", "--press", "60:L", "--frames", "200"]),
            "pause" => (null, ["--scene", "Game", "--dungeon", "1", "--press", "100:P", "--frames", "160"]),
            "game over" => (played, ["--debug", "--press", "30:Enter", "--press", "200:K", "--frames", "300"]),
            "cleared" => (null, ["--scene", "Game", "--dungeon", "0", .. clear, "--frames", "200"]),
            "home" => (played, ["--frames", "120"]),
            "locked" => (played, ["--press", "30:D", "--frames", "120"]),
            "hero" => (played, ["--press", "30:Tab", "--frames", "120"]),
            "item window" => (played, ["--press", "30:Tab", "--press", "60:Enter", "--frames", "120"]),
            // The tutorial cleared by the debug aid, and home: the row glides to the dungeon it opened.
            "new dungeon" => (null, [.. clear, "--press", "200:H", "--frames", "290"]),
            _ => throw new ArgumentOutOfRangeException(nameof(screen), screen, "No such screen."),
        };
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}

/// <summary>A line of text as the game drew it: its box in window pixels, its layer and label, and the words.</summary>
public sealed record DrawnLine(float X, float Y, float Width, float Height, string Label, string Layer, string Name, string Text)
{
    /// <summary>Drawn in a window that covers what lies under it.</summary>
    public bool InWindow => Layer.StartsWith("window", StringComparison.Ordinal);

    /// <summary>A bar's number or a hit number: it follows a unit across the screen.</summary>
    public bool FollowsAUnit => Name.Contains("HealthBars/", StringComparison.Ordinal) || Name.Contains("/Huds/", StringComparison.Ordinal);

    public static IReadOnlyList<DrawnLine> Read(string path)
    {
        var lines = new List<DrawnLine>();
        foreach (var line in File.ReadAllLines(path))
        {
            var f = line.Split('\t');
            if (f.Length < 8)
            {
                continue;
            }

            float N(int i) => float.Parse(f[i], CultureInfo.InvariantCulture);
            lines.Add(new DrawnLine(N(0), N(1), N(2), N(3), f[4], f[5], f[6], string.Join('\t', f[7..])));
        }

        return lines;
    }
}
