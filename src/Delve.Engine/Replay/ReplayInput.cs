using Delve.Engine.Input;

namespace Delve.Engine.Replay;

/// <summary>
/// A recording as the frame driver's input: each frame gets the events it was recorded with, the
/// screen is set as it was, and the frame's length is told before it runs, so the world steps the
/// clock the session stepped.
/// </summary>
public sealed class ReplayInput(Recording recording) : IInputSource
{
    private readonly Recording recording = recording ?? throw new ArgumentNullException(nameof(recording));
    private int next;
    private float deltaTime = recording.Frames.Length > 0 ? recording.Frames[0].DeltaTime : 0f;
    private bool due;

    /// <summary>Frames replayed so far.</summary>
    public long Frame { get; private set; }

    public bool Done => Frame >= recording.Length;

    /// <summary>The length of the coming frame, as it was recorded.</summary>
    public float NextDeltaTime
    {
        get
        {
            Peek();
            return deltaTime;
        }
    }

    public void Read(World world, FrameInput input)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(input);
        Peek();
        Frame++;
        if (!due)
        {
            return;
        }

        due = false;
        var frame = recording.Frames[next++];
        if (frame.ScreenChanged)
        {
            world.ScreenWidth = frame.ScreenWidth;
            world.ScreenHeight = frame.ScreenHeight;
            world.Screen.SetFullscreen(frame.Fullscreen);
        }

        foreach (var e in recording.EventsOf(frame))
        {
            input.Add(e);
        }
    }

    /// <summary>Finds whether the coming frame has a record, and takes its length from it.</summary>
    private void Peek()
    {
        if (!due && next < recording.Frames.Length && recording.Frames[next].Frame == Frame + 1)
        {
            due = true;
            deltaTime = recording.Frames[next].DeltaTime;
        }
    }
}
