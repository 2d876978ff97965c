using Delve.Engine.Storage;
using Delve.Testing;

namespace Delve.Engine.Tests.Storage;

public class DeviceFilesTests
{
    private static Func<string, string?> Env(params (string Name, string Value)[] vars) =>
        name => vars.Where(v => v.Name == name).Select(v => v.Value).FirstOrDefault();

    [Theory]
    [InlineData("/from/cli", "/from/env", "/xdg", "/from/cli")]
    [InlineData(null, "/from/env", "/xdg", "/from/env")]
    [InlineData(null, null, "/xdg", "/xdg/Delve")]
    [InlineData(null, null, "relative/xdg", "/home/player/.local/share/Delve")]
    [InlineData(null, "", null, "/home/player/.local/share/Delve")]
    public void TheDataFolderComesFromTheCommandLineThenTheEnvironmentThenTheSystem(string? cli, string? env, string? xdg, string expected)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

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
    public void TheSettingsFileLivesInTheConfigFolder()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        Assert.Equal("/cfg/Delve/settings.json", DataFolders.SettingsFile(Env(("XDG_CONFIG_HOME", "/cfg"), ("HOME", "/h"))));
        Assert.Equal("/h/.config/Delve/settings.json", DataFolders.SettingsFile(Env(("HOME", "/h"))));
    }

    [Fact]
    public void TheDeviceIdentifierIsMadeOnceAndKept()
    {
        using var world = new TestWorld();
        using var folder = new TempFolder();

        var first = new GameStorage(folder.Path, world.World.Log).DeviceId;
        var again = new GameStorage(folder.Path, world.World.Log).DeviceId;
        using var other = new TempFolder();
        var elsewhere = new GameStorage(other.Path, world.World.Log).DeviceId;

        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.Equal(first, again);
        Assert.NotEqual(first, elsewhere);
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
        Assert.Equal(id, File.ReadAllText(folder.File(DeviceIdentifier.FileName)));
    }

    [Fact]
    public void SettingsAreReadAndMissingMembersKeepTheirDefaults()
    {
        using var world = new TestWorld();
        using var folder = new TempFolder();
        var path = folder.File("settings.json");

        Assert.Equal(new GameSettings(), SettingsFile.Load(path, world.World.Log));

        File.WriteAllText(path, """{ "volume": 0.25, "mute": true, "fullscreen": true, "telemetryHost": "collector.example:7000" }""");
        var read = SettingsFile.Load(path, world.World.Log);

        Assert.Equal(new GameSettings { Volume = 0.25f, Mute = true, Fullscreen = true, TelemetryHost = "collector.example:7000" }, read);
        SettingsFile.Save(path, read with { WindowWidth = 720, WindowHeight = 1280 });
        Assert.Equal(read with { WindowWidth = 720, WindowHeight = 1280 }, SettingsFile.Load(path, world.World.Log));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("""{ "volume": 2 }""")]
    [InlineData("""{ "volume": "loud" }""")]
    [InlineData("""{ "windowWidth": 0 }""")]
    [InlineData("""{ "volum": 0.5 }""")]
    [InlineData("""{ "mute": true, "mute": false }""")]
    [InlineData("null")]
    [InlineData("")]
    public void ABadSettingsFileGivesTheDefaultsAndOneWarning(string text)
    {
        using var world = new TestWorld();
        using var folder = new TempFolder();
        var path = folder.File("settings.json");
        File.WriteAllText(path, text);
        world.Expect(LogLevel.Warning, "settings file");

        Assert.Equal(new GameSettings(), SettingsFile.Load(path, world.World.Log));
    }
}
