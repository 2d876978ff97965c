using System.Diagnostics;

namespace Delve.Desktop.Tests;

/// <summary>What a run of the real `delve` left behind.</summary>
public sealed record DelveRun(int Code, string Out, string Err)
{
    public string Output => Out + Err;
}

/// <summary>Runs the real `delve` in its own process, with folders of its own (never the player's save, settings or device identifier).</summary>
public static class DelveProcess
{
    internal static string Program => Path.Combine(AppContext.BaseDirectory, "delve.dll");

    /// <summary>Under a virtual display.</summary>
    public static (int Code, string Output) Run(params string[] args) => Run(null, args);

    /// <summary>The same, with the data folder made ready first (a save in it, for instance).</summary>
    public static (int Code, string Output) Run(Action<string>? prepareData, params string[] args)
    {
        using var display = VirtualDisplay.Start();
        var run = Start("dotnet", [Program, .. args], new Dictionary<string, string?> { ["DISPLAY"] = display.Name }, prepareData);
        return (run.Code, run.Output);
    }

    /// <summary>The same, with these changes to the environment as well.</summary>
    public static (int Code, string Output) Run(IReadOnlyDictionary<string, string?> environment, Action<string>? prepareData, params string[] args)
    {
        ArgumentNullException.ThrowIfNull(environment);
        using var display = VirtualDisplay.Start();
        var variables = new Dictionary<string, string?>(environment) { ["DISPLAY"] = display.Name };
        var run = Start("dotnet", [Program, .. args], variables, prepareData);
        return (run.Code, run.Output);
    }

    /// <summary>Writes a save in which the tutorial is finished, so a start stays at home.</summary>
    public static void TutorialDone(string dataFolder) => WithSave(new Delve.Game.Progress.SaveData
    {
        currency = new Delve.Game.Progress.SCurrency(250, 7),
        heroes = [new Delve.Game.Progress.SHero(0, 1, 0f, [])],
        finishedDungeons = [new Delve.Game.Progress.SDungeon(0)],
    })(dataFolder);

    /// <summary>Without a virtual display, with these changes to the environment (null removes a variable).</summary>
    public static DelveRun Plain(IReadOnlyDictionary<string, string?> environment, params string[] args) =>
        Start("dotnet", [Program, .. args], environment);

    /// <summary>
    /// A shell script under a virtual display, with $DELVE the command that starts the game, for
    /// tests that drive the window with X input while it runs.
    /// </summary>
    public static DelveRun Script(string script, Action<string>? prepareData = null)
    {
        using var display = VirtualDisplay.Start();
        return Start("sh", ["-c", script], new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["DELVE"] = $"dotnet {Program}" }, prepareData);
    }

    /// <summary>Writes this save into the data folder, as an earlier program run would have left it.</summary>
    public static Action<string> WithSave(Delve.Game.Progress.SaveData save) =>
        dataFolder => File.WriteAllBytes(Path.Combine(dataFolder, "saveData.dat"), Delve.Game.Progress.SaveFile.Write(save));

    /// <summary>
    /// How to start a program with a home folder of its own: the data folder (made ready first, when
    /// asked) and the config folder inside it, and these changes to the environment.
    /// </summary>
    internal static ProcessStartInfo StartInfo(string home, string file, IEnumerable<string> args, IReadOnlyDictionary<string, string?> environment, Action<string>? prepareData)
    {
        if (prepareData is not null)
        {
            var data = Path.Combine(home, "data");
            Directory.CreateDirectory(data);
            prepareData(data);
        }

        var start = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };

        start.Environment["DELVE_DATA_DIR"] = Path.Combine(home, "data");
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        foreach (var (name, value) in environment)
        {
            if (value is null)
            {
                start.Environment.Remove(name);
            }
            else
            {
                start.Environment[name] = value;
            }
        }

        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        return start;
    }

    private static DelveRun Start(string file, IEnumerable<string> args, IReadOnlyDictionary<string, string?> environment, Action<string>? prepareData = null)
    {
        var home = Directory.CreateTempSubdirectory("delve-run-").FullName;
        try
        {
            var start = StartInfo(home, file, args, environment, prepareData);
            using var process = Process.Start(start)!;
            process.StandardInput.Close();
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(TimeSpan.FromSeconds(120)))
            {
                process.Kill(entireProcessTree: true);
                return new DelveRun(-1, string.Empty, "timed out");
            }

            return new DelveRun(process.ExitCode, stdout.Result, stderr.Result);
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }
}
