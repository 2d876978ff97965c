using System.Diagnostics;
using System.Globalization;
using Delve.Desktop.Audio;
using Delve.Desktop.Rendering;
using Delve.Engine;
using Delve.Engine.Audio;
using Delve.Engine.Input;
using Delve.Engine.Rendering;
using Delve.Game.Simulation;
using Raylib_cs;

namespace Delve.Desktop.Host;

/// <summary>
/// The window around a world: its frames run on the frame driver, with the window's devices
/// (or a screenshot run's script) as the input and the scene and the interface drawn
/// letter-boxed as the view.
/// </summary>
public sealed class DesktopHost : IDisposable, IFrameView
{
    private readonly World world;
    private readonly SceneRenderer scene;
    private readonly FontSet fonts;
    private readonly UiRenderer ui;
    private readonly WindowInput devices;
    private readonly IAudioDevice? ownedAudio;
    private readonly World.Scope entered;
    private readonly StartupProbe? probe;
    private readonly WindowKeeper keeper;
    private bool disposed;
    private string? capturePath;
    private TextWriter? captureError;
    private bool captureFailed;
    private ReplayControls? replayControls;

    // Set from a signal handler's thread, read by the frame loop.
    private volatile bool closeRequested;

    private DesktopHost(World world, SceneRenderer scene, FontSet fonts, UiRenderer ui, IAudioDevice? audio, StartupProbe? probe, WindowKeeper keeper)
    {
        this.world = world;
        this.probe = probe;
        this.keeper = keeper;
        this.scene = scene;
        this.fonts = fonts;
        this.ui = ui;
        ownedAudio = audio;
        devices = new WindowInput(this);
        Driver = new FrameDriver(world, devices, this);
        // The world stays current for the whole run, so stepping it never has to switch (and allocate).
        entered = world.Enter();
    }

