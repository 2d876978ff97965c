using System.Diagnostics;

namespace Delve.Desktop.Tests.Rendering;

/// <summary>The home scene in the real window: opened with no arguments, and saved however the program is told to stop.</summary>
[Trait("Category", WindowFactAttribute.Category)]
public sealed class HomeWindowTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("delve-home-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    public void PlainDelveOpensHomeWithItsCountersAndTabs()
    {
        var shot = Path.Combine(folder, "home.png");
        // A player who has finished the tutorial stays at home; a new one would go straight into it.
        var (code, output) = DelveProcess.Run(DelveProcess.TutorialDone, "--screenshot", shot, "--frames", "60");
        Assert.True(code == 0, $"delve exited with {code}:\n{output}");
        Assert.Contains("flie saved", output, StringComparison.Ordinal);
        var png = PngReader.Load(shot);
        int gold = 0, tab = 0;
        for (var y = 0; y < png.Height; y++)
        {
            for (var x = 0; x < png.Width; x++)
            {
                var (r, g, b) = png[x, y];
                // The coin's gold at the top, the lit tab's blue at the bottom.
                if (y < png.Height / 8 && r > 200 && g > 150 && b < 90)
                {
                    gold++;
                }
                else if (y > png.Height * 7 / 8 && b > 150 && b > r * 1.4f && g > 100)
                {
                    tab++;
                }
            }
        }

        Assert.True(gold > 200, $"{gold} coin pixels");
        Assert.True(tab > png.Width * 20, $"{tab} tab pixels");
    }

    [WindowFact]
    public void TheHomeSceneSavesWhenTheProcessIsToldToStop()
    {
        var data = Path.Combine(folder, "data");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.Environment["DELVE_DATA_DIR"] = data;
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(folder, "config");
        // xvfb-run's own shell would take the signal; the game runs under a display of its own here.
        var xvfb = VirtualDisplay.Start();
        try
        {
            start.Environment["DISPLAY"] = xvfb.Name;
            Directory.CreateDirectory(data);
            DelveProcess.TutorialDone(data);
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "delve.dll"));
            using var game = Process.Start(start)!;
            var stdout = game.StandardOutput.ReadToEndAsync();
            var stderr = game.StandardError.ReadToEndAsync();
            var save = Path.Combine(data, "saveData.dat");
            // The save is there from the start; give the home scene a few seconds to come up.
            var before = File.GetLastWriteTimeUtc(save);
            Thread.Sleep(4000);
            Assert.False(game.HasExited, stderr.IsCompleted ? stderr.Result : "exited early");
            Assert.Equal(before, File.GetLastWriteTimeUtc(save));
            Assert.Equal(0, Kill(game.Id, "TERM"));
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), "delve did not stop on SIGTERM");
            Assert.True(File.GetLastWriteTimeUtc(save) > before, stdout.Result + stderr.Result);
            Assert.Contains("flie saved", stdout.Result + stderr.Result, StringComparison.Ordinal);
        }
        finally
        {
            xvfb.Dispose();
        }
    }

    private static int Kill(int pid, string signal)
    {
        using var kill = Process.Start("kill", ["-" + signal, pid.ToString(System.Globalization.CultureInfo.InvariantCulture)])!;
        kill.WaitForExit();
        return kill.ExitCode;
    }
}
