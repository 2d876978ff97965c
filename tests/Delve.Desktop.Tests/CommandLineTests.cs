/*
 * Drives the `delve` command line inside the test process and checks its exit code, its error text
 * and the window settings it hands on. Most tests go through the Run helpers, whose launcher
 * callback records the settings and returns 0, so a nonzero code there comes from the command line
 * itself. The test of bad window requests passes no callback and so meets the default launcher.
 * Each call gets its own writers, so the tests share no state.
 */
using Delve.Desktop.Cli;
using Delve.Desktop.Host;

namespace Delve.Desktop.Tests;

public class CommandLineTests
{
    private static (int Code, string Out, string Err) Run(params string[] args) => Run(out _, args);

    // The game itself never opens here: the root command hands its settings to a stand-in.
    private static (int Code, string Out, string Err) Run(out WindowSettings? started, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // A lambda may not assign an out parameter, so the settings travel through this local. It
        // stays null when the callback is not reached.
        WindowSettings? seen = null;
        var code = DelveCommandLine.Run(args, output, error, (_, window, _, _) =>
        {
            seen = window;
            return 0;
        });
        started = seen;
        return (code, output.ToString(), error.ToString());
    }

    [Theory]
    [InlineData("--version")]
    [InlineData("--help")]
    [InlineData("--seed", "12", "--data-dir", "somewhere")]
    public void KnownOptionsSucceed(params string[] args) => Assert.Equal(0, Run(args).Code);

    [Fact]
    public void UnknownOptionsFailWithAMessageNamingThem()
    {
        var (code, _, err) = Run("--bogus");
        Assert.Equal(1, code);
        Assert.Contains("--bogus", err, StringComparison.Ordinal);
    }

    [Fact]
    public void ABadSeedIsRefused() => Assert.Equal(1, Run("--seed", "many").Code);

    [Fact]
    public void WindowOptionsReachTheGameAndDefaultToAPortraitWindow()
    {
        Run(out var plain);
        Assert.Equal((540, 960, false, null), (plain!.Width, plain.Height, plain.Fullscreen, plain.ScreenshotPath));

        Run(out var shot, "--screenshot", "out/shot.png", "--frames", "5", "--scene", "Showcase", "--width", "600", "--height", "1000", "--fullscreen");
        Assert.Equal((600, 1000, true, 5, "Showcase"), (shot!.Width, shot.Height, shot.Fullscreen, shot.Frames, shot.Scene));
        // Only the tail is compared, built with the platform's separator, so the check holds for a
        // relative path and for a full one.
        Assert.EndsWith(Path.Combine("out", "shot.png"), shot.ScreenshotPath, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--scene", "Nowhere")]
    [InlineData("--frames", "0")]
    [InlineData("--width", "100")]
    [InlineData("--scene", "Game", "--dungeon", "99")]
    public void BadWindowRequestsFailBeforeAnyWindowOpens(params string[] args)
    {
        // The real launcher: these must be refused before it reaches for a display.
        var error = new StringWriter();
        var code = DelveCommandLine.Run(args, new StringWriter(), error);
        Assert.Equal(1, code);
        Assert.StartsWith("delve:", error.ToString(), StringComparison.Ordinal);
    }
}
