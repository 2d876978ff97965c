/*
 * Checks where the data, settings and cache folders are, how the device identifier is kept, and
 * how a settings file is read when it is absent, partly wrong or no file at all. Folder rules are
 * tested through Env, a lookup that stands in for the process environment. The other tests work on
 * real files in a TempFolder and register the warning they expect on a TestWorld before the call
 * that logs it. The settings tests with bad text share LoadWarned, which also checks that the one
 * log entry names the file.
 */
using Delve.Engine.Storage;
using Delve.Testing;

namespace Delve.Engine.Tests.Storage;

public class DeviceFilesTests
{
    /// <summary>
    /// A name that is not listed gives null, as an unset variable does, so the tests neither read
    /// nor change the real environment.
    /// </summary>
    private static Func<string, string?> Env(params (string Name, string Value)[] vars) =>
        name => vars.Where(v => v.Name == name).Select(v => v.Value).FirstOrDefault();

    /// <summary>
    /// The command line's folder and DELVE_DATA_DIR are used as they stand, while the system's
    /// folder gets "Delve" added: /xdg becomes /xdg/Delve. A relative XDG_DATA_HOME is passed over
    /// in favour of .local/share under HOME.
    /// </summary>
    [Theory]
    [InlineData("/from/cli", "/from/env", "/xdg", "/from/cli")]
    [InlineData(null, "/from/env", "/xdg", "/from/env")]
    [InlineData(null, null, "/xdg", "/xdg/Delve")]
    [InlineData(null, null, "relative/xdg", "/home/player/.local/share/Delve")]
    [InlineData(null, "", null, "/home/player/.local/share/Delve")]
    public void TheDataFolderComesFromTheCommandLineThenTheEnvironmentThenTheSystem(string? cli, string? env, string? xdg, string expected)
    {
        // The expected paths follow the XDG layout, so on other systems the test returns early and
        // counts as passed.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // HOME is present in every row, because the last fallback is built from it.
        var vars = new List<(string, string)> { ("HOME", "/home/player") };
        if (env is not null)
        {
            vars.Add(("DELVE_DATA_DIR", env));
        }

        if (xdg is not null)
        {
            vars.Add(("XDG_DATA_HOME", xdg));
        }

        Assert.Equal(expected, DataFolders.ResolveData(cli, Env([.. vars])));
    }

