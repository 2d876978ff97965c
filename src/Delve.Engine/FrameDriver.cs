using Delve.Engine.Input;

namespace Delve.Engine;

/// <summary>What fills a frame's input: the window's devices, a script, the auto-player, a recording.</summary>
public interface IInputSource
{
    /// <summary>Adds what happened since the last frame to the frame's input.</summary>
    void Read(World world, FrameInput input);
}

/// <summary>What keeps a frame's input once the input phase has filled it, before the world steps: a recording.</summary>
public interface IFrameRecorder
{
    void Record(World world, float deltaTime);
}

/// <summary>What shows a frame once it has stepped: the window. Headless frames have none.</summary>
public interface IFrameView
{
    void Draw(World world);
}

/// <summary>The phase a frame is in.</summary>
public enum FramePhase
{
    /// <summary>Between frames.</summary>
    None,
    Input,
    Step,
    Draw,
}

/// <summary>
/// Runs frames in fixed phases: input (the source adds its events to the world's input), step
/// (the world hands the input to the devices first thing, then runs its frame), draw. The
/// window, the screenshot mode, `simulate`, the tests' hand and the benches run their frames
/// here, so input reaches the game the same way in all of them. Each frame's input is one value
/// (the world's input, and after the frame its last input): what a recorder keeps and a replay feeds.
/// </summary>
public sealed class FrameDriver
{
    /// <summary>Longest frame the world is stepped by: a stall, a minimised window or a debugger stop is not one giant step.</summary>
    public const float MaxFrameTime = 0.1f;

    /// <summary>The first real frame's length, before there is a last frame to measure from.</summary>
    public const float FirstFrameTime = 1f / 60f;

    private readonly TimeProvider clock;
    private long lastTick = -1;

    public FrameDriver(World world, IInputSource? input = null, IFrameView? view = null, TimeProvider? clock = null)
    {
        World = world ?? throw new ArgumentNullException(nameof(world));
        Input = input;
        View = view;
        this.clock = clock ?? TimeProvider.System;
    }

    public World World { get; }

    public IInputSource? Input { get; set; }

    public IFrameView? View { get; set; }

    /// <summary>Keeps every frame's input and length, when the session is recorded.</summary>
    public IFrameRecorder? Recorder { get; set; }

    /// <summary>Frames begun, the current one included.</summary>
    public long Frame { get; private set; }

    /// <summary>
    /// Where the current frame is; None between frames. An exception that left a frame leaves the
    /// phase it came out of here, until the next frame begins.
    /// </summary>
    public FramePhase Phase { get; private set; }

    /// <summary>True inside a frame, or after an exception left one.</summary>
    public bool InFrame => Phase != FramePhase.None;

    /// <summary>One frame of a given length.</summary>
    public void Run(float deltaTime)
    {
        Frame++;
        Phase = FramePhase.Input;
        Input?.Read(World, World.Input);
        Recorder?.Record(World, deltaTime);
        Phase = FramePhase.Step;
        World.CrashTest?.AtFrame(Frame);
        World.Step(deltaTime);
        Phase = FramePhase.Draw;
        View?.Draw(World);
        Phase = FramePhase.None;
    }

    /// <summary>Frames of one length: how tests and headless runs drive the game.</summary>
    public void Run(int frames, float deltaTime)
    {
        for (var i = 0; i < frames; i++)
        {
            Run(deltaTime);
        }
    }

    /// <summary>A frame as long as the real time since the last one began, clamped; returns that length.</summary>
    public float RunReal()
    {
        var now = clock.GetTimestamp();
        var dt = lastTick < 0 ? FirstFrameTime : Clamp((float)clock.GetElapsedTime(lastTick, now).TotalSeconds);
        lastTick = now;
        Run(dt);
        return dt;
    }

    /// <summary>A measured frame length as the world is stepped by it: from 0 to <see cref="MaxFrameTime"/>.</summary>
    public static float Clamp(float measured) => float.IsNaN(measured) ? 0f : Math.Clamp(measured, 0f, MaxFrameTime);
}
