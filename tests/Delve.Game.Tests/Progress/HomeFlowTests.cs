/*
 * Follows the player's progress and the save file through scene changes: into the tutorial, home
 * from a run, from one try to the next, and out of home again. The tests prepare a save with
 * WithSave, let a small run scene play for a counted number of frames, and change scene through
 * HomeManager. A change takes effect in the following Step, so results are checked after it. They
 * are read from the live account and hero, from the file through SaveManager.Load, or from both,
 * because the two agree only once a write has happened.
 */
using Delve.Engine;
using Delve.Game.Core;
using Delve.Game.Progress;
using Delve.Game.Run;
using Delve.Game.Tests.Ui.Home;
using static Delve.Testing.ContentBuilder;

namespace Delve.Game.Tests.Progress;

public class HomeFlowTests
{
    /// <summary>
    /// With no save and no finished dungeon, home does not stay open: after Open and one step the
    /// game scene is active and dungeon 0 is selected.
    /// </summary>
    [Fact]
    public void AFreshDataFolderGoesStraightIntoTheTutorialAndTheClosingSaveHoldsIndexZero()
    {
        using var home = new HomeScreen();
        var changes = 0;
        HomeManager.OnBeforSceneChange += () => changes++;
        SaveData? written = null;
        // Starts as true so that the check below fails if the handler is never called.
        var fileBeforeWrite = true;
        HomeManager.OnSaveData += s =>
        {
            written = s;
            // OnSaveData comes before the write, so in a fresh folder no file may exist at this
            // moment.
            fileBeforeWrite = File.Exists(home.SavePath);
        };

        home.Open();
        home.Step();

        Assert.Equal(HomeManager.GameScene, home.World.ActiveScene.Name);
        Assert.Equal(1, changes);
        Assert.Same(home.Dungeons[0], home.Active.dungeon);
        Assert.NotNull(written);
        Assert.False(fileBeforeWrite);
        var saved = SaveManager.Load()!;
        Assert.Equal(0, saved.activeDungeonId);
        Assert.Empty(saved.finishedDungeons);
        Assert.Equal(0, saved.heroes.Single().level);
    }

    /// <summary>
    /// The expected sums are 100 + 250 = 350 coins, 40 + 95 = 135 seconds, and run level 3 times
    /// dungeon level 4 = 12 experience. The 95 s are 191 frames less the loading one, 190 * 0.5.
    /// The run's coins and clock must end at zero, or a later visit would pay them again.
    /// </summary>
    [Fact]
    public void ComingHomeSettlesTheRunIntoTheHeroAndTheAccount()
    {
        using var home = new HomeScreen(c => c.Account(coin: 0)).PastTutorial();
        home.WithSave(new SaveData
        {
            activeDungeonId = 1,
            totalPlayedTime = 40,
            currency = new SCurrency(100, 3),
            finishedDungeons = [new SDungeon(0)],
        });
        // A run of 95 s that reached run level 3 and was left paused, with 250 coins picked up.
        home.World.RegisterScene("Run", static w =>
        {
            var run = w.CreateObject("Run");
            run.AddComponent<GameData>().exp = new Experience(new FloatBar(0f, 100f, 0f), new IntBar(0, 10, 3));
            run.AddComponent<SceneManager>();
        });
        home.World.LoadScene("Run");
        // The frame that loads the scene is not part of it.
        home.World.Run(191, 0.5f);
        // These coins are set before home loads the save, so the payout has to add them to the
        // loaded 100.
        home.Account.gameCoin = 250;
        // Home must not stay frozen when the run was left paused; the time scale is checked to be
        // 1 again below.
        SceneManager.IsPause = true;
        var coinEvents = new List<int>();
        var runCoinEvents = new List<int>();
        home.Account.OnCoinChanged += coinEvents.Add;
        home.Account.OnGameCoinChanged += runCoinEvents.Add;

        HomeManager.LoadScene(HomeManager.HomeScene);
        home.Step();

        // Run level 3 in the level-4 dungeon that was played.
        Assert.Equal(12f, home.Hero.Xp);
        Assert.Equal(0, home.Hero.Level);
        // Listeners hear the final sum only: the loaded 100 is not announced on its own before the
        // run's coins are added.
        Assert.Equal([350], coinEvents);
        Assert.Equal([0], runCoinEvents);
        Assert.Equal(0, home.Account.gameCoin);
        Assert.Equal(135, home.Account.totalPlayedTime);
        Assert.Equal(0, SceneManager.TotalPlayedTime);
        Assert.Equal(1f, home.World.Time.TimeScale);
        Assert.Equal("Home", home.World.ActiveScene.Name);
        Assert.Same(home.Dungeons[1], home.Active.dungeon);

        // Written on arrival: a crash at home loses nothing of the run.
        var saved = SaveManager.Load()!;
        Assert.Equal((350, 135, 12f), (saved.currency.coin, saved.totalPlayedTime, saved.heroes[0].xp));
    }

