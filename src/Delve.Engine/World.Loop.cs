using Delve.Engine.Input;

namespace Delve.Engine;

public sealed partial class World
{
    private static readonly Comparison<Behaviour> ByRunOrder = static (a, b) =>
        a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence);

    private static readonly IComparer<Behaviour> RunOrderComparer = Comparer<Behaviour>.Create(ByRunOrder);

    private readonly List<Behaviour> startQueue = [];
    private readonly List<Behaviour> startBuffer = [];
    private readonly List<Behaviour> updateList = [];
    private readonly List<Behaviour> fixedUpdateList = [];
    private bool objectsDestroyedSinceCompact;

    /// <summary>Logical pixels a mouse must move in a frame to count as picked up again; a resting one reported each frame does not.</summary>
    private const float PointerMoveToCount = 4f;

    /// <summary>
    /// One frame: the frame's input into the devices, clock, pending scene change, pending Starts,
    /// physics steps, Update, due delayed calls, engine systems (the interface among them, where
    /// taps and keys press buttons), then the destroy hooks of what was destroyed.
    /// </summary>
    public void Step(float deltaTime)
    {
        using var scope = Enter();
        TakeInput();
        Time.BeginFrame(deltaTime);
        Mixer.Advance(deltaTime);
        if (sceneLoadedAtNextFrame)
        {
            sceneLoadedAtNextFrame = false;
            Time.MarkSceneLoaded();
        }

        ApplyPendingScene();
        RunStarts();
        RunFixedSteps();
        RunUpdates();
        RunDue();
        for (var i = 0; i < systems.Count; i++)
        {
            systems[i].Step(this);
        }

        FlushDestroyed();
        Compact();
    }

    /// <summary>Steps a number of frames of one length with no input source or view; <see cref="FrameDriver"/> runs frames with them.</summary>
    public void Run(int frames, float deltaTime)
    {
        for (var i = 0; i < frames; i++)
        {
            Step(deltaTime);
        }
    }

    /// <summary>
    /// Every device starts its frame, so a press, a release or a movement counts in exactly one
    /// frame, then takes the frame's events in order. The two buffers trade places: what this
    /// frame took stays readable as the last input, and the next frame's starts empty.
    /// </summary>
    private void TakeInput()
    {
        Pointer.NextFrame();
        Keyboard.NextFrame();
        Gamepad.NextFrame();
        var input = Input;
        foreach (var e in input.Events)
        {
            switch (e.Kind)
            {
                case InputKind.Pointer:
                    Pointer.Feed(e.Position, e.Flag);
                    if (Pointer.Pressed || Pointer.Delta.LengthSquared() > PointerMoveToCount * PointerMoveToCount)
                    {
                        Used(InputDevice.Pointer);
                    }

                    break;
                case InputKind.KeyDown:
                case InputKind.KeyUp:
                    Keyboard.Feed(e.Key, e.Flag);
                    if (e.Flag)
                    {
                        Used(InputDevice.Keyboard);
                    }

                    break;
                case InputKind.KeyPressed:
                    Keyboard.Press(e.Key);
                    Used(InputDevice.Keyboard);
                    break;
                case InputKind.Focus:
                    Screen.SetFocused(e.Flag);
                    break;
                case InputKind.PadConnected:
                    Gamepad.SetConnected(e.Flag);
                    if (!e.Flag && LastDevice == InputDevice.Gamepad)
                    {
                        // The gamepad went: the hints go back to the keys, and the focus hides until a key is used.
                        Used(InputDevice.Pointer);
                    }

                    break;
                case InputKind.PadDown:
                case InputKind.PadUp:
                    Gamepad.Feed(e.Button, e.Flag);
                    if (e.Flag && Gamepad.Connected)
                    {
                        Used(InputDevice.Gamepad);
                    }

                    break;
                case InputKind.PadPressed:
                    Gamepad.Press(e.Button);
                    if (Gamepad.Connected)
                    {
                        Used(InputDevice.Gamepad);
                    }

                    break;
                case InputKind.PadAxis:
                    Gamepad.FeedAxis(e.Axis, e.Value);
                    if (Gamepad.Connected && MathF.Abs(e.Value) >= Gamepad.StickThreshold)
                    {
                        Used(InputDevice.Gamepad);
                    }

                    break;
                default:
                    break;
            }
        }

        Input = LastInput;
        Input.Clear();
        LastInput = input;
    }

    internal void QueueStart(Behaviour b)
    {
        b.IsStartQueued = true;
        startQueue.Add(b);
    }

    private void RunStarts()
    {
        // Starts may create objects whose Starts must also run before the first Update.
        while (startQueue.Count > 0)
        {
            startBuffer.Clear();
            startBuffer.AddRange(startQueue);
            startQueue.Clear();
            startBuffer.Sort(ByRunOrder);
            for (var i = 0; i < startBuffer.Count; i++)
            {
                var b = startBuffer[i];
                b.IsStartQueued = false;
                if (!b.IsAlive || b.IsStarted)
                {
                    continue;
                }

                if (!b.IsActiveAndEnabled)
                {
                    // Disabled again before its first frame: it starts when it is next enabled.
                    continue;
                }

                b.DeliverStart();
                var info = Info(b.GetType());
                if (info.HasUpdate)
                {
                    Insert(updateList, b);
                }

                if (info.HasFixedUpdate)
                {
                    Insert(fixedUpdateList, b);
                }
            }

            startBuffer.Clear();
        }
    }

    private void RunFixedSteps()
    {
        var step = (double)Time.FixedDeltaTime;
        if (step <= 0)
        {
            return;
        }

        // A hair of slack so float frame lengths that add up to a whole step count as one.
        while (Time.FixedTime + step <= Time.TimeAsDouble + 1e-7)
        {
            Time.FixedTime += step;
            Time.EnterFixedStep();
            try
            {
                for (var i = 0; i < fixedUpdateList.Count; i++)
                {
                    var b = fixedUpdateList[i];
                    if (b.IsActiveAndEnabled && !b.IsDestroyed)
                    {
                        b.DeliverFixedUpdate();
                    }
                }
            }
            finally
            {
                Time.LeaveFixedStep();
            }
        }
    }

    private void RunUpdates()
    {
        for (var i = 0; i < updateList.Count; i++)
        {
            var b = updateList[i];
            if (b.IsActiveAndEnabled && !b.IsDestroyed)
            {
                b.DeliverUpdate();
            }
        }
    }

    private void Compact()
    {
        if (!objectsDestroyedSinceCompact)
        {
            return;
        }

        objectsDestroyedSinceCompact = false;
        updateList.RemoveAll(static b => b.IsDestroyed);
        fixedUpdateList.RemoveAll(static b => b.IsDestroyed);
        ActiveScene.Compact();
    }

    private static void Insert(List<Behaviour> list, Behaviour b)
    {
        var index = list.BinarySearch(b, RunOrderComparer);
        list.Insert(index < 0 ? ~index : index, b);
    }
}