    /// <summary>
    /// Opens the window (and sound, unless told not to). Returns null with a message when no
    /// window can be had, for example with no display. A start-up probe, when given, hears each step.
    /// While the window opens the world is not touched: whatever else works on it meanwhile (the
    /// first scene's build) is waited for through windowOpened before anything here reaches it.
    /// </summary>
    public static DesktopHost? Open(World world, WindowSettings settings, bool vsync, bool audio, TextWriter error, StartupProbe? probe = null, Action? windowOpened = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(error);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (vsync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        Raylib.SetConfigFlags(flags);
        // The font's glyphs and atlas are made while the window opens, and the sound device is
        // asked for (a sound server can be slow to answer).
        var atlas = FontSet.Prepare();
        var sound = audio ? RaylibAudioDevice.Probe() : null;
        Raylib.InitWindow(Math.Max(WindowSettings.MinimumWidth, settings.Width), Math.Max(WindowSettings.MinimumHeight, settings.Height), "Delve");
        probe?.Mark("window");
        windowOpened?.Invoke();
        if (!Raylib.IsWindowReady())
        {
            error.WriteLine("delve: could not open a window (is a display available? set DISPLAY, or run under xvfb-run)");
            atlas.Result?.Dispose();
            if (sound?.Result == true)
            {
                Raylib.CloseAudioDevice();
            }

            return null;
        }

        Raylib.SetWindowMinSize(WindowSettings.MinimumWidth, WindowSettings.MinimumHeight);
        // Escape belongs to the game (pause), not to raylib's close.
        Raylib.SetExitKey(KeyboardKey.Null);
        if (vsync)
        {
            var rate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            Raylib.SetTargetFPS(rate > 0 ? rate : 60);
        }

        // A screenshot keeps the size it was asked for; a player's window comes back as it was left.
        var keeper = new WindowKeeper(world, keep: settings.ScreenshotPath is null);
        keeper.Restore(settings.Fullscreen);

        var fonts = new FontSet(world.Log, atlas.Result);
        probe?.Mark("fonts");
        var scene = new SceneRenderer();
        if (!scene.ShaderValid)
        {
            world.Log.Warning("render: the scene shader did not compile; shapes will not show");
        }

        IAudioDevice? device = null;
        if (sound is not null)
        {
            device = RaylibAudioDevice.Open(sound.Result, world.Log);
            world.Audio = device;
            probe?.Mark("audio");
        }

        // Window tests ask for the boxes of the drawn text beside a screenshot, to find text that overlaps.
        var ui = new UiRenderer(fonts) { Drawn = string.IsNullOrEmpty(Environment.GetEnvironmentVariable(TextBoxesVariable)) ? null : [] };
        var host = new DesktopHost(world, scene, fonts, ui, device, probe, keeper);
        probe?.Mark("renderer");
        return host;
    }

    public Letterbox Letterbox => new(world.ScreenWidth, world.ScreenHeight, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>Runs the window's frames: input, step, draw.</summary>
    public FrameDriver Driver { get; }

    /// <summary>
    /// A hand over the window's own devices, such as a bench's pilot: its events come after the
    /// devices' in each frame, so they win.
    /// </summary>
    public IInputSource? Hand { get; set; }

    /// <summary>Called after every frame of the window's own loop with its length: the recording's run watch.</summary>
    public Action<float>? AfterFrame { get; set; }

    /// <summary>Test-only lines on standard output at the moments a window test waits for; null in play.</summary>
    public FrameSignals? Signals { get; set; }

    /// <summary>Whether the player closed the window or the game asked to quit.</summary>
    public bool ShouldClose => closeRequested || Raylib.WindowShouldClose() || world.Screen.QuitRequested;

    /// <summary>Ends the frame loop after the current frame; safe from any thread.</summary>
    public void RequestClose() => closeRequested = true;

    /// <summary>
    /// Set (by window tests), a screenshot at PATH also writes PATH.text.tsv: one line per drawn line
    /// of text, its box in window pixels. Set to a file path, that file is also rewritten every few
    /// frames, for a test that drives the window by hand.
    /// </summary>
    public const string TextBoxesVariable = "DELVE_TEXT_BOXES";

    private const int TextBoxesEvery = 20;

    /// <summary>The step of a screenshot run: the same frames on every run, as fast as they draw.</summary>
    public const float ScreenshotStep = 1f / 60f;

    /// <summary>
    /// Runs frames until the window closes or the frame limit is reached. With a screenshot path,
    /// every frame is a fixed step whose only input is the scripted presses (so a seed gives the
    /// same picture every time), and the last one is written there as a PNG. Otherwise every
    /// frame is as long as the real time it took, clamped.
    /// </summary>
    public int Run(int? frameLimit, string? screenshotPath, TextWriter error, IReadOnlyList<KeyPress>? presses = null)
    {
        ArgumentNullException.ThrowIfNull(error);
        var frames = 0;
        var replay = screenshotPath is not null;
        Driver.Input = replay ? new ScriptedKeys(this, presses ?? []) : devices;
        while (!ShouldClose && (frameLimit is null || frames < frameLimit) && probe is not { Done: true })
        {
            frames++;
            if (replay && frames == frameLimit)
            {
                (capturePath, captureError) = (screenshotPath, error);
            }

            if (replay)
            {
                Driver.Run(ScreenshotStep);
                AfterFrame?.Invoke(ScreenshotStep);
            }
            else
            {
                var dt = Driver.RunReal();
                AfterFrame?.Invoke(dt);
            }

            if (captureFailed)
            {
                return 1;
            }

            if (frames == 1)
            {
                // The start's garbage (content, the first scene) goes once its first frame is on
                // screen: off the path to that frame, and before any run is played.
                World.CollectAfterLoading();
            }
        }

        return 0;
    }

    /// <summary>
    /// Plays a recording in the window until it is closed: each shown frame runs as many recorded
    /// frames as the replay's speed gives (none while paused), then draws. The recorded frames
    /// step without drawing; the window draws once a shown frame, so a fast replay stays smooth.
    /// </summary>
    public int Replay(ReplaySession session, Action<RunRecord>? onRun = null, Action? onEnd = null)
    {
        ArgumentNullException.ThrowIfNull(session);
        var controls = new ReplayControls(session);
        replayControls = controls;
        Driver.View = null;
        var ended = false;
        while (!ShouldClose)
        {
            if (Raylib.IsKeyPressed(KeyboardKey.F11))
            {
                Raylib.ToggleBorderlessWindowed();
            }

            controls.Advance(FrameDriver.Clamp(Raylib.GetFrameTime()), onRun);
            ((IFrameView)this).Draw(world);
            if (session.Done && !ended)
            {
                ended = true;
                onEnd?.Invoke();
            }
        }

        return 0;
    }

    /// <summary>One frame of reading, stepping and drawing, timed: what the render bench measures.</summary>
    public double TimedFrame(float dt)
    {
        var start = Stopwatch.GetTimestamp();
        Driver.Run(dt);
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>The frame's draw phase: the scene and the interface, a screenshot when one is due, then the frame goes on screen.</summary>
    void IFrameView.Draw(World drawn)
    {
        var name = drawn.ActiveScene.Name;
        probe?.Stepped(name);
        Raylib.BeginDrawing();
        var box = Letterbox;
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        scene.Draw(drawn, box);
        ui.Draw(drawn, box);
        replayControls?.Draw(fonts);
        if (capturePath is { } path)
        {
            capturePath = null;
            captureFailed = !Capture(path, captureError!) || !WriteTextBoxes(Path.GetFullPath(path) + ".text.tsv", captureError!);
        }
        else if (ui.Drawn is not null && Driver.Frame % TextBoxesEvery == 0 && Environment.GetEnvironmentVariable(TextBoxesVariable) is { } file && Path.IsPathRooted(file))
        {
            WriteTextBoxes(file, TextWriter.Null);
        }

        Raylib.EndDrawing();
        probe?.Presented(name);
        Signals?.Presented(Driver);
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        keeper.Close();
        ui.Dispose();
        scene.Dispose();
        fonts.Dispose();
        if (ownedAudio is IDisposable d)
        {
            d.Dispose();
        }

        if (ownedAudio is not null)
        {
            world.Audio = new SilentAudioDevice();
        }

        Raylib.CloseWindow();
        entered.Dispose();
    }

    /// <summary>A landscape window widens the logical screen, so the world and the interface reach its sides.</summary>
    private void FitScreen() => world.Screen.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    private bool WriteTextBoxes(string file, TextWriter error)
    {
        if (ui.Drawn is not { } drawn)
        {
            return true;
        }

        try
        {
            // Written beside and moved over, so a reader never sees half a file.
            var lines = drawn.Select(static t => string.Create(CultureInfo.InvariantCulture, $"{t.X:0.0}\t{t.Y:0.0}\t{t.Width:0.0}\t{t.Height:0.0}\t{t.Label}\t{t.Layer}\t{t.Name}\t{t.Text.Replace('\t', ' ')}"));
            File.WriteAllLines(file + ".part", lines);
            File.Move(file + ".part", file, overwrite: true);
            return true;
        }
        catch (IOException e)
        {
            error.WriteLine($"delve: could not write the text boxes to {file}: {e.Message}");
            return false;
        }
    }

    private static bool Capture(string path, TextWriter error)
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            if (!Raylib.ExportImage(image, full))
            {
                error.WriteLine($"delve: could not write the screenshot to {full}");
                return false;
            }

            return true;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// The window's devices as the frame's input, read once a frame: the focus when it changes,
    /// raylib's queue of key presses (so a tap that went down and up between two frames still
    /// counts), every key whose state changed, the gamepad, and the mouse. F11 is the window's own key.
    /// </summary>
    private sealed class WindowInput : IInputSource
    {
        /// <summary>Raylib's gamepad slots, searched for one that is plugged in.</summary>
        private const int PadSlots = 4;

        /// <summary>Axis movement smaller than this is not worth an event.</summary>
        private const float AxisStep = 0.02f;

        private readonly DesktopHost host;
        private readonly (Key Key, KeyboardKey Code)[] map =
            Keyboard.AllKeys.Select(k => (k, KeyCodes.ToRaylib(k))).Where(p => p.Item2 != KeyboardKey.Null).ToArray();

        private readonly (Engine.Input.GamepadButton Button, Raylib_cs.GamepadButton Code)[] padMap =
            Gamepad.AllButtons.Select(b => (b, PadCodes.ToRaylib(b))).Where(p => p.Item2 != Raylib_cs.GamepadButton.Unknown).ToArray();

        private readonly Dictionary<int, Key> byCode;
        private readonly bool[] down = new bool[Keyboard.AllKeys.Count + 1];
        private readonly bool[] padDown = new bool[Gamepad.AllButtons.Count + 1];
        private readonly Engine.Input.GamepadAxis[] axes = [.. Gamepad.AllAxes];
        private readonly float[] padAxes = new float[Gamepad.AllAxes.Count];
        private int pad = -1;
        private bool hadFocus;
        private bool focused = true;

        public WindowInput(DesktopHost host)
        {
            this.host = host;
            byCode = map.ToDictionary(p => (int)p.Code, p => p.Key);
        }

        public void Read(World world, FrameInput input)
        {
            host.FitScreen();
            // A window that never had the focus (a bare X server gives none) has not lost it: no pause for that.
            var now = Raylib.IsWindowFocused();
            hadFocus |= now;
            if (hadFocus && now != focused)
            {
                focused = now;
                input.Focus(now);
            }

            var fullscreen = false;
            while (Raylib.GetKeyPressed() is var code and not 0)
            {
                fullscreen |= code == (int)KeyboardKey.F11;
                if (byCode.TryGetValue(code, out var key))
                {
                    input.KeyPressed(key);
                }
            }

            foreach (var (key, code) in map)
            {
                var isDown = Raylib.IsKeyDown(code);
                if (isDown != down[(int)key])
                {
                    down[(int)key] = isDown;
                    input.Add(isDown ? InputEvent.KeyDown(key) : InputEvent.KeyUp(key));
                }
            }

            if (fullscreen)
            {
                host.keeper.Toggle();
            }

            host.keeper.Track();
            ReadPad(input);
            var box = host.Letterbox;
            var mouse = box.ClampToArea(Raylib.GetMousePosition());
            input.Pointer(box.WindowToLogical(mouse), Raylib.IsMouseButtonDown(MouseButton.Left));
            host.Hand?.Read(world, input);
        }

        /// <summary>
        /// The gamepad in use, or the first one plugged in: plugged in or out at any moment, it is
        /// reported as such, then every button whose state changed and every axis that moved.
        /// </summary>
        private void ReadPad(FrameInput input)
        {
            var slot = pad >= 0 && Raylib.IsGamepadAvailable(pad) ? pad : FirstPad();
            if (slot != pad)
            {
                if (pad >= 0)
                {
                    input.PadConnected(false);
                    Array.Clear(padDown);
                    Array.Clear(padAxes);
                }

                pad = slot;
                if (pad >= 0)
                {
                    input.PadConnected(true);
                }
            }

            if (pad < 0)
            {
                return;
            }

            foreach (var (button, code) in padMap)
            {
                var isDown = Raylib.IsGamepadButtonDown(pad, code);
                if (isDown != padDown[(int)button])
                {
                    padDown[(int)button] = isDown;
                    input.Add(isDown ? InputEvent.PadDown(button) : InputEvent.PadUp(button));
                }
            }

            foreach (var axis in axes)
            {
                var value = PadCodes.FromRaylib(axis, Raylib.GetGamepadAxisMovement(pad, PadCodes.ToRaylib(axis)));
                if (MathF.Abs(value - padAxes[(int)axis]) >= AxisStep || (value == 0f && padAxes[(int)axis] != 0f))
                {
                    padAxes[(int)axis] = value;
                    input.PadAxis(axis, value);
                }
            }
        }

        private static int FirstPad()
        {
            for (var i = 0; i < PadSlots; i++)
            {
                if (Raylib.IsGamepadAvailable(i))
                {
                    return i;
                }
            }

            return -1;
        }
    }

    /// <summary>A screenshot run's input: no device is read, only the presses scripted for each frame.</summary>
    private sealed class ScriptedKeys(DesktopHost host, IReadOnlyList<KeyPress> presses) : IInputSource
    {
        private bool plugged;

        public void Read(World world, FrameInput input)
        {
            host.FitScreen();
            host.keeper.Track();
            var frame = host.Driver.Frame;
            foreach (var p in presses)
            {
                if (p.Frame != frame)
                {
                    continue;
                }

                if (p.Pad == Engine.Input.GamepadButton.None)
                {
                    input.KeyPressed(p.Key);
                    continue;
                }

                // A scripted gamepad is plugged in with its first press.
                if (!plugged)
                {
                    plugged = true;
                    input.PadConnected(true);
                }

                input.PadPressed(p.Pad);
            }

            host.Hand?.Read(world, input);
        }
    }
}