    /// <summary>Money and time that add up past the largest amount stop there instead of wrapping round into a debt.</summary>
    [Fact]
    public void CoinsAndPlayedTimeStopAtTheLargestAmountInsteadOfWrapping()
    {
        // The run adds 120 counted frames of 0.5 s, 60 seconds, to a total 30 below the limit, and
        // 1000 coins to a total 100 below it. A plain int sum would turn negative in both cases.
        using var home = new HomeScreen().PastTutorial();
        home.WithSave(new SaveData { totalPlayedTime = int.MaxValue - 30, currency = new SCurrency(int.MaxValue - 100, 0), finishedDungeons = [new SDungeon(0)] });
        home.World.RegisterScene("Run", static w => w.CreateObject("Run").AddComponent<SceneManager>());
        home.World.LoadScene("Run");
        home.World.Run(121, 0.5f);
        home.Account.gameCoin = 1000;

        HomeManager.LoadScene(HomeManager.HomeScene);
        home.Step();

        Assert.Equal((int.MaxValue, int.MaxValue), (home.Account.coin, home.Account.totalPlayedTime));
        var saved = SaveManager.Load()!;
        Assert.Equal((int.MaxValue, int.MaxValue), (saved.currency.coin, saved.totalPlayedTime));
    }

    /// <summary>
    /// Arrival writes 100 + 30 = 130 coins. Spending 20 at home leads to a second write with 110;
    /// without it, leaving adds none.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void AHomeVisitAfterARunWritesOncePerChange(bool changeAtHome, int writes)
    {
        using var home = new HomeScreen().PastTutorial();
        home.WithSave(new SaveData { currency = new SCurrency(100, 0), finishedDungeons = [new SDungeon(0)] });
        home.World.RegisterScene("Run", static w => w.CreateObject("Run").AddComponent<SceneManager>());
        home.World.LoadScene("Run");
        home.World.Run(50, 0.1f);
        home.Account.gameCoin = 30;
        var saves = new List<int>();
        HomeManager.OnSaveData += s => saves.Add(s.currency.coin);

        HomeManager.LoadScene(HomeManager.HomeScene);
        home.Step();
        if (changeAtHome)
        {
            home.Account.Coin -= 20;
        }

        HomeManager.LoadScene(HomeManager.GameScene);
        home.Step();

        // Written on arrival; on leaving only if something changed since.
        Assert.Equal(changeAtHome ? [130, 110] : [130], saves);
        // One "flie saved" entry is taken off before comparing, so the whole log holds two of them
        // in the unchanged case and three in the changed one. The text has to match the logged
        // message letter for letter.
        Assert.Equal(writes, home.T.LogEntries.Count(static e => e.Message.StartsWith("flie saved", StringComparison.Ordinal)) - 1);
    }

    /// <summary>
    /// Reloading the run pays just as going home does. The first try lasts 20 * 0.5 = 10 s, so time
    /// goes from 40 to 50, coins from 100 to 140, and level 3 times dungeon level 4 gives 12
    /// experience. The second adds only 8 * 0.5 = 4 s, for 54: run level 0 earns nothing, and the
    /// first try's coins must not be paid again.
    /// </summary>
    [Fact]
    public void EveryTryOfARunBringsItsPayHomeAndIsSavedBeforeTheNextTryBegins()
    {
        using var home = new HomeScreen().PastTutorial();
        home.WithSave(new SaveData { activeDungeonId = 1, totalPlayedTime = 40, currency = new SCurrency(100, 0), finishedDungeons = [new SDungeon(0)] });
        // Registered under the game scene's own name, so that both the start from home and the
        // reload build this run, each time with a new Experience at run level 0.
        home.World.RegisterScene(HomeManager.GameScene, static w =>
        {
            var run = w.CreateObject("Run");
            run.AddComponent<GameData>().exp = new Experience(new FloatBar(0f, 100f, 0f), new IntBar(0, 10, 0));
            run.AddComponent<SceneManager>();
        });
        home.Open();
        HomeManager.LoadScene(HomeManager.GameScene);
        home.Step();

        // A try of 10 s that reaches run level 3 with 40 coins, given up for another.
        home.World.Run(20, 0.5f);
        // Replacing the bars puts the run at level 3 without having to play it there.
        SceneManager.GameData!.exp = new Experience(new FloatBar(0f, 100f, 0f), new IntBar(0, 10, 3));
        home.Account.gameCoin = 40;
        SceneManager.me!.ReloadScene();
        home.Step();

        // Its pay is on the disk already: closing the game now loses nothing of it.
        var saved = SaveManager.Load()!;
        Assert.Equal((140, 50, 12f), (saved.currency.coin, saved.totalPlayedTime, saved.heroes[0].xp));

        // A second try of 4 s at run level 0, then home: both tries are paid, each once.
        home.World.Run(8, 0.5f);
        HomeManager.LoadScene(HomeManager.HomeScene);
        home.Step();
        Assert.Equal((140, 54, 12f), (home.Account.coin, home.Account.totalPlayedTime, home.Hero.Xp));
        saved = SaveManager.Load()!;
        Assert.Equal((140, 54, 12f), (saved.currency.coin, saved.totalPlayedTime, saved.heroes[0].xp));
    }

