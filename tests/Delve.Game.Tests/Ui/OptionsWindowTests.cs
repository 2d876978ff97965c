/*
 * Follows the options window from input to effect, over the home scene and over a paused run.
 * Presses go to UIOptionsView, and the tests then look at its value and state texts, the world's
 * settings and mixer, the settings file and the telemetry object, which have to tell the same
 * story. Tests that need a settings file or telemetry give DeviceServices.Configure a lookup
 * function in place of the real environment, before the scene opens.
 */
using Delve.Engine;
using Delve.Engine.Input;
using Delve.Engine.Storage;
using Delve.Engine.Ui;
using Delve.Game.Core;
using Delve.Game.Run;
using Delve.Game.Tests.Ui.Home;
using Delve.Game.Tests.Ui.Run;
using Delve.Game.Ui.Run;
using Delve.Testing;

namespace Delve.Game.Tests.Ui;

/// <summary>The options window, at home and over a paused run, by keys, gamepad and pointer.</summary>
public class OptionsWindowTests
{
    private static string State(UIOptionsView options, OptionSwitch option) => option.state!.Text;

    [Fact]
    public void ChangedWithKeysTheOptionsApplyAtOnceAndAreThereAgainAfterARestartWithTheFilesOwnMembersKept()
    {
        using var config = new TempFolder();
        // Named like the system class but local: it points the settings and data folders into the
        // temporary folder and leaves other variables unset, so the machine's own settings play no
        // part.
        string? Environment(string name) => name switch
        {
            "XDG_CONFIG_HOME" => config.Path,
            "DELVE_DATA_DIR" => config.File("data"),
            _ => null,
        };
        var path = DataFolders.SettingsFile(Environment);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        File.WriteAllText(path, """{ "volume": 1, "windowWidth": 700, "keepMe": [1, 2] }""");

        using (var home = new HomeScreen().PastTutorial())
        {
            home.T.Expect(LogLevel.Warning, "no member \"keepMe\"");
            // Configure sets up a storage of its own, so the screen's is kept and put back before
            // Open; otherwise the home scene would use another data folder.
            var storage = home.World.Storage;
            DeviceServices.Configure(home.World, null, null, Environment);
            home.World.Storage = storage;
            home.Open();
            var options = home.Options;

            home.Key(Key.O);
            Assert.True(options.IsShown);
            Assert.Same(options.master.bar, home.World.Interface.Focus);
            // The focus starts on the master volume. A press of Left takes off a tenth: three give
            // 70%, then two rows down, past the music, five give 50% for the effects.
            home.Key(Key.Left);
            home.Key(Key.Left);
            home.Key(Key.Left);
            home.Key(Key.Down);
            home.Key(Key.Down);
            home.Key(Key.Left);
            home.Key(Key.Left);
            home.Key(Key.Left);
            home.Key(Key.Left);
            home.Key(Key.Left);
            // Letters flip a switch wherever the focus is: M mutes, S turns the shake off, N the
            // damage numbers.
            home.Key(Key.M);
            home.Key(Key.S);
            home.Key(Key.N);
            // Enter flips the switch the focus is on: down past mute and fullscreen to the shake, back on.
            home.Key(Key.Down);
            home.Key(Key.Down);
            home.Key(Key.Down);
            home.Key(Key.Enter);
            Assert.Equal(("70%", "50%", "On", "On", "Off"), (options.master.value!.Text, options.effects.value!.Text, State(options, options.mute), State(options, options.shake), State(options, options.numbers)));

            var mixer = home.World.Mixer;
            Assert.Equal((0.7f, 1f, 0.5f, true), (mixer.Master, mixer.Music, mixer.Effects, mixer.Mute));
            home.Key(Key.Escape);
            Assert.False(options.IsShown);
            // The focus is back where it was before the options opened.
            Assert.Equal("Play", home.Focus);
        }

        // The next start reads what the window wrote, and the member this game does not know is still there.
        using var next = new TestWorld();
        next.Expect(LogLevel.Warning, "no member \"keepMe\"");
        DeviceServices.Configure(next.World, null, null, Environment);
        // The settings are compared as a whole, so members not named here must still have their
        // defaults; the width of 700 comes from the file as first written.
        Assert.Equal(
            new GameSettings { Volume = 0.7f, EffectsVolume = 0.5f, Mute = true, WindowWidth = 700, ScreenShake = true, DamageNumbers = false },
            next.World.Settings);
        Assert.Equal((0.7f, 0.5f, true), (next.World.Mixer.Master, next.World.Mixer.Effects, next.World.Mixer.Mute));
        Assert.Contains("\"keepMe\": [1, 2]", File.ReadAllText(path), StringComparison.Ordinal);
        DeviceServices.Close(next.World);
    }

    [Fact]
    public void AGamepadOpensWalksTurnsFlipsAndClosesTheOptions()
    {
        using var home = new HomeScreen().PastTutorial().Open();
        var options = home.Options;

        home.Pad(GamepadButton.Start);
        Assert.True(options.IsShown);
        Assert.Equal("B", options.closeButton!.GetComponentsInChildren<DeviceHint>()[0].Text);
        // Down moves from the master volume to the music, and two steps left make 1.0 into 0.8.
        home.Pad(GamepadButton.DPadDown);
        home.Pad(GamepadButton.DPadLeft);
        home.Pad(GamepadButton.DPadLeft);
        Assert.Equal(0.8f, home.World.Mixer.Music, 3);
        // Left and right turn the focused volume; the focus stays on it.
        Assert.Same(options.music.bar, home.World.Interface.Focus);
        home.Pad(GamepadButton.DPadDown);
        home.Pad(GamepadButton.DPadDown);
        home.Pad(GamepadButton.A);
        Assert.True(home.World.Mixer.Mute);
        home.Pad(GamepadButton.B);
        Assert.False(options.IsShown);

        // Start opens them again and closes them too, as the menu button of a pad does.
        home.Pad(GamepadButton.Start);
        home.Pad(GamepadButton.Start);
        Assert.False(options.IsShown);
    }

