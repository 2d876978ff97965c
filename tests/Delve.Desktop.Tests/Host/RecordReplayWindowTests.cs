/*
 * Checks that a recorded run can be played back. One test plays a seeded session in the window
 * with real key presses and clicks, the other makes a session crash at frame 30 through an
 * environment variable. Each session writes its recording into a temporary home folder and has
 * ended before the file is replayed, by Headless inside the test process or by a second
 * GameSession in a window.
 */
using Delve.Desktop.Cli;
using Delve.Engine;
using Delve.Testing;

namespace Delve.Desktop.Tests.Host;

/// <summary>A session played in the real window with real X input, recorded, then replayed headless and in the window.</summary>
[Trait("Category", WindowFactAttribute.Category)]
public class RecordReplayWindowTests
{
    /// <summary>
    /// Runs the command line in the test's own process, with string writers catching both streams.
    /// The environment lookup is wrapped so that CrashTest.Variable yields only crashTest, which is
    /// null when the caller gives none; other names are looked up in the temp home's environment.
    /// </summary>
    private static (int Code, string Out, string Err) Headless(TempFolder home, string file, string? crashTest = null)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var environment = OwnEnvironment.In(home);
        var code = DelveCommandLine.Run(["replay", file, "--headless"], output, error, environment: n => n == CrashTest.Variable ? crashTest : environment(n));
        return (code, output.ToString(), error.ToString());
    }

    [WindowFact("xdotool")]
    public void ASessionRecordedInTheWindowReplaysExactlyHeadlessAndInTheWindow()
    {
        using var home = new TempFolder();
        var file = home.File("session.replay");
        DelveRun recorded;
        using (var game = GameSession.Start(args: ["--record", file, "--seed", "21"]))
        {
            // A fresh data folder: home sends the new player into the tutorial.
            game.WaitShown("Game");
            game.Press("1");
            game.Click(270, 700);
            game.Press("Escape");
            game.Press("Escape");
            game.Press("q");
            recorded = game.Stop();
        }

        Assert.True(recorded.Code == 0, recorded.Output);
        var headless = Headless(home, file);
        Assert.True(headless.Code == 0, headless.Out + headless.Err);
        // Assert.Single hands back the one matching line with the state it ends in, so the
        // windowed replay below has to print that same state and not merely finish with code 0.
        var verdict = Assert.Single(headless.Out.Split('\n'), static l => l.StartsWith("replay matches the recording: state ", StringComparison.Ordinal));

        DelveRun windowed;
        using (var replay = GameSession.Start(args: ["replay", file]))
        {
            // Stopping before this line is printed could cut the replay short.
            replay.WaitFor(static l => l.StartsWith("replay played to its end (frame ", StringComparison.Ordinal), "that the replay reached its end");
            windowed = replay.Stop();
        }

        Assert.True(windowed.Code == 0, windowed.Output);
        Assert.Contains(verdict, windowed.Out, StringComparison.Ordinal);
    }

    [WindowFact]
    public void TheCrashLogNamesTheSessionsRecordingAndItsReplayStopsOnTheSameError()
    {
        using var home = new TempFolder();
        var file = home.File("crash.replay");
        using var game = GameSession.Start(environment: new Dictionary<string, string?> { [CrashTest.Variable] = "frame:30" }, args: ["--record", file, "--seed", "12"]);

        var run = game.WaitForExit();

        Assert.True(run.Code == CrashReport.ExitCode, run.Output);
        Assert.Contains($", recording {file} (delve replay replays it)\n", File.ReadAllText(Path.Combine(game.DataFolder, "delve.log")), StringComparison.Ordinal);
        // The fault comes from the environment, so the replay must be given the same "frame:30" to
        // stop where the session did.
        var replay = Headless(home, file, crashTest: "frame:30");
        Assert.Equal(CrashReport.ExitCode, replay.Code);
        Assert.Contains("replay stopped on an error at frame 30, as the session did: the recording reproduces it.", replay.Out, StringComparison.Ordinal);
        // Without the fault the replay plays on past it, and says the session went another way.
        var healed = Headless(home, file);
        Assert.Equal(1, healed.Code);
        Assert.Contains("the session stopped on an error at frame 30, and the replay played through without one.", healed.Err, StringComparison.Ordinal);
    }
}
