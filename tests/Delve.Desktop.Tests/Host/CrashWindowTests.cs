namespace Delve.Desktop.Tests.Host;

/// <summary>The window's crash path: a frame that throws, as a player who started the game from an icon meets it.</summary>
[Trait("Category", WindowFactAttribute.Category)]
public class CrashWindowTests
{
    /// <summary>The game exited as a crash does, at home: one line naming the log, and the log's own entry; the run and the log's text.</summary>
    private static (DelveRun Run, string Log) Crashed(GameSession game, string frame, string phase)
    {
        var run = game.WaitForExit();
        var log = Path.Combine(game.DataFolder, "delve.log");
        Assert.True(run.Code == 70, run.Output);
        Assert.Equal([$"delve: the game stopped on an error in the Home scene ({frame}); the details are in {log}"], run.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        var text = File.ReadAllText(log);
        Assert.Contains($"error: the game stopped on an exception: scene Home, {frame} ({phase} phase), seed 12\n", text, StringComparison.Ordinal);
        return (run, text);
    }

    [WindowFact]
    public void AFrameThatThrowsAtHomeIsLoggedTheWindowClosesWithOneLineAndTheClosingSaveIsKept()
    {
        using var game = GameSession.Start(DelveProcess.TutorialDone, new Dictionary<string, string?> { ["DELVE_CRASH_TEST"] = "frame:30" }, "--seed", "12");
        game.WaitShown("Home");

        var (run, text) = Crashed(game, "frame 30", "step");
        Assert.StartsWith("20", text, StringComparison.Ordinal);
        Assert.Contains(" delve started, seed 12\n", text, StringComparison.Ordinal);
        Assert.Contains("at Delve.Desktop.Host.DesktopHost.Run(", text, StringComparison.Ordinal);
        // Nothing was half done at home: the scene closed and saved as it does on the close button.
        Assert.Contains("flie saved", run.Out, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(game.DataFolder, "saveData.dat.bak")));
    }

    [WindowFact]
    public void AFirstSceneThatThrowsAsItIsBuiltWhileTheWindowOpensIsLoggedAndNothingIsSaved()
    {
        using var game = GameSession.Start(DelveProcess.TutorialDone, new Dictionary<string, string?> { ["DELVE_CRASH_TEST"] = "scene-build" }, "--seed", "12");
        var save = Path.Combine(game.DataFolder, "saveData.dat");
        var before = File.ReadAllBytes(save);

        var (run, text) = Crashed(game, "frame 0", "none");
        Assert.Contains("DELVE_CRASH_TEST made the game throw at scene-build.", text, StringComparison.Ordinal);
        // Home never started, so it never read the save: closing it writes nothing.
        Assert.Equal(before, File.ReadAllBytes(save));
        Assert.DoesNotContain("flie saved", run.Out, StringComparison.Ordinal);
    }
}
