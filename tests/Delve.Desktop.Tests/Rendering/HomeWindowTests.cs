using System.Globalization;
using System.Numerics;
using Delve.Engine;
using Delve.Engine.Rendering;
using Delve.Engine.Ui;
using Delve.Game.Core;
using Delve.Game.Progress;
using Delve.Game.Scenes;

namespace Delve.Desktop.Tests.Rendering;

/// <summary>
/// The home scene in the real window: opened with no arguments, saved however the program is told
/// to stop, and its screens reached with real keys and clicks (xdotool) and photographed (scrot).
/// Set DELVE_KEEP_PHOTOS to a folder to keep the photos.
/// </summary>
[Trait("Category", WindowFactAttribute.Category)]
public sealed class HomeWindowTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("delve-home-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    public void PlainDelveOpensHomeWithItsCountersAndTabs()
    {
        var shot = Path.Combine(folder, "home.png");
        // A player who has finished the tutorial stays at home; a new one would go straight into it.
        var (code, output) = DelveProcess.Run(DelveProcess.TutorialDone, "--screenshot", shot, "--frames", "60");
        Assert.True(code == 0, $"delve exited with {code}:\n{output}");
        Assert.Contains("flie saved", output, StringComparison.Ordinal);
        var png = PngReader.Load(shot);
        int gold = 0, tab = 0;
        for (var y = 0; y < png.Height; y++)
        {
            for (var x = 0; x < png.Width; x++)
            {
                var (r, g, b) = png[x, y];
                // The coin's gold at the top, the lit tab's blue at the bottom.
                if (y < png.Height / 8 && r > 200 && g > 150 && b < 90)
                {
                    gold++;
                }
                else if (y > png.Height * 7 / 8 && b > 150 && b > r * 1.4f && g > 100)
                {
                    tab++;
                }
            }
        }

        Assert.True(gold > 200, $"{gold} coin pixels");
        Assert.True(tab > png.Width * 20, $"{tab} tab pixels");
    }

    [WindowFact]
    public void TheHomeSceneSavesWhenTheProcessIsToldToStop()
    {
        using var game = GameSession.Start(DelveProcess.TutorialDone);
        var save = Path.Combine(game.DataFolder, "saveData.dat");
        // The save is there from the start; the home scene only writes it as it closes.
        var before = File.GetLastWriteTimeUtc(save);
        game.WaitShown("Home");
        Assert.Equal(before, File.GetLastWriteTimeUtc(save));

        var run = game.Stop();

        Assert.True(run.Code == 0, run.Output);
        Assert.True(File.GetLastWriteTimeUtc(save) > before, run.Output);
        Assert.Contains("flie saved", run.Output, StringComparison.Ordinal);
    }

    [WindowFact("xdotool", "scrot")]
    public void TheArrowsMoveTheRowOntoALockedDungeonAndEnterPlaysAnOpenOne()
    {
        // Only the tutorial is finished: the second dungeon is open, the third locked.
        var save = new SaveData { activeDungeonId = 1, currency = new SCurrency(250, 7), heroes = [new SHero(0, 1, 0f, [])], finishedDungeons = [new SDungeon(0)] };
        var (run, shots) = Walk(save, """
            shot panel
            press Right
            shot locked
            press Left
            press Return
            wait Game
            shot run
            """);

        var (panel, locked) = (shots["panel"], shots["locked"]);
        Assert.True(Share(panel, Play, 0.3f, 0.8f, 0.7f, 0.88f) > 0.5f, "the open dungeon shows its play button");
        Assert.True(Share(locked, Play, 0.3f, 0.8f, 0.7f, 0.88f) < 0.01f, "the locked dungeon hides its play button");
        Assert.True(Share(locked, Lock, 0.2f, 0.8f, 0.8f, 0.88f) > 0.3f, "the locked dungeon shows its lock bar");
        // The keeps wear their floors' light: cold stone for the flooded halls, warm for the embers.
        Assert.True(Share(locked, Warm, 0.15f, 0.35f, 0.85f, 0.8f) > 4 * Share(panel, Warm, 0.15f, 0.35f, 0.85f, 0.8f), "the row moved on to the ember keep");
        Assert.True(Share(shots["run"], LitTab, 0f, 0.92f, 1f, 0.99f) < 0.05f, "Enter left home for the run");
        Assert.Contains("flie saved", run.Output, StringComparison.Ordinal);
    }

    [WindowFact("xdotool", "scrot")]
    public void TabShowsTheHeroInItsSavedEquipmentAndASlotOpensItsItemWindowUntilEscape()
    {
        var save = new SaveData
        {
            activeDungeonId = 1,
            currency = new SCurrency(5000, 7),
            heroes = [new SHero(0, 2, 0f, [new SItem(100, 1, true), new SItem(101, 0, false), new SItem(800, 0, true), new SItem(301, 2, true)])],
            finishedDungeons = [new SDungeon(0)],
        };
        var head = Window(SlotCentre(eSlotType.Head));
        var (_, shots) = Walk(save, $"""
            press Tab
            shot hero
            click {head}
            shot item
            press Escape
            shot closed
            """);

        var (hero, item, closed) = (shots["hero"], shots["item"], shots["closed"]);
        Assert.True(Share(hero, LitTab, 0.55f, 0.93f, 0.95f, 0.98f) > 0.6f, "the hero tab is lit");
        Assert.True(Share(hero, LitTab, 0.05f, 0.93f, 0.45f, 0.98f) < 0.05f, "the dungeon tab is not");
        // The weapon's own picture (the wooden club's brown) in the middle of its slot.
        var weapon = new Letterbox(1080, 1920, 540, 960).LogicalToWindow(SlotCentre(eSlotType.Weapon));
        var (wx, wy) = (weapon.X / 540f, weapon.Y / 960f);
        Assert.True(Share(hero, WeaponIcon, wx - 0.05f, wy - 0.025f, wx + 0.05f, wy + 0.025f) > 0.3f, "the saved weapon sits in its slot");
        Assert.True(Share(hero, HeroBlue, 0.4f, 0.45f, 0.6f, 0.55f) > 0.3f, "the hero stands in the middle");
        Assert.True(Share(item, Play, 0.55f, 0.65f, 0.9f, 0.7f) > 0.5f, "the item window offers its upgrade");
        Assert.True(Share(item, HeroBlue, 0.4f, 0.45f, 0.6f, 0.55f) < 0.05f, "the window covers the hero");
        Assert.True(Share(closed, Play, 0.55f, 0.65f, 0.9f, 0.7f) < 0.01f, "Escape closed the window");
        Assert.True(Share(closed, HeroBlue, 0.4f, 0.45f, 0.6f, 0.55f) > 0.3f, "the hero is back");
    }

    private static bool Play((int R, int G, int B) c) => c.G > 110 && c.G > c.R * 2 && c.G > c.B * 1.5f;

    private static bool Lock((int R, int G, int B) c) => c.R is > 30 and < 60 && Math.Abs(c.R - c.B) < 12 && Math.Abs(c.G - c.B) < 12;

    private static bool Warm((int R, int G, int B) c) => c.R > 90 && c.R > c.G + 30 && c.R > c.B + 40;

    private static bool LitTab((int R, int G, int B) c) => c.B > 150 && c.B > c.R * 1.4f && c.G > 100;

    private static bool WeaponIcon((int R, int G, int B) c) => c.R is > 85 and < 140 && c.G is > 50 and < 100 && c.B < 65 && c.R > c.B * 2;

    private static bool HeroBlue((int R, int G, int B) c) => c.B > 110 && c.B > c.R * 2 && c.B > c.G * 1.5f;

    /// <summary>The share of the pixels in a part of the photo (given in fractions of its size) that match.</summary>
    private static float Share(PngReader png, Func<(int R, int G, int B), bool> match, float x0, float y0, float x1, float y1)
    {
        int hits = 0, all = 0;
        for (var y = (int)(y0 * png.Height); y < (int)(y1 * png.Height); y++)
        {
            for (var x = (int)(x0 * png.Width); x < (int)(x1 * png.Width); x++)
            {
                all++;
                hits += match(png[x, y]) ? 1 : 0;
            }
        }

        return hits / (float)Math.Max(all, 1);
    }

    /// <summary>Where a slot tile of the hero panel lies on the game's screen, from the home scene itself.</summary>
    private static Vector2 SlotCentre(eSlotType kind)
    {
        using var world = new World(new WorldOptions { LogSink = new MemoryLogSink() });
        using var scope = world.Enter();
        HomeScene.Build(world);
        var slot = world.ActiveScene.RootObjects
            .SelectMany(static o => o.GetComponentsInChildren<RectTransform>(includeInactive: true))
            .First(r => r.Name == kind + " Slot");
        return slot.Rect.Center;
    }

    /// <summary>A point of the game's screen in the default 540 × 960 window, as xdotool's two numbers.</summary>
    private static string Window(Vector2 logical)
    {
        var at = new Letterbox(1080, 1920, 540, 960).LogicalToWindow(logical);
        return string.Create(CultureInfo.InvariantCulture, $"{(int)at.X} {(int)at.Y}");
    }

    /// <summary>
    /// Starts delve on the save and walks the steps, one a line: `press KEY`, `click X Y` (window
    /// pixels), `wait SCENE` (until its first frame is on screen), and `shot NAME`, which photographs
    /// the window once the game has run a moment of its own time since the last input. Each input
    /// waits until the game took it. Then the game is told to stop, and the photos are read.
    /// </summary>
    private (DelveRun Run, Dictionary<string, PngReader> Shots) Walk(SaveData save, string steps)
    {
        var shots = Path.Combine(folder, "shots");
        Directory.CreateDirectory(shots);
        var names = new List<string>();
        DelveRun run;
        using (var game = GameSession.Start(DelveProcess.WithSave(save)))
        {
            game.WaitShown("Home");
            foreach (var step in steps.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                var words = step.Split(' ');
                switch (words[0])
                {
                    case "press":
                        game.Press(words[1]);
                        break;
                    case "click":
                        game.Click(int.Parse(words[1], CultureInfo.InvariantCulture), int.Parse(words[2], CultureInfo.InvariantCulture));
                        break;
                    case "wait":
                        game.WaitShown(words[1]);
                        break;
                    case "shot":
                        game.Photo(Path.Combine(shots, words[1] + ".png"));
                        names.Add(words[1]);
                        break;
                    default:
                        throw new ArgumentException($"no step '{step}'", nameof(steps));
                }
            }

            run = game.Stop();
        }

        Assert.True(run.Code == 0, run.Output);
        var photos = new Dictionary<string, PngReader>();
        foreach (var name in names)
        {
            var file = Path.Combine(shots, name + ".png");
            Assert.True(File.Exists(file), $"no photo '{name}':\n{run.Output}");
            if (Environment.GetEnvironmentVariable("DELVE_KEEP_PHOTOS") is { Length: > 0 } keep)
            {
                Directory.CreateDirectory(keep);
                File.Copy(file, Path.Combine(keep, name + ".png"), overwrite: true);
            }

            photos[name] = PngReader.Load(file);
        }

        return (run, photos);
    }
}
