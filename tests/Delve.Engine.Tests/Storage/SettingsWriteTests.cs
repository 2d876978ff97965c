/*
 * Checks that SettingsFile.Save and the world's SaveSettings write settings that load back equal,
 * without harming what already stands at the path. Save takes the path and the new settings and
 * returns null when there is nothing to report. Each test prepares the path with a usable file, a
 * link, broken text or something that is no file, saves Changed there and then looks at the
 * folder.
 */
using Delve.Engine.Storage;
using Delve.Testing;

namespace Delve.Engine.Tests.Storage;

/// <summary>The settings written back: in one step, through a link, keeping what this game does not know.</summary>
public class SettingsWriteTests
{
    /// <summary>
    /// Most of these differ from the defaults (volume 1, height 960, mute false), so a member lost
    /// in writing would come back different. The fractions are exact in binary, and the negative
    /// WindowX must be accepted as well.
    /// </summary>
    private static readonly GameSettings Changed = new()
    {
        Volume = 0.5f,
        MusicVolume = 0.25f,
        EffectsVolume = 0.75f,
        Mute = true,
        WindowWidth = 900,
        WindowHeight = 500,
        WindowX = -1200,
        WindowY = 40,
        Fullscreen = true,
        ScreenShake = false,
        DamageNumbers = false,
        Telemetry = true,
        TelemetryHost = "collector.example",
    };

    [Fact]
    public void EveryMemberComesBackAndTheMembersThisGameDoesNotKnowAreKeptAsTheyStood()
    {
        using var world = new TestWorld();
        using var folder = new TempFolder();
        var path = folder.File("settings.json");
        File.WriteAllText(path, """
            { "volume": 0.9, "theme": { "dark": [1, 2] }, "note": "caf\u00e9 \ud83d\ude00" }
            """);
        // Save is given no log, so both warnings come from the Load further down, which still
        // finds the unknown members.
        world.Expect(LogLevel.Warning, "no member \"theme\"");
        world.Expect(LogLevel.Warning, "no member \"note\"");

        Assert.Null(SettingsFile.Save(path, Changed));

        using (var written = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path)))
        {
            Assert.Equal("""{ "dark": [1, 2] }""", written.RootElement.GetProperty("theme").GetRawText());
            Assert.Equal("\"caf\\u00e9 \\ud83d\\ude00\"", written.RootElement.GetProperty("note").GetRawText());
        }

        Assert.Equal(Changed, SettingsFile.Load(path, world.World.Log));
        // The old file held usable settings, so no backup is left, unlike for the broken file in
        // the next test.
        Assert.False(File.Exists(path + ".bak"));
        Assert.Empty(Directory.GetFiles(folder.Path, "*.tmp"));
    }

    [Fact]
    public void ALinkedFileIsWrittenThroughAndAFileThatHeldNoSettingsIsKeptBeside()
    {
        using var world = new TestWorld();
        using var folder = new TempFolder();
        var target = folder.File("synced.json");
        File.WriteAllText(target, "{ \"volume\": 0.3 }");
        var path = folder.File("settings.json");
        File.CreateSymbolicLink(path, target);

        Assert.Null(SettingsFile.Save(path, Changed));
        // A save that replaced the link with a plain file would leave LinkTarget null and the
        // target with its old volume.
        Assert.NotNull(new FileInfo(path).LinkTarget);
        Assert.Equal(Changed, SettingsFile.Load(target, world.World.Log));

        var broken = folder.File("broken.json");
        File.WriteAllText(broken, "{ volume: loud");
        Assert.Null(SettingsFile.Save(broken, Changed));
        // Text that cannot be read as settings cannot be merged, so it is kept whole beside the
        // new file.
        Assert.Equal("{ volume: loud", File.ReadAllText(broken + ".bak"));
        Assert.Equal(Changed, SettingsFile.Load(broken, world.World.Log));
    }

    [Theory]
    [MemberData(nameof(SpecialFiles.KindData), MemberType = typeof(SpecialFiles))]
    public void SomethingOtherThanAFileInTheSettingsPlaceIsLeftAloneWithOneWarningARun(string kind)
    {
        using var world = new TestWorld();
        using var folder = new TempFolder();
        var path = folder.File("settings.json");
        SpecialFiles.Make(kind, path);
        world.World.SettingsPath = path;
        world.Expect(LogLevel.Warning, "so the settings are not written there");

        // The settings change between the two saves, so the second has something new to write, yet
        // one warning is registered for both.
        SpecialFiles.Within(() =>
        {
            world.World.SaveSettings();
            world.World.Settings = Changed;
            world.World.SaveSettings();
        });

        Assert.Equal(kind == "folder", Directory.Exists(path));
        // File.Exists follows links and is false for one whose target is missing, so the link
        // itself is looked for too.
        Assert.Equal(kind != "folder", File.Exists(path) || new FileInfo(path).LinkTarget is not null);
        Assert.Empty(Directory.GetFiles(folder.Path, "*.tmp"));
    }
}
