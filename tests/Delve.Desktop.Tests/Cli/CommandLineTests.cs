using Delve.Desktop.Cli;
using Delve.Desktop.Host;
using Delve.Engine;
using Delve.Engine.Storage;
using Delve.Testing;

namespace Delve.Desktop.Tests.Cli;

/// <summary>
/// The command line as a person meets it. Nothing here reads this machine's settings, data folder
/// or display: the launcher gets an environment of its own, with folders in a temporary one.
/// </summary>
public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for every test case, so each has an empty folder of
    /// its own and Dispose removes it afterwards.
    /// </summary>
    private readonly TempFolder home = new();

    public void Dispose() => home.Dispose();

    /// <summary>
    /// Inside this class the name hides System.Environment, which is why the code below writes
    /// System.Environment.NewLine in full.
    /// </summary>
    private string? Environment(string name) => OwnEnvironment.In(home)(name);

    private (int Code, string Out, string Err) Run(params string[] args) => Run(out _, out _, args);

    // The game itself never opens here: the root command hands its settings to a stand-in.
    private (int Code, string Out, string Err) Run(out WindowSettings? window, out StartSettings? start, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        (WindowSettings?, StartSettings?) seen = default;
        var code = DelveCommandLine.Run(args, output, error, (s, w, _, _) =>
        {
            seen = (w, s);
            return 0;
        }, Environment);
        (window, start) = seen;
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>The real launcher, which must refuse before it reaches for a window.</summary>
    private (int Code, string Err) Launch(params string[] args)
    {
        var error = new StringWriter();
        // No start callback is given, so the launcher's own is used. What it writes to standard
        // output is dropped; only the exit code and the error text are of interest.
        var code = DelveCommandLine.Run(args, new StringWriter(), error, environment: Environment);
        return (code, error.ToString());
    }

    [Theory]
    [InlineData("--version")]
    [InlineData("--help")]
    [InlineData("save", "--help")]
    [InlineData("--seed", "12", "--data-dir", "somewhere")]
    public void KnownOptionsSucceed(params string[] args) => Assert.Equal(0, Run(args).Code);

    /// <summary>
    /// A row holds the expected message, the command whose help is pointed to, and the arguments.
    /// Numbers are tried outside their range, up to the largest int, and key names include the bare
    /// number 12, which must not pass as a key. An option of the game given to a verb is told apart
    /// from one that exists nowhere. Empty names are refused for files and folders alike.
    /// </summary>
    [Theory]
    [InlineData("delve: --seed must be a whole number, not 'many'.", "delve", "--seed", "many")]
    [InlineData("delve: --width must be a whole number of pixels from 270 to 7680, not '100000'.", "delve", "--width", "100000")]
    [InlineData("delve: --width must be a whole number of pixels from 270 to 7680, not '2147483647'.", "delve", "--width", "2147483647")]
    [InlineData("delve: --height must be a whole number of pixels from 480 to 7680, not '100'.", "delve", "--height", "100")]
    [InlineData("delve: --frames must be a whole number of at least 1, not '0'.", "delve", "--frames", "0")]
    [InlineData("delve: --dungeon must be a dungeon id, a whole number from 0, not 'first'.", "delve", "--dungeon", "first")]
    [InlineData("delve: --press takes FRAME:KEY, a frame from 1 and a key such as P, Escape, Enter, Left or 1 (or pad-A, pad-Start, pad-DPadDown for a gamepad), not '0:P'.", "delve", "--press", "0:P")]
    [InlineData("delve: --press takes FRAME:KEY, a frame from 1 and a key such as P, Escape, Enter, Left or 1 (or pad-A, pad-Start, pad-DPadDown for a gamepad), not '20:Fly'.", "delve", "--press", "20:Fly")]
    [InlineData("delve: --press takes FRAME:KEY, a frame from 1 and a key such as P, Escape, Enter, Left or 1 (or pad-A, pad-Start, pad-DPadDown for a gamepad), not '20:pad-Z'.", "delve", "--press", "20:pad-Z")]
    [InlineData("delve: --press takes FRAME:KEY, a frame from 1 and a key such as P, Escape, Enter, Left or 1 (or pad-A, pad-Start, pad-DPadDown for a gamepad), not '20:12'.", "delve", "--press", "20:12")]
    [InlineData("delve: there is no option --bogus.", "delve", "--bogus")]
    [InlineData("delve: Unrecognized command or argument 'bogus'.", "delve", "bogus")]
    [InlineData("delve: 'delve save dump' takes no option --data-dir (it is an option of the game itself: delve --data-dir ...).", "delve save dump", "save", "dump", "--data-dir", "here", "file")]
    [InlineData("delve: 'delve content check' takes no option --width (it is an option of the game itself: delve --width ...).", "delve content check", "content", "check", "--width", "600")]
    [InlineData("delve: 'delve save write' takes no option --force.", "delve save write", "save", "write", "--force", "file")]
    [InlineData("delve: DIR must name a folder, not ''.", "delve content check", "content", "check", "")]
    [InlineData("delve: FILE must name a file (or - for standard input), not ''.", "delve save dump", "save", "dump", "")]
    [InlineData("delve: FILE must name a file (or - for standard output), not ''.", "delve save write", "save", "write", "")]
    [InlineData("delve: --data-dir must name a folder, not ''.", "delve", "--data-dir", "")]
    [InlineData("delve: --screenshot must name a .png file, not ''.", "delve", "--screenshot", "")]
    [InlineData("delve: --telemetry-host must be a host name or address with an optional :port, not 'bad host'.", "delve", "--telemetry-host", "bad host")]
    public void AParseErrorIsOneSentenceAndAPointerToTheHelp(string message, string command, params string[] args)
    {
        var (code, output, error) = Run(args);

        // An error leaves standard output empty, so a script that reads it does not take the
        // message for data.
        Assert.Equal((1, string.Empty), (code, output));
        // Exactly two lines are expected, the message first; the newline at the end adds none, as
        // empty entries are removed.
        Assert.Equal([message, $"Run '{command} --help' to see what it takes."], error.Split(System.Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void TheHelpListsTheScenesAndEachVerbShowsOnlyTheOptionsThatActOnIt()
    {
        // GameLauncher.SceneNames gives the names without a world, so it is held against what
        // RegisterScenes really registers. A scene added to one and not the other fails here.
        using (var world = new Delve.Engine.World(new Delve.Engine.WorldOptions { LogSink = new Delve.Engine.MemoryLogSink() }))
        {
            GameLauncher.RegisterScenes(world);
            Assert.Equal(world.SceneNames.Order(StringComparer.Ordinal), GameLauncher.SceneNames());
        }

        var help = Run("--help").Out;
        foreach (var scene in GameLauncher.SceneNames())
        {
            Assert.Contains(scene, help, StringComparison.Ordinal);
        }

        // A .NET type name in the help, such as System.Int32, would mean that an option lacks a
        // readable name for its value.
        Assert.DoesNotContain("System.", help, StringComparison.Ordinal);
        // The verbs do not act on the game's own options, so their help must not offer them.
        foreach (var verb in new[] { new[] { "save", "dump", "--help" }, ["save", "write", "--help"], ["content", "check", "--help"] })
        {
            var text = Run(verb).Out;
            Assert.DoesNotContain("--data-dir", text, StringComparison.Ordinal);
            Assert.DoesNotContain("--seed", text, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void OptionsReachTheGameAndTheWindowDefaultsToPortrait()
    {
        Run(out var plain, out _);
        // WidthGiven is false although Width is 540: the flag tells a default from a choice, and
        // WithSettings needs it to decide whether the settings file may size the window.
        Assert.Equal((540, 960, false, null, false), (plain!.Width, plain.Height, plain.Fullscreen, plain.ScreenshotPath, plain.WidthGiven));

        Run(out var shot, out var start, "--screenshot", "out/shot.png", "--frames", "5", "--scene", "showcase", "--width", "600", "--height", "1000", "--fullscreen",
            "--telemetry-host", "collector.example:7000", "--seed", "-3");
        // The seed of -3 further down shows that a value starting with a dash is not read as an
        // option.
        Assert.Equal((600, 1000, true, 5, "showcase"), (shot!.Width, shot.Height, shot.Fullscreen, shot.Frames, shot.Scene));
        // Only the end is compared, so the check holds whether or not the path was made absolute.
        Assert.EndsWith(Path.Combine("out", "shot.png"), shot.ScreenshotPath, StringComparison.Ordinal);
        Assert.Equal(("collector.example:7000", -3), (start!.TelemetryHost, start.Seed));
        // The lookup travels on with the start settings, so the game would read the same folders
        // as the command line.
        Assert.Equal(home.File("config"), start.Environment("XDG_CONFIG_HOME"));
    }

    /// <summary>A start with nothing on the command line skips the parser; it must start the game the parser would.</summary>
    [Fact]
    public void AStartWithNoOptionsIsTheOneTheParserGives()
    {
        Run(out var plainWindow, out var plainStart);
        (WindowSettings?, StartSettings?) parsed = default;
        // Builds the full parser and invokes it with no arguments, to compare with Run above,
        // which took the short way.
        var root = DelveCommandLine.Build((s, w, _, _) =>
        {
            parsed = (w, s);
            return 0;
        }, Environment);

        Assert.Equal(0, root.Parse(Array.Empty<string>()).Invoke());
        var (window, start) = parsed;
        // Record equality compares a list member by reference, and the two runs hold different
        // lists. So the lists are compared by content first; then one is copied over by the with
        // expression, and equality covers the remaining members. A member added later is compared
        // without a change here, unless it is a list too.
        Assert.Equal(window!.Presses, plainWindow!.Presses);
        Assert.Equal(window with { Presses = plainWindow.Presses }, plainWindow);
        Assert.Equal(start!.ContentFolders, plainStart!.ContentFolders);
        Assert.Equal(start with { ContentFolders = plainStart.ContentFolders }, plainStart);
    }

    [Fact]
    public void ScreenshotKeysAndTheDebugAidsReachTheWindowSettings()
    {
        // Names are given in lower case on purpose, since letter case must not matter.
        var (code, _, _) = Run(out var window, out _, "--screenshot", "a.png", "--press", "120:p", "--press", "200:escape", "--press", "5:3", "--press", "9:pad-dpaddown", "--debug");

        Assert.Equal(0, code);
        // The presses keep the order of the command line and are not sorted by frame: 120, 200, 5,
        // 9. The digit 3 becomes Digit3, and a pad- name sets the gamepad button and leaves the
        // key at None.
        Assert.Equal([new KeyPress(120, Engine.Input.Key.P), new KeyPress(200, Engine.Input.Key.Escape), new KeyPress(5, Engine.Input.Key.Digit3), new KeyPress(9, Engine.Input.Key.None, Engine.Input.GamepadButton.DPadDown)], window!.Presses);
        Assert.True(window.Debug);
        // False only if both parts are: the plain run exits with 0 and has Debug off.
        Assert.False(Run(out var plain, out _).Code != 0 || plain!.Debug);
    }

    [Fact]
    public void FramesWithoutAScreenshotAreWarnedAboutAndTheGameStillStarts()
    {
        var (code, _, error) = Run(out var window, out _, "--frames", "30");

        Assert.Equal(0, code);
        Assert.NotNull(window);
        // The whole error text is compared, so the warning must be the only thing written.
        Assert.Equal("delve: --frames counts only with --screenshot; without it the game runs until you close it." + System.Environment.NewLine, error);
        Assert.Empty(Run("--frames", "30", "--screenshot", "a.png").Err);
    }

    /// <summary>
    /// No name opens Home, and an unknown one gives null. The name returned is the registered
    /// spelling, not the one asked for: "SHOWCASE" comes back as "Showcase".
    /// </summary>
    [Theory]
    [InlineData(null, "Home")]
    [InlineData("arena", "Arena")]
    [InlineData("SHOWCASE", "Showcase")]
    [InlineData("Nowhere", null)]
    public void ScenesAreFoundInAnyLetterCase(string? asked, string? opened)
    {
        using var t = new TestWorld();
        GameLauncher.RegisterScenes(t.World);
        Assert.Equal(opened, GameLauncher.StartScene(t.World, asked));
    }

    /// <summary>
    /// Zero stands for a size not given on the command line. Width and height are decided
    /// separately: with 600 given and a file that says 720 x 1280, the window is 600 x 1280.
    /// </summary>
    [Theory]
    [InlineData(true, 0, 0, 720, 1280)]
    [InlineData(false, 600, 0, 600, 1280)]
    [InlineData(false, 600, 1000, 600, 1000)]
    [InlineData(false, 0, 0, 540, 960)]
    public void TheSettingsFileSizesTheWindowWhereTheCommandLineDoesNot(bool fromSettings, int width, int height, int expectedWidth, int expectedHeight)
    {
        // The file's sizes are also set in the rows that give a width, so those rows show the
        // command line winning over the file. Only the last row has neither and keeps 540 x 960.
        var settings = fromSettings || width > 0 ? new GameSettings { WindowWidth = 720, WindowHeight = 1280 } : new GameSettings();
        var window = new WindowSettings { Width = width > 0 ? width : 540, WidthGiven = width > 0, Height = height > 0 ? height : 960, HeightGiven = height > 0 };

        var used = GameLauncher.WithSettings(window, settings);

        Assert.Equal((expectedWidth, expectedHeight), (used.Width, used.Height));
    }

    [Fact]
    public void BadRequestsFailBeforeAnyWindowOpens()
    {
        // A plain file where a folder is needed, so that the screenshot's folder cannot be made.
        var file = home.File("file.txt");
        File.WriteAllText(file, "in the way");
        // The environment has no display in any of these cases, yet the first four report their
        // own fault. That fixes the order of the checks: scene, dungeon and screenshot path come
        // before the display.
        var cases = new (string[] Args, string Message)[]
        {
            (["--scene", "Nowhere"], $"delve: there is no scene named 'Nowhere'; the scenes are {string.Join(", ", GameLauncher.SceneNames())}."),
            (["--scene", "game", "--dungeon", "99"], "delve: there is no dungeon with the id 99; the dungeons are "),
            (["--screenshot", Path.Combine(file, "shot.png")], $"delve: cannot write the screenshot to {Path.Combine(file, "shot.png")}: {file} is a file, not a folder."),
            (["--screenshot", home.Path], $"delve: a screenshot is a PNG file, so its name must end in .png (not {home.Path})."),
            (["--screenshot", home.File("shot.png")], "delve: no display found (DISPLAY is not set); run the game on a desktop, or under xvfb-run to take screenshots."),
            ([], "delve: no display found (DISPLAY is not set); run the game on a desktop, or under xvfb-run to take screenshots."),
        };
        foreach (var (args, message) in cases)
        {
            var (code, error) = Launch(args);
            Assert.Equal(1, code);
            Assert.Single(error.Split(System.Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
            // Only the start is compared, because the dungeon message goes on with a list of
            // dungeons that depends on the content.
            Assert.StartsWith(message, error, StringComparison.Ordinal);
        }

        Assert.False(File.Exists(home.File("shot.png")));
    }

    /// <summary>A screenshot that cannot be taken for want of a display leaves no folders behind.</summary>
    [Fact]
    public void NoDisplayIsFoundBeforeTheScreenshotsFoldersAreMade()
    {
        var (code, error) = Launch("--screenshot", home.File("shots/of/today/shot.png"));

        Assert.Equal(1, code);
        Assert.StartsWith("delve: no display found", error, StringComparison.Ordinal);
        // Looks for the topmost of the three folders, which would exist if any of them had been
        // made.
        Assert.False(Directory.Exists(home.File("shots")));
    }

    [Fact]
    public void TheLauncherReadsItsOwnSettingsFolderAndNotThisMachines()
    {
        // The lookup's XDG_CONFIG_HOME is the config folder in home, and the game keeps its
        // settings in Delve beneath it.
        Directory.CreateDirectory(home.File("config/Delve"));
        File.WriteAllText(home.File("config/Delve/settings.json"), """{ "volume": 0.5, "windowWidth": 200 }""");
        using var t = new TestWorld();
        // Announced before Configure runs, since that is when the file is read and the warning
        // logged.
        t.Expect(LogLevel.Warning, "\"windowWidth\" must be a whole number of pixels from 270 to 7680, not 200; it stays 540.");

        DeviceServices.Configure(t.World, null, null, Environment);

        // One bad value does not spoil the file: the volume of 0.5 is taken, while the width of
        // 200, below the least of 270, falls back to its default.
        Assert.Equal(new GameSettings { Volume = 0.5f }, t.World.Settings);
        Assert.Equal(home.File("data/Delve"), t.World.Storage!.DataFolder);
    }
}