    /// <summary>
    /// What is read back after leaving must equal what home was opened with, not the authored
    /// defaults. Item 10 has to be in the catalogue, because records of unknown items are skipped
    /// on load.
    /// </summary>
    [Fact]
    public void LeavingHomeSavesTheAccountTheHeroAndTheRow()
    {
        using var home = new HomeScreen(c => c.Item(10, eSlotType.Head, eRarity.Common, 0, Plus(eStatType.Health, 5f))).PastTutorial();
        home.WithSave(new SaveData
        {
            activeDungeonId = 1,
            currency = new SCurrency(900, 7),
            heroes = [new SHero(0, 2, 5.5f, [new SItem(10, 1, true)])],
            finishedDungeons = [new SDungeon(0)],
        });
        home.Open();

        HomeManager.LoadScene(HomeManager.GameScene);
        home.Step();

        var saved = SaveManager.Load()!;
        Assert.Equal(1, saved.activeDungeonId);
        Assert.Equal((900, 7), (saved.currency.coin, saved.currency.gem));
        Assert.Equal((2, 5.5f), (saved.heroes[0].level, saved.heroes[0].xp));
        Assert.Equal([new SItem(10, 1, true)], saved.heroes[0].craftedItems);
        Assert.Equal([0], saved.finishedDungeons.Select(d => d.id));
    }

    /// <summary>
    /// A load that throws (out of memory on a hostile file, say) leaves home's state unknown: the
    /// scene closing after it, by a scene change or by the program's end, writes nothing, so the
    /// good save is not replaced by the authored defaults. The next load that succeeds saves again.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AHomeWhoseLoadThrewWritesNoSaveWhenItCloses(bool programEnds)
    {
        using var home = new HomeScreen().PastTutorial();
        home.WithSave(new SaveData { currency = new SCurrency(4321, 0), heroes = [new SHero(0, 5, 0f, [])], finishedDungeons = [new SDungeon(0)] });
        // Raw bytes are kept, so even a rewrite that held the same values in another layout would
        // be noticed.
        var good = File.ReadAllBytes(home.SavePath);
        var path = home.SavePath;
        // The handler reads this flag at each load, so the test can let a later load succeed
        // without removing the handler.
        var throwing = true;
        HomeManager.OnLoadData += _ =>
        {
            if (throwing)
            {
                throw new InsufficientMemoryException("the load ran out of memory");
            }
        };

        // The exception reaches the caller of Open; home does not swallow it.
        Assert.Throws<InsufficientMemoryException>(() => home.Open());
        if (programEnds)
        {
            home.World.Dispose();
        }
        else
        {
            HomeManager.LoadScene(HomeManager.GameScene);
            home.Step();
        }

        Assert.Equal(good, File.ReadAllBytes(path));
        // A .bak file turns up below once saving works again, so its absence here is a second sign
        // that nothing was written.
        Assert.False(File.Exists(path + ".bak"));
        if (!programEnds)
        {
            throwing = false;
            // Clears the live amount, so that 4321 can come only from the file.
            home.Account.coin = 0;
            HomeManager.LoadScene(HomeManager.HomeScene);
            home.Step();
            Assert.Equal(4321, home.Account.coin);
            HomeManager.LoadScene(HomeManager.GameScene);
            home.Step();
            Assert.True(File.Exists(path + ".bak"));
        }
    }

    /// <summary>
    /// The selection is held within the three dungeons: 7 becomes the last index, 2, and -3 becomes
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(7, 2)]
    [InlineData(-3, 0)]
    public void ASaveNamingUnknownThingsLoadsTheRestAndBoundsTheSelection(int savedIndex, int shownIndex)
    {
        using var home = new HomeScreen(c => c.Item(10, eSlotType.Ring, eRarity.Poor, 0)).PastTutorial();
        home.T.Expect(LogLevel.Warning, "item 999");
        home.T.Expect(LogLevel.Warning, "dungeon 42");
        // Unknown item 999 stands before item 10, and unknown dungeon 42 before dungeon 1. The
        // later entries must still load, which shows that skipping one does not end its list.
        home.WithSave(new SaveData
        {
            activeDungeonId = savedIndex,
            currency = new SCurrency(321, 0),
            heroes = [new SHero(0, 1, 0f, [new SItem(999, 0, true), new SItem(10, 2, false)])],
            finishedDungeons = [new SDungeon(0), new SDungeon(42), new SDungeon(1)],
        });

        home.Open();

        Assert.Equal(shownIndex, home.Slider.Index);
        Assert.Equal(321, home.Account.coin);
        Assert.Equal(2, home.Hero.GetItemById(10)!.Rank);
        Assert.True(home.Dungeons[1].finished);
        Assert.Single(home.T.LogEntries, e => e.Message.Contains("item 999", StringComparison.Ordinal));
        Assert.Single(home.T.LogEntries, e => e.Message.Contains("dungeon 42", StringComparison.Ordinal));
    }
}
