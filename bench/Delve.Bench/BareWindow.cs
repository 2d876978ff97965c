using System.Globalization;
using Raylib_cs;

namespace Delve.Bench;

/// <summary>
/// The start-up bench's yardstick: a process that opens an empty raylib window of the game's size,
/// presents one cleared frame and exits, printing when it got there as the game's probe does.
/// </summary>
public static class BareWindow
{
    public const string Verb = "bare-window";

    public static int Run(long mainTicks)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "bare");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("bare-window: could not open a window (is a display available?)");
            return 1;
        }

        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
        var frame = DateTime.UtcNow.Ticks;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup-probe main={mainTicks} frame.bare={frame}"));
        Console.Out.Flush();
        Raylib.CloseWindow();
        return 0;
    }
}
