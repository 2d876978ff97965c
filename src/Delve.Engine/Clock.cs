namespace Delve.Engine;

/// <summary>
/// The frame clock. Scaled time is sampled once when a frame starts, so every read in a frame agrees.
/// </summary>
public sealed class Clock
{
    public const float DefaultFixedDeltaTime = 0.02f;

    private double time;
    private double unscaledTime;
    private double sceneLoadTime;
    private float timeScale = 1f;
    private float frameDelta;
    private bool inFixedStep;

    /// <summary>Scaled game time in seconds at the start of the current frame.</summary>
    public float Time => (float)time;

    /// <summary>The same, in double precision, for code that accumulates over long runs.</summary>
    public double TimeAsDouble => time;

    /// <summary>Real seconds since the world started, not touched by the time scale.</summary>
    public float UnscaledTime => (float)unscaledTime;

    /// <summary>Scaled seconds since the current scene was loaded.</summary>
    public float TimeSinceSceneLoad => (float)(time - sceneLoadTime);

    /// <summary>Scales game time; 0 stops every timer, tick and physics step. Takes effect from the next frame.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Scaled duration of this frame, or of the physics step while one runs.</summary>
    public float DeltaTime => inFixedStep ? FixedDeltaTime : frameDelta;

    /// <summary>Real duration of this frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled duration of one physics step.</summary>
    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>How many frames have started.</summary>
    public long FrameCount { get; private set; }

    /// <summary>True while physics steps run, so DeltaTime reads the step length there.</summary>
    public bool InFixedStep => inFixedStep;

    internal double FixedTime { get; set; }

    internal void BeginFrame(float unscaledDelta)
    {
        if (unscaledDelta < 0f || float.IsNaN(unscaledDelta))
        {
            unscaledDelta = 0f;
        }

        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        unscaledTime += unscaledDelta;
        frameDelta = unscaledDelta * timeScale;
        time += frameDelta;
    }

    internal void MarkSceneLoaded() => sceneLoadTime = time;

    internal void EnterFixedStep() => inFixedStep = true;

    internal void LeaveFixedStep() => inFixedStep = false;
}