    [Fact]
    public void TheSettingsFileLivesInTheConfigFolderAndTheCacheInTheCacheFolder()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // The config and cache folders follow the same rule as the data folder: an absolute XDG
        // variable wins, and a missing or relative one falls back to a folder under HOME.
        Assert.Equal("/cfg/Delve/settings.json", DataFolders.SettingsFile(Env(("XDG_CONFIG_HOME", "/cfg"), ("HOME", "/h"))));
        Assert.Equal("/h/.config/Delve/settings.json", DataFolders.SettingsFile(Env(("HOME", "/h"))));
        Assert.Equal("/c/Delve", DataFolders.CacheFolder(Env(("XDG_CACHE_HOME", "/c"), ("HOME", "/h"))));
        Assert.Equal("/h/.cache/Delve", DataFolders.CacheFolder(Env(("XDG_CACHE_HOME", "relative"), ("HOME", "/h"))));
    }

    [Fact]
    public void TheDeviceIdentifierIsMadeOnceAndKept()
    {
        using var world = new TestWorld();
        using var folder = new TempFolder();

        // Two storages on one folder act as two runs of the game. The second can only agree with
        // the first by reading what the first one stored.
        var first = new GameStorage(folder.Path, world.World.Log).DeviceId;
        var again = new GameStorage(folder.Path, world.World.Log).DeviceId;
        using var other = new TempFolder();
        var elsewhere = new GameStorage(other.Path, world.World.Log).DeviceId;

        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.Equal(first, again);
        // Another folder gets another identifier, so it belongs to the data folder and is not
        // worked out from the machine.
        Assert.NotEqual(first, elsewhere);
        // The file holds the 32 hex digits and nothing else, not even a line break.
        Assert.Equal(first, File.ReadAllText(folder.File(DeviceIdentifier.FileName)));
    }

    [Fact]
    public void ADamagedDeviceIdentifierIsReplacedWithOneWarning()
    {
        using var world = new TestWorld();
        using var folder = new TempFolder();
        File.WriteAllText(folder.File(DeviceIdentifier.FileName), "not \"an\" id\n");
        world.Expect(LogLevel.Warning, "device identifier");

        var id = new GameStorage(folder.Path, world.World.Log).DeviceId;

        Assert.Matches("^[0-9a-f]{32}$", id);
        // The new identifier must also replace the damaged text on disk, or the next run would
        // warn again and make yet another one.
        Assert.Equal(id, File.ReadAllText(folder.File(DeviceIdentifier.FileName)));
    }

    [Fact]
    public void SettingsAreReadAndMissingMembersKeepTheirDefaults()
    {
        using var world = new TestWorld();
        using var folder = new TempFolder();
        var path = folder.File("settings.json");

        // The file does not exist yet. That is the normal first run, so it gives the defaults and
        // no warning is registered for it.
        Assert.Equal(new GameSettings(), SettingsFile.Load(path, world.World.Log));

        File.WriteAllText(path, """{ "volume": 0.25, "mute": true, "fullscreen": true, "telemetryHost": "collector.example:7000" }""");
        var read = SettingsFile.Load(path, world.World.Log);

        Assert.Equal(new GameSettings { Volume = 0.25f, Mute = true, Fullscreen = true, TelemetryHost = "collector.example:7000" }, read);
        // The copy changes the window size alone, so the second load shows that saving also
        // carries the values that were read before.
        SettingsFile.Save(path, read with { WindowWidth = 720, WindowHeight = 1280 });
        Assert.Equal(read with { WindowWidth = 720, WindowHeight = 1280 }, SettingsFile.Load(path, world.World.Log));
    }

    /// <summary>
    /// Positions count from 1: in "{ not json" the brace is column 1, the space 2 and the n 3. The
    /// texts null and [1] are valid JSON but hold no object, so they get the other message.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "is not usable (it is not valid JSON at line 1, column 3)")]
    [InlineData("null", "is not usable (it must hold one object")]
    [InlineData("[1]", "is not usable (it must hold one object")]
    [InlineData("", "is not usable (it is not valid JSON")]
    public void AFileThatIsNoSettingsAtAllGivesTheDefaultsAndOneWarning(string text, string warning) =>
        Assert.Equal(new GameSettings(), LoadWarned(text, warning));

    [Theory]
    [InlineData("""{ "volume": "loud", "windowWidth": 800 }""", "\"volume\" must be a number from 0 to 1, not \"loud\"; it stays 1.")]
    [InlineData("""{ "volume": 2, "windowWidth": 800 }""", "\"volume\" must be a number from 0 to 1, not 2; it stays 1.")]
    [InlineData("""{ "windowWidth": 800, "windowHeight": 300 }""", "\"windowHeight\" must be a whole number of pixels from 480 to 7680, not 300; it stays 960.")]
    [InlineData("""{ "windowWidth": 800, "windowHeight": 100000 }""", "\"windowHeight\" must be a whole number of pixels from 480 to 7680, not 100000; it stays 960.")]
    [InlineData("""{ "windowWidth": 800, "windowHeight": 1e3 }""", "\"windowHeight\" must be a whole number of pixels from 480 to 7680, not 1e3; it stays 960.")]
    [InlineData("""{ "windowWidth": 800, "mute": "yes" }""", "\"mute\" must be true or false, not \"yes\"; it stays false.")]
    [InlineData("""{ "windowWidth": 800, "telemetryHost": 7 }""", "\"telemetryHost\" must be a host name in quotes (or null for none), not 7; it stays none.")]
    [InlineData("""{ "windowWidth": 800, "recordSessions": -1 }""", "\"recordSessions\" must be a whole number from 0 to 100, not -1; it stays 0.")]
    [InlineData("""{ "windowWidth": 800, "volum": 0.5 }""", "has no member \"volum\" (its members are volume, musicVolume, effectsVolume, mute, windowWidth, windowHeight, windowX, windowY, fullscreen, screenShake, damageNumbers, telemetry, recordSessions and telemetryHost); it is ignored.")]
    [InlineData("""{ "windowWidth": 800, "windowWidth": 900 }""", "gives \"windowWidth\" twice; the first one, 800, is kept.")]
    [InlineData("""{ "windowWidth": 800, "telemetryHost": "\ud800" }""", "\"telemetryHost\" must be a host name, not \"\\ud800\"; it stays none.")]
    [InlineData("""{ "windowWidth": 800, "telemetryHost": "a\udc00\ud800b" }""", "\"telemetryHost\" must be a host name, not \"a\\udc00\\ud800b\"; it stays none.")]
    [InlineData("""{ "windowWidth": 800, "\ud800": 0.5 }""", "has no member \"\\ud800\" (its members are")]
    [InlineData("""{ "\ud800telemetryHost": "x", "windowWidth": 800 }""", "has no member \"\\ud800telemetryHost\" (its members are")]
    public void ABadMemberCostsOneWarningAndItsDefaultWhileTheGoodOnesStay(string text, string warning) =>
        Assert.Equal(new GameSettings { WindowWidth = 800 }, LoadWarned(text, warning));

    /// <summary>Loads a settings file of this text, which must cost exactly this one warning (naming the file).</summary>
    private static GameSettings LoadWarned(string text, string warning)
    {
        using var world = new TestWorld();
        using var folder = new TempFolder();
        var path = folder.File("settings.json");
        File.WriteAllText(path, text);
        world.Expect(LogLevel.Warning, warning);
        var read = SettingsFile.Load(path, world.World.Log);
        // Single counts entries of every level, so a stray note fails the test as surely as a
        // second warning.
        Assert.Contains(path, Assert.Single(world.LogEntries).Message, StringComparison.Ordinal);
        return read;
    }

    [Theory]
    [MemberData(nameof(SpecialFiles.KindData), MemberType = typeof(SpecialFiles))]
    public void SomethingOtherThanAFileInPlaceOfTheSettingsGivesTheDefaultsWithoutWaiting(string kind)
    {
        using var world = new TestWorld();
        using var folder = new TempFolder();
        var path = folder.File("settings.json");
        SpecialFiles.Make(kind, path);
        world.Expect(LogLevel.Warning, "not a file");

        // The load runs inside Within, because opening something that is not a regular file can
        // block.
        Assert.Equal(new GameSettings(), SpecialFiles.Within(() => SettingsFile.Load(path, world.World.Log)));
        // Only warnings are counted here, so entries of other levels do not matter.
        Assert.Single(world.LogEntries, e => e.Level == LogLevel.Warning);
    }

    [Theory]
    [MemberData(nameof(SpecialFiles.KindData), MemberType = typeof(SpecialFiles))]
    public void SomethingOtherThanAFileInPlaceOfTheDeviceIdentifierGivesAPassingOneWithoutWaiting(string kind)
    {
        using var world = new TestWorld();
        using var folder = new TempFolder();
        SpecialFiles.Make(kind, folder.File(DeviceIdentifier.FileName));
        world.Expect(LogLevel.Warning, "not a file, so the device identifier cannot be kept there");

        // The identifier is read inside the guarded call too, so the test covers the file access
        // whether it happens on construction or on first use.
        var id = SpecialFiles.Within(() => new GameStorage(folder.Path, world.World.Log).DeviceId);

        // The game still gets a well-formed identifier, although it cannot be stored for the next
        // run.
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Single(world.LogEntries, e => e.Level == LogLevel.Warning);
    }
}
