using System.Numerics;
using System.Text.Unicode;
using Delve.Desktop.Rendering;
using Delve.Game.Simulation;
using Raylib_cs;

namespace Delve.Desktop.Host;

/// <summary>
/// The keys of a replay in the window and the line that shows them: Space pauses and resumes, the
/// right arrow (or the full stop) steps one frame, up and down (or + and -) double and halve the
/// speed. The keys are the window's own: the replayed world only ever gets the recorded input.
/// </summary>
internal sealed unsafe class ReplayControls(ReplaySession session)
{
    public const float MinSpeed = 1f / 8f;
    public const float MaxSpeed = 16f;

    /// <summary>The most recorded frames one shown frame runs, so a fast replay still answers its keys.</summary>
    public const int MaxFramesPerShown = 64;

    private static readonly KeyboardKey[] StepKeys = [KeyboardKey.Right, KeyboardKey.Period];
    private static readonly KeyboardKey[] FasterKeys = [KeyboardKey.Up, KeyboardKey.Equal, KeyboardKey.KpAdd];
    private static readonly KeyboardKey[] SlowerKeys = [KeyboardKey.Down, KeyboardKey.Minus, KeyboardKey.KpSubtract];

    // Both lines are written into these each frame: no string is made for them.
    private readonly byte[] status = new byte[160];
    private readonly byte[] help = new byte[160];
    private double budget;

    public bool Paused { get; private set; }

    public float Speed { get; private set; } = 1f;

    /// <summary>One shown frame: reads the keys, then runs as many recorded frames as the real time (times the speed) holds.</summary>
    public void Advance(float realSeconds, Action<RunRecord>? onRun)
    {
        var step = false;
        if (Raylib.IsKeyPressed(KeyboardKey.Space))
        {
            Paused = !Paused;
        }

        if (Any(StepKeys))
        {
            Paused = true;
            step = true;
        }

        if (Any(FasterKeys))
        {
            Speed = Math.Min(MaxSpeed, Speed * 2f);
        }

        if (Any(SlowerKeys))
        {
            Speed = Math.Max(MinSpeed, Speed / 2f);
        }

        budget = Paused || session.Done ? 0 : Math.Min(budget + (realSeconds * Speed), 0.25 * Speed);
        for (var ran = 0; ran < MaxFramesPerShown && !session.Done; ran++)
        {
            var next = session.Input.NextDeltaTime;
            // A frame runs once over half of it is due, so a replay at the recorded rate runs one a frame.
            if (!step && (Paused || budget < next * 0.5))
            {
                break;
            }

            budget -= next;
            step = false;
            if (session.Step() is { } ended)
            {
                onRun?.Invoke(ended);
            }
        }
    }

    /// <summary>The replay's line at the window's top over a dark band: its state, speed and frame, then its keys (on a line of their own where the window is narrow).</summary>
    public void Draw(FontSet fonts)
    {
        var state = session.Done ? "ended" : Paused ? "paused" : "playing";
        Utf8.TryWrite(status, $"Replay {state}  {Speed}x  frame {session.Input.Frame}/{session.Recording.Length}\0", out _);
        Utf8.TryWrite(help, $"Space pause   Right step   Up/Down speed\0", out _);
        var width = Raylib.GetScreenWidth();
        var size = Math.Max(12f, Math.Min(width, Raylib.GetScreenHeight()) / 40f);
        var spacing = size * fonts.Spacing / 16f;
        var margin = size * 0.5f;
        fixed (byte* a = status)
        fixed (byte* b = help)
        {
            var first = Raylib.MeasureTextEx(fonts.Font, (sbyte*)a, size, spacing).X;
            var second = Raylib.MeasureTextEx(fonts.Font, (sbyte*)b, size, spacing).X;
            var oneLine = (margin * 4f) + first + second <= width;
            Raylib.DrawRectangle(0, 0, width, (int)(size * (oneLine ? 1.4f : 2.6f)), new Color(0, 0, 0, 150));
            Raylib.DrawTextEx(fonts.Font, (sbyte*)a, new Vector2(margin, size * 0.2f), size, spacing, Color.White);
            var at = oneLine ? new Vector2(width - margin - second, size * 0.2f) : new Vector2(margin, size * 1.3f);
            Raylib.DrawTextEx(fonts.Font, (sbyte*)b, at, size, spacing, new Color(200, 200, 200, 255));
        }
    }

    private static bool Any(KeyboardKey[] keys)
    {
        foreach (var key in keys)
        {
            if (Raylib.IsKeyPressed(key))
            {
                return true;
            }
        }

        return false;
    }
}
