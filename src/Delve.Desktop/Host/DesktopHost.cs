using System.Diagnostics;
using Delve.Desktop.Audio;
using Delve.Desktop.Rendering;
using Delve.Engine;
using Delve.Engine.Audio;
using Delve.Engine.Input;
using Delve.Engine.Rendering;
using Raylib_cs;

namespace Delve.Desktop.Host;

/// <summary>
/// The window around a world: each frame it reads the pointer and keys, steps the world by the
/// measured (clamped) frame time, and draws the scene and the interface letter-boxed.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    /// <summary>Longest frame the world is stepped by: a stall or a minimised window is not one giant step.</summary>
    public const float MaxFrameTime = 0.1f;

    private readonly World world;
    private readonly SceneRenderer scene;
    private readonly FontSet fonts;
    private readonly UiRenderer ui;
    private readonly RaylibKeys keys;
    private readonly IAudioDevice? ownedAudio;
    private readonly World.Scope entered;
    private readonly StartupProbe? probe;
    private bool disposed;
    private bool hadFocus;

    // Set from a signal handler's thread, read by the frame loop.
    private volatile bool closeRequested;

    private DesktopHost(World world, SceneRenderer scene, FontSet fonts, UiRenderer ui, IAudioDevice? audio, StartupProbe? probe)
    {
        this.world = world;
        this.probe = probe;
        this.scene = scene;
        this.fonts = fonts;
        this.ui = ui;
        ownedAudio = audio;
        keys = new RaylibKeys();
        // The world stays current for the whole run, so stepping it never has to switch (and allocate).
        entered = world.Enter();
    }

    /// <summary>
    /// Opens the window (and sound, unless told not to). Returns null with a message when no
    /// window can be had, for example with no display. A start-up probe, when given, hears each step.
    /// </summary>
    public static DesktopHost? Open(World world, WindowSettings settings, bool vsync, bool audio, TextWriter error, StartupProbe? probe = null)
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
        // The font's glyphs and atlas are made while the window opens.
        var atlas = FontSet.Prepare();
        Raylib.InitWindow(Math.Max(WindowSettings.MinimumWidth, settings.Width), Math.Max(WindowSettings.MinimumHeight, settings.Height), "Delve");
        probe?.Mark("window");
        if (!Raylib.IsWindowReady())
        {
            error.WriteLine("delve: could not open a window (is a display available? set DISPLAY, or run under xvfb-run)");
            atlas.Result?.Dispose();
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

        if (settings.Fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        // A sound server can be slow to answer: it is asked on the thread pool while the renderer is made.
        var sound = audio ? RaylibAudioDevice.Probe() : null;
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

        var host = new DesktopHost(world, scene, fonts, new UiRenderer(fonts), device, probe);
        probe?.Mark("renderer");
        return host;
    }

    public Letterbox Letterbox => new(world.ScreenWidth, world.ScreenHeight, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>Whether the player closed the window or the game asked to quit.</summary>
    public bool ShouldClose => closeRequested || Raylib.WindowShouldClose() || world.Screen.QuitRequested;

    /// <summary>Ends the frame loop after the current frame; safe from any thread.</summary>
    public void RequestClose() => closeRequested = true;

    /// <summary>The step of a screenshot run: the same frames on every run, as fast as they draw.</summary>
    public const float ScreenshotStep = 1f / 60f;

    /// <summary>
    /// Runs frames until the window closes or the frame limit is reached. With a screenshot path,
    /// every frame is a fixed step with no input read (so a seed gives the same picture every
    /// time), and the last one is written there as a PNG.
    /// </summary>
    public int Run(int? frameLimit, string? screenshotPath, TextWriter error, IReadOnlyList<KeyPress>? presses = null)
    {
        ArgumentNullException.ThrowIfNull(error);
        var frames = 0;
        var replay = screenshotPath is not null;
        while (!ShouldClose && (frameLimit is null || frames < frameLimit) && probe is not { Done: true })
        {
            frames++;
            var capture = replay && frames == frameLimit;
            float dt;
            FitScreen();
            if (replay)
            {
                dt = ScreenshotStep;
                world.Screen.SetFocused(true);
                Replay(presses, frames);
            }
            else
            {
                dt = Math.Clamp(Raylib.GetFrameTime(), 0f, MaxFrameTime);
                ReadInput();
            }

            world.Step(dt);
            probe?.Stepped(world.ActiveScene.Name);
            Raylib.BeginDrawing();
            Draw();
            if (capture && !Capture(screenshotPath!, error))
            {
                Raylib.EndDrawing();
                return 1;
            }

            Raylib.EndDrawing();
            probe?.Presented(world.ActiveScene.Name);
            if (frames == 1)
            {
                // The start's garbage (content, the first scene) goes once its first frame is on
                // screen: off the path to that frame, and before any run is played.
                World.CollectAfterLoading();
            }
        }

        return 0;
    }

    /// <summary>One frame of reading, stepping and drawing, timed: what the render bench measures.</summary>
    public double TimedFrame(float dt)
    {
        var start = Stopwatch.GetTimestamp();
        FitScreen();
        ReadInput();
        world.Step(dt);
        Raylib.BeginDrawing();
        Draw();
        Raylib.EndDrawing();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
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

    private void Draw()
    {
        var box = Letterbox;
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        scene.Draw(world, box);
        ui.Draw(world, box);
    }

    /// <summary>A screenshot run's keys: only the presses scripted for this frame.</summary>
    private void Replay(IReadOnlyList<KeyPress>? presses, int frame)
    {
        world.Keyboard.NextFrame();
        if (presses is null)
        {
            return;
        }

        foreach (var p in presses)
        {
            if (p.Frame == frame)
            {
                world.Keyboard.Press(p.Key);
            }
        }
    }

    /// <summary>A landscape window widens the logical screen, so the world and the interface reach its sides.</summary>
    private void FitScreen() => world.Screen.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    private void ReadInput()
    {
        // A window that never had the focus (a bare X server gives none) has not lost it: no pause for that.
        var focused = Raylib.IsWindowFocused();
        hadFocus |= focused;
        if (hadFocus)
        {
            world.Screen.SetFocused(focused);
        }

        if (keys.Feed(world.Keyboard))
        {
            Raylib.ToggleBorderlessWindowed();
        }

        world.Screen.SetFullscreen(Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode));
        var box = Letterbox;
        var mouse = box.ClampToArea(Raylib.GetMousePosition());
        world.Pointer.Feed(box.WindowToLogical(mouse), Raylib.IsMouseButtonDown(MouseButton.Left));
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
    /// Reads the keys once a frame: raylib's queue of presses first, so a tap that went down and
    /// up between two frames still counts, then the state of every key.
    /// </summary>
    private sealed class RaylibKeys
    {
        private readonly (Key Key, KeyboardKey Code)[] map =
            Keyboard.AllKeys.Select(k => (k, KeyCodes.ToRaylib(k))).Where(p => p.Item2 != KeyboardKey.Null).ToArray();

        private readonly Dictionary<int, Key> byCode;

        public RaylibKeys() => byCode = map.ToDictionary(p => (int)p.Code, p => p.Key);

        /// <summary>Feeds the keyboard; true when F11 was pressed (the window's own key).</summary>
        public bool Feed(Keyboard keyboard)
        {
            keyboard.NextFrame();
            var fullscreen = false;
            while (true)
            {
                var code = Raylib.GetKeyPressed();
                if (code == 0)
                {
                    break;
                }

                fullscreen |= code == (int)KeyboardKey.F11;
                if (byCode.TryGetValue(code, out var key))
                {
                    keyboard.Press(key);
                }
            }

            foreach (var (key, code) in map)
            {
                keyboard.Feed(key, Raylib.IsKeyDown(code));
            }

            return fullscreen;
        }
    }
}
