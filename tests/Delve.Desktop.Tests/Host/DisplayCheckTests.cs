namespace Delve.Desktop.Tests.Host;

/// <summary>The real executable where no window can open: one sentence and exit 1, never a crash inside the window layer.</summary>
public class DisplayCheckTests
{
    [Theory]
    [InlineData(null, "delve: no display found (DISPLAY is not set); run the game on a desktop, or under xvfb-run to take screenshots.")]
    [InlineData(":4242", "delve: no display answers at DISPLAY=:4242; run the game on a desktop, or under xvfb-run to take screenshots.")]
    public void WithoutADisplayTheGameSaysSoInOneSentence(string? display, string message)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var run = DelveProcess.Plain(new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null }, "--scene", "Arena");

        Assert.Equal((1, string.Empty, message + Environment.NewLine), (run.Code, run.Out, run.Err));
    }
}