    [Fact]
    public void ThePointerSetsAVolumeWhereItTapsTheBarAndStepsItWithMinusAndPlus()
    {
        using var home = new HomeScreen().PastTutorial().Open();
        var options = home.Options;
        home.Press(home.Widget("Options Button"));
        var bar = options.master.bar!.RectTransform.Rect;

        // The tap lands at 31% of the bar's width and the volume snaps to the nearest tenth, 0.3.
        home.Tap(new(bar.X + (bar.Width * 0.31f), bar.Center.Y));
        Assert.Equal(0.3f, home.World.Settings.Volume, 3);
        home.Press(home.Widget("More"));
        Assert.Equal(0.4f, home.World.Settings.Volume, 3);
        home.Press(options.fullscreen.button!);
        Assert.Equal((true, "On"), (home.World.Screen.FullscreenRequest, State(options, options.fullscreen)));
        // The window went back (F11, say) while the options are open: the switch shows it.
        home.World.Screen.TakeFullscreenRequest();
        home.World.Screen.SetFullscreen(false);
        home.Step();
        Assert.Equal("Off", State(options, options.fullscreen));
        home.Press(home.Widget("Done"));
        Assert.False(options.IsShown);
    }

    /// <summary>
    /// Three cases: no host, a host with nothing against it, and a host while DO_NOT_TRACK is set.
    /// Telemetry starts off in each, and only the second lets the switch turn it on.
    /// </summary>
    [Theory]
    [InlineData(null, false, "No collection server is set up, so nothing is sent")]
    [InlineData("collector.example:7000", true, "to collector.example:7000. Nothing else.")]
    [InlineData("collector.example", false, "DO_NOT_TRACK is set")]
    public void TheTelemetryChoiceSaysInOneSentenceWhatIsSentAndStartsOrStopsThePosts(string? host, bool canSend, string sentence)
    {
        using var home = new HomeScreen().PastTutorial();
        var storage = home.World.Storage;
        // A null host makes the lookup leave DELVE_TELEMETRY_HOST unset. DO_NOT_TRACK is 1 only
        // when a host is given and sending is still expected to be off, so the two reasons are
        // tested apart.
        DeviceServices.Configure(home.World, home.World.Storage!.DataFolder, null, name => name switch
        {
            "XDG_CONFIG_HOME" => home.World.Storage!.DataFolder,
            "DELVE_TELEMETRY_HOST" => host,
            "DO_NOT_TRACK" => host is not null && !canSend ? "1" : null,
            _ => null,
        });
        home.World.Storage = storage;
        home.Open();
        var options = home.Options;
        home.Key(Key.O);
        Assert.Contains(sentence, options.telemetryText!.Text, StringComparison.Ordinal);
        Assert.Equal("Off", State(options, options.telemetry));
        Assert.Null(home.World.Telemetry);
        Assert.Equal(canSend, options.telemetry.button!.Interactable);

        // Where nothing can be sent, T leaves the settings and the world as they were.
        home.Key(Key.T);
        Assert.Equal(canSend, home.World.Telemetry is not null);
        Assert.Equal(canSend, home.World.Settings.Telemetry);
        Assert.Equal(canSend ? "On" : "Off", State(options, options.telemetry));
        home.Key(Key.T);
        Assert.Null(home.World.Telemetry);
        DeviceServices.Close(home.World);
    }

    [Fact]
    public void FromThePauseWindowTheOptionsOpenOverItTakeEveryKeyAndGiveThePauseBack()
    {
        using var screen = new RunScreen();
        screen.Key(Key.P);
        Assert.True(screen.World.Mixer.Paused);
        screen.Key(Key.O);
        var options = screen.Options;
        Assert.True(options.IsShown);
        Assert.True(screen.Pause.IsShown);

        // T flips telemetry here, not the run; Escape closes only the options.
        screen.Key(Key.T);
        Assert.Equal(HomeManagerScene, screen.World.ActiveScene.Name);
        screen.Key(Key.N);
        screen.Key(Key.S);
        screen.Key(Key.Escape);
        Assert.False(options.IsShown);
        Assert.True(screen.Pause.IsShown);
        // Closing the options must not start the run again: time stays at 0 and the focus goes
        // back to the pause window.
        Assert.Equal(0f, screen.TimeScale);
        Assert.Equal("Resume", screen.World.Interface.Focus?.GameObject.Name);
        screen.Pad(GamepadButton.B);
        Assert.False(screen.Pause.IsShown);
        Assert.False(screen.World.Mixer.Paused);

        // Shaking and hit numbers are off now.
        SceneManager.ShakeCamera();
        Assert.False(SceneManager.me!.camCtrl!.anim!.IsPlaying);
        // Counted before the hit and compared after it: a crit of 5 may add no text. A missing
        // parent counts as 0 texts.
        var texts = screen.Ui.hudsParent?.GetComponentsInChildren<HUD2dTmp>().Length ?? 0;
        screen.Run.Player.Health!.Hit(5f, eHitType.Magic, isCrit: true);
        screen.Step();
        Assert.Equal(texts, screen.Ui.hudsParent?.GetComponentsInChildren<HUD2dTmp>().Length ?? 0);
    }

    /// <summary>
    /// Holds HomeManager.GameScene, the name of the scene the run plays in.
    /// </summary>
    private const string HomeManagerScene = Delve.Game.Progress.HomeManager.GameScene;
}
