/*
 * Checks what SaveManager does with files on disk: saving, loading, falling back to the backup,
 * setting damaged files aside and mending odd values. SaveManager is static and is handed no
 * world, so the constructor prepares one whose storage points at a temporary folder, and every
 * test works on the file at SavePath there. Damage is made by writing to that path directly, which
 * leaves the backup as the last Save made it. Warnings a test means to cause are announced with
 * Expect before the call that logs them.
 */
extern alias legacy;

using Delve.Engine;
using Delve.Engine.Storage;
using Delve.Game.Progress;
using Delve.Testing;
using Our = Delve.Game.Progress;

namespace Delve.Game.Tests.Progress;

public sealed class SaveManagerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so world and folder are not
    /// shared between cases.
    /// </summary>
    private readonly TestWorld world = new();
    private readonly TempFolder folder = new();

    public SaveManagerTests() => world.World.Storage = new GameStorage(folder.Path, world.World.Log);

    /// <summary>
    /// Spelled out by hand rather than taken from SaveManager, so that the first test can compare
    /// the two.
    /// </summary>
    private string SavePath => folder.Path + "/saveData.dat";

    /// <summary>
    /// The world goes first, as its storage points into the folder.
    /// </summary>
    public void Dispose()
    {
        world.Dispose();
        folder.Dispose();
    }

    [Fact]
    public void TheFileIsTheDataFolderFollowedBySaveDataDat() => Assert.Equal(SavePath, SaveManager.path);

    [Fact]
    public void NoFileLoadsAsNoneAndLogsNothing()
    {
        // A missing file is the normal state of a first start, so it must not be reported like a
        // damaged one.
        Assert.Null(SaveManager.Load());
        Assert.Empty(world.LogEntries);
    }

    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(1, 4, 3)]
    public void ASaveLoadsBackWithTheMessagesOfTheGame(int heroes, int items, int dungeons)
    {
        var data = Saves.Sample(heroes, items, dungeons);

        SaveManager.Save(data);
        var loaded = SaveManager.Load();

        Assert.Equal(Saves.Show(data), Saves.Show(loaded!));
        // The text and order of the messages are compared exactly, including the spelling "flie"
        // and the line break before the path.
        Assert.Equal(["flie saved... \n" + SavePath, "flie Loaded..."], world.LogEntries.Select(e => e.Message));
    }

    [Fact]
    public void AShortSaveOverALongOneLoadsAsTheShortOne()
    {
        SaveManager.Save(Saves.Sample(1, 20, 10));
        var small = Saves.Sample(1, 0, 0);

        SaveManager.Save(small);

        Assert.Equal(Saves.Show(small), Saves.Show(SaveManager.Load()!));
    }

    [Fact]
    public void AnUnreadableSaveFallsBackToTheBackupWithOneWarning()
    {
        var older = Saves.Sample(1, 1, 1);
        SaveManager.Save(older);
        // The second save is what turns the first into the backup; after a single save there would
        // be nothing to fall back to.
        SaveManager.Save(Saves.Sample(1, 5, 5));
        // Keeping 40 bytes leaves a file that begins like a save but ends too early to be read.
        File.WriteAllBytes(SavePath, File.ReadAllBytes(SavePath)[..40]);
        world.Expect(LogLevel.Warning, "its backup");

        var loaded = SaveManager.Load();

        Assert.Equal(Saves.Show(older), Saves.Show(loaded!));
    }

    /// <summary>
    /// An unreadable save is the player's progress in a form we cannot read today: it moves aside
    /// under a name of its own, said once, and no later save touches it.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnUnreadableSaveIsKeptAsideAndNoLaterSaveTouchesIt(bool withBackup)
    {
        var older = Saves.Sample(1, 1, 1);
        if (withBackup)
        {
            SaveManager.Save(older);
            SaveManager.Save(Saves.Sample(1, 5, 5));
        }

        // Written straight to the path, so the backup, if there is one, still holds the older save
        // and not these bytes.
        var cut = SaveFile.Write(Saves.Sample(1, 3, 3))[..120];
        File.WriteAllBytes(SavePath, cut);
        // The name of the kept file carries the time to the second, so the clock is fixed to make
        // that name known beforehand.
        world.World.Storage!.Clock = new FixedClock(new DateTimeOffset(2026, 3, 14, 10, 15, 2, TimeSpan.Zero));
        var aside = SavePath + ".unreadable-20260314-101502";
        world.Expect(LogLevel.Warning, "it is kept as " + aside);

        var loaded = SaveManager.Load(out var mayWrite);
        // Once the damaged file has moved aside, its path is free, so saving is allowed even when
        // no backup was found.
        Assert.True(mayWrite);
        Assert.Equal(withBackup ? Saves.Show(older) : null, loaded is null ? null : Saves.Show(loaded));
        // Later saves replace the file and its backup several times over. The kept file must come
        // through this unchanged, and the loads must add no second warning.
        for (var i = 0; i < 3; i++)
        {
            SaveManager.Save(Saves.Sample(1, i, 0));
            Assert.NotNull(SaveManager.Load());
        }

        Assert.Equal(cut, File.ReadAllBytes(aside));
        Assert.Single(world.LogEntries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void AnotherFileKeptAsideInTheSameSecondTakesTheNextNumber()
    {
        var when = new DateTimeOffset(2026, 1, 2, 3, 4, 5, TimeSpan.Zero);
        var names = new List<string>();
        // KeepAside moves the file away and returns its new path, so each turn can put a new file
        // at SavePath. With the same time three times, the names end in nothing, -2 and -3.
        for (var i = 0; i < 3; i++)
        {
            File.WriteAllText(SavePath, "damaged " + i);
            names.Add(SafeFile.KeepAside(SavePath, "unreadable", when));
        }

        var stem = SavePath + ".unreadable-20260102-030405";
        Assert.Equal([stem, stem + "-2", stem + "-3"], names);
        Assert.Equal(["damaged 0", "damaged 1", "damaged 2"], names.Select(File.ReadAllText));
        Assert.False(File.Exists(SavePath));
    }

    [Fact]
    public void WhenTheBackupIsUnreadableTooTheGameStartsWithoutASave()
    {
        SaveManager.Save(Saves.Sample());
        // Saved twice so that a backup exists to be damaged as well.
        SaveManager.Save(Saves.Sample());
        File.WriteAllText(SavePath, "garbage");
        File.WriteAllText(SafeFile.BackupPathOf(SavePath), "more garbage");
        world.Expect(LogLevel.Warning, "nor its backup");

        Assert.Null(SaveManager.Load());
    }

    [Fact]
    public void AFileOfAnotherClassLoadsAsNoneAfterLoggingTheLoad()
    {
        // The bytes are sound in their format but hold another class, so the load is logged and
        // the answer is still null.
        File.WriteAllBytes(SavePath, legacy::ReferenceSerializer.Serialize(new legacy::PlayerPrefs { volume = 3 }));
        world.Expect(LogLevel.Warning, "no backup");

        Assert.Null(SaveManager.Load());
        Assert.Contains(world.LogEntries, e => e.Message == "flie Loaded...");
    }

    /// <summary>Every way a file on disk can be damaged: Load answers none or the save, and never throws.</summary>
    [Fact]
    public void DamagedFilesLoadAsNoneOrTheSaveAndNeverThrow()
    {
        var data = Saves.Sample(2, 3, 2);
        var good = SaveFile.Write(data);
        // The fixed seed gives the same garbage on each run, so a failing case can be repeated by
        // its name.
        var random = new Random(7);
        // Loads tells whether the save must come back. Bytes after the end record are accepted, so
        // the last case can be refused only for its size: it is longer than MaxLength by the
        // length of the good save.
        var cases = new List<(string Name, byte[] Bytes, bool Loads)>
        {
            ("empty", [], false),
            ("text", "{\"activeHeroId\":0}"u8.ToArray(), false),
            ("trailing bytes after the end record", [.. good, .. "left from a longer save"u8.ToArray()], true),
            ("another class at the root", legacy::ReferenceSerializer.Serialize(new legacy::PlayerPrefs()), false),
            ("a save inside a string", legacy::ReferenceSerializer.Serialize("SaveData"), false),
            ("over the size cap", [.. good, .. new byte[Engine.Serialization.NrbfReader.MaxLength]], false),
        };
        // Every proper prefix is tried, up to one byte short of the whole, so losing just the
        // final byte must already make the file unreadable.
        for (var length = 1; length < good.Length; length++)
        {
            cases.Add(($"cut at {length}", good[..length], false));
        }

        for (var i = 0; i < 50; i++)
        {
            var garbage = new byte[random.Next(1, 300)];
            random.NextBytes(garbage);
            cases.Add(($"garbage {i}", garbage, false));
        }

        foreach (var (name, bytes, loads) in cases)
        {
            // SaveManager.Save is never called in this test, so no backup exists and an unreadable
            // file has to load as null.
            File.WriteAllBytes(SavePath, bytes);
            if (!loads)
            {
                world.Expect(LogLevel.Warning, "could not be read");
            }

            var loaded = SaveManager.Load();
            Assert.True(loads == (loaded is not null), name);
            if (loaded is not null)
            {
                Assert.Equal(Saves.Show(data), Saves.Show(loaded));
            }
        }
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(-3f)]
    public void NonsenseThatDecodesIsMendedWithOneWarningForTheFile(float xp)
    {
        // Save writes these values as they are; the mending happens on load. Of the items with id
        // 3 the first one listed is kept, so rank 2 stays and the entries with ranks 9 and 1 are
        // the "2 items listed again". Item 4 stays with its rank raised from -7 to 0.
        SaveManager.Save(new Our.SaveData
        {
            currency = new Our.SCurrency(-40, -2),
            heroes = [new Our.SHero(0, -5, xp, [new Our.SItem(3, 2, true), new Our.SItem(4, -7, false), new Our.SItem(3, 9, false), new Our.SItem(3, 1, false)])],
            finishedDungeons = [new Our.SDungeon(0), new Our.SDungeon(1), new Our.SDungeon(0)],
        });
        world.Expect(LogLevel.Warning, "holds values that make no sense");

        var loaded = SaveManager.Load()!;

        var hero = Assert.Single(loaded.heroes);
        Assert.Equal((0, 0f), (hero.level, hero.xp));
        Assert.Equal([new Our.SItem(3, 2, true), new Our.SItem(4, 0, false)], hero.craftedItems);
        Assert.Equal([new Our.SDungeon(0), new Our.SDungeon(1)], loaded.finishedDungeons);
        // Debts are a value a peer may have written: they stay.
        Assert.Equal((-40, -2), (loaded.currency.coin, loaded.currency.gem));
        // Five kinds of repair share one message, so a badly damaged file does not fill the log.
        var warning = Assert.Single(world.LogEntries, e => e.Level == LogLevel.Warning);
        Assert.Equal(
            $"The save file {SavePath} holds values that make no sense, mended as it loads: experience that was not a number of 0 or more now 0; "
            + "a level below 0 now 0; an item rank below 0 now 0; 2 items listed again, left out; a finished dungeon listed again, left out.",
            warning.Message);
    }

    [Fact]
    public void ASoundSaveLoadsWithoutAWordOfMending()
    {
        SaveManager.Save(Saves.Sample(1, 40, 5));
        Assert.NotNull(SaveManager.Load());
        Assert.DoesNotContain(world.LogEntries, e => e.Level != LogLevel.Info);
    }

    /// <summary>The format has no checksum: a changed byte may still decode, but it must never throw.</summary>
    [Fact]
    public void EveryChangedByteIsReadWithoutAnException()
    {
        var good = SaveFile.Write(Saves.Sample(2, 3, 2));
        // The masks flip the lowest bit, the highest bit and all eight bits of a byte.
        foreach (var flip in new byte[] { 0x01, 0x80, 0xFF })
        {
            for (var i = 0; i < good.Length; i++)
            {
                // A fresh copy for each position keeps the damage to one byte at a time.
                var bytes = (byte[])good.Clone();
                bytes[i] ^= flip;
                var (status, data, problem) = SaveFile.Read(bytes);
                // Either outcome is allowed, but status and data must agree: a save is returned
                // exactly when the status is Read.
                Assert.True((status == Engine.Serialization.NrbfReadStatus.Read) == (data is not null), problem);
            }
        }
    }

    [Theory]
    [InlineData(".tmp")]
    [InlineData(".bak")]
    public void AFolderWhereTheTemporaryFileOrTheBackupGoesBlocksNoSave(string suffix)
    {
        var kept = Saves.Sample(1, 2, 2);
        SaveManager.Save(kept);
        // The folder takes the very name that saving uses for its temporary file or its backup.
        Directory.CreateDirectory(SavePath + suffix);
        var newer = Saves.Sample(1, 0, 0);

        SaveManager.Save(newer);

        Assert.Equal(Saves.Show(newer), Saves.Show(SaveManager.Load()!));
        // Damaging the new save shows that the save before it was still kept as a backup, although
        // a folder stood in the way.
        File.WriteAllText(SavePath, "damaged");
        world.Expect(LogLevel.Warning, "its backup");
        Assert.Equal(Saves.Show(kept), Saves.Show(SaveManager.Load()!));
        SaveManager.Save(newer);
        Assert.Equal(Saves.Show(newer), Saves.Show(SaveManager.Load()!));
    }

    [Fact]
    public void AFolderInPlaceOfTheSaveIsReportedOnLoadAndOnSave()
    {
        Directory.CreateDirectory(SavePath);
        world.Expect(LogLevel.Warning, "could not be read (" + SavePath + " is a folder, not a file.)");
        world.Expect(LogLevel.Warning, "Could not write the save file " + SavePath + " (" + SavePath + " is a folder, not a file, so it is left as it is.)");

        Assert.Null(SaveManager.Load(out var mayWrite));
        // Nothing is moved aside here, so the path stays blocked and the caller is told not to
        // write.
        Assert.False(mayWrite);
        // Reported as not written, so the home writes the same record again at its next save.
        Assert.False(SaveManager.Save(Saves.Sample()));

        Assert.True(Directory.Exists(SavePath));
    }

    /// <summary>
    /// Overrides the UTC time alone, so a test that compares names depends on the kept file being
    /// named in UTC, not in the time zone of the machine.
    /// </summary>
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    [Fact]
    public void AWorldWithoutADataFolderSavesNothingAndSaysSo()
    {
        // Made after the world of the class, this one becomes the world that SaveManager works
        // with, which is why the warnings are expected on it.
        using var bare = new TestWorld();
        bare.Expect(LogLevel.Warning, "No data folder is set, so the save is not written");
        bare.Expect(LogLevel.Warning, "No data folder is set, so the save is not read");

        SaveManager.Save(new Our.SaveData());

        Assert.Null(SaveManager.Load());
        Assert.False(File.Exists(SavePath));
    }
}
