using System.Globalization;
using Delve.Engine;
using Delve.Engine.Input;

namespace Delve.Desktop.Host;

/// <summary>
/// Lines on standard output that window tests wait for instead of sleeping, off unless
/// DELVE_SIGNALS is set: "signal shown SCENE" once a scene's first frame is on screen, "signal
/// input WHAT" once the frame that took a press or a release is (WHAT: key, pointer-down or
/// pointer-up, so a test waits for the very input it sent), and
/// "signal clock" every quarter second of the game's own clock, so a test can let the game run
/// for a while in its own time however slowly the machine draws. Each line ends with the frame
/// and that clock: the real seconds the world has been stepped by.
/// </summary>
public sealed class FrameSignals
{
    public const string Variable = "DELVE_SIGNALS";

    /// <summary>Seconds of the game's clock between two clock lines.</summary>
    public const float ClockEvery = 0.25f;

    private readonly TextWriter output;
    private string? shown;
    private float nextClock;

    private FrameSignals(TextWriter output) => this.output = output;

    /// <summary>The signals asked for by the environment, printed to output; or null (a player's start).</summary>
    public static FrameSignals? From(Func<string, string?> environment, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(environment);
        ArgumentNullException.ThrowIfNull(output);
        return string.IsNullOrWhiteSpace(environment(Variable)) ? null : new FrameSignals(output);
    }

    /// <summary>After a frame went on screen.</summary>
    public void Presented(FrameDriver driver)
    {
        ArgumentNullException.ThrowIfNull(driver);
        var world = driver.World;
        var clock = world.Time.UnscaledTime;
        if (world.ActiveScene.Name != shown)
        {
            shown = world.ActiveScene.Name;
            Say("shown " + shown, driver.Frame, clock);
        }

        if (TookPress(world) is { } what)
        {
            Say(what, driver.Frame, clock);
        }

        if (clock >= nextClock)
        {
            nextClock = clock + ClockEvery;
            Say("clock", driver.Frame, clock);
        }
    }

    private static string? TookPress(World world)
    {
        if (world.Pointer.Pressed)
        {
            return "input pointer-down";
        }

        if (world.Pointer.Released)
        {
            return "input pointer-up";
        }

        foreach (var e in world.LastInput.Events)
        {
            if (e.Kind is InputKind.KeyPressed or InputKind.KeyDown)
            {
                return "input key";
            }
        }

        return null;
    }

    private void Say(string what, long frame, float clock)
    {
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"signal {what} frame={frame} clock={clock:0.000}"));
        output.Flush();
    }
}
