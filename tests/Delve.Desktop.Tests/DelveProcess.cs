using System.Diagnostics;

namespace Delve.Desktop.Tests;

/// <summary>Runs the real `delve` under a virtual display in its own process, with folders of its own.</summary>
public static class DelveProcess
{
    public static (int Code, string Output) Run(params string[] args) => Run(null, args);

    /// <summary>The same, with the data folder made ready first (a save in it, for instance).</summary>
    public static (int Code, string Output) Run(Action<string>? prepareData, params string[] args)
    {
        var home = Directory.CreateTempSubdirectory("delve-run-").FullName;
        try
        {
            if (prepareData is not null)
            {
                var data = Path.Combine(home, "data");
                Directory.CreateDirectory(data);
                prepareData(data);
            }

            var start = new ProcessStartInfo(WindowFactAttribute.XvfbRun!)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };

            // Never the player's own save, settings or device identifier.
            start.Environment["DELVE_DATA_DIR"] = Path.Combine(home, "data");
            start.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x2048x24", "dotnet", Path.Combine(AppContext.BaseDirectory, "delve.dll") }.Concat(args))
            {
                start.ArgumentList.Add(a);
            }

            using var process = Process.Start(start)!;
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(TimeSpan.FromSeconds(120)))
            {
                process.Kill(entireProcessTree: true);
                return (-1, "timed out");
            }

            return (process.ExitCode, stdout.Result + stderr.Result);
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    /// <summary>Writes a save in which the tutorial is finished, so a start stays at home.</summary>
    public static void TutorialDone(string dataFolder)
    {
        var save = new Delve.Game.Progress.SaveData
        {
            currency = new Delve.Game.Progress.SCurrency(250, 7),
            heroes = [new Delve.Game.Progress.SHero(0, 1, 0f, [])],
            finishedDungeons = [new Delve.Game.Progress.SDungeon(0)],
        };
        File.WriteAllBytes(Path.Combine(dataFolder, "saveData.dat"), Delve.Game.Progress.SaveFile.Write(save));
    }
}
