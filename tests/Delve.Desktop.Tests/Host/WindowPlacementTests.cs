using Delve.Desktop.Audio;
using Delve.Desktop.Host;
using Delve.Engine.Input;

namespace Delve.Desktop.Tests.Host;

/// <summary>The host's small rules that need no window: where a window opens again, the gamepad's names, the mix's last stage.</summary>
public class WindowPlacementTests
{
    private static readonly DesktopRect[] TwoMonitors = [new(0, 0, 1920, 1080), new(1920, -200, 1280, 1024)];

    [Theory]
    // Where it was, on the first monitor.
    [InlineData(100, 50, 540, 960, 100, 50, 540, 960)]
    // Its middle on the second monitor: it stays there, pulled inside it.
    [InlineData(2800, 100, 540, 960, 2660, -136, 540, 960)]
    // Off every monitor (one was unplugged): on the first, inside it.
    [InlineData(6000, 3000, 540, 960, 1380, 120, 540, 960)]
    // Larger than its monitor: as large as the monitor.
    [InlineData(-50, -50, 2200, 1400, 0, 0, 1920, 1080)]
    public void AWindowOpensAgainOnTheMonitorThatHeldItsMiddleWhollyInsideIt(int x, int y, int w, int h, int ex, int ey, int ew, int eh) =>
        Assert.Equal(new DesktopRect(ex, ey, ew, eh), WindowPlacement.Fit(x, y, w, h, TwoMonitors));

    [Fact]
    public void WithoutAKeptPlaceOrAnyMonitorTheDesktopPlacesTheWindow()
    {
        Assert.Null(WindowPlacement.Fit(null, 10, 540, 960, TwoMonitors));
        Assert.Null(WindowPlacement.Fit(10, 10, 540, 960, []));
    }

    [Fact]
    public void EveryGamepadButtonHasRaylibsButtonAndTheTriggersRunFromRestToPulled()
    {
        Assert.Equal(Gamepad.AllButtons.Count, Gamepad.AllButtons.Select(PadCodes.ToRaylib).Where(static c => c != Raylib_cs.GamepadButton.Unknown).Distinct().Count());
        Assert.Equal(Raylib_cs.GamepadButton.RightFaceDown, PadCodes.ToRaylib(GamepadButton.A));
        Assert.Equal((0f, 1f, -1f), (PadCodes.FromRaylib(GamepadAxis.LeftTrigger, -1f), PadCodes.FromRaylib(GamepadAxis.RightTrigger, 1f), PadCodes.FromRaylib(GamepadAxis.LeftX, -1f)));
    }

    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(-0.7f, -0.7f)]
    [InlineData(float.NaN, 0f)]
    public void TheLimiterLeavesAFightsUsualLevelsAlone(float sample, float heard) => Assert.Equal(heard, SoftLimiter.Limit(sample));

    [Fact]
    public void TheLimiterBendsLoudSumsUnderFullScaleKeepingTheirOrderAndSign()
    {
        float[] loud = [0.75f, 0.9f, 1f, 2f, 8f];
        var bent = loud.Select(SoftLimiter.Limit).ToArray();
        Assert.All(bent, static b => Assert.InRange(b, SoftLimiter.Knee, 0.9999f));
        Assert.Equal(bent.Order(), bent);
        Assert.Equal(-bent[3], SoftLimiter.Limit(-2f));
    }
}
