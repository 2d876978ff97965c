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
    private static string Program => Path.Combine(AppContext.BaseDirectory, "delve.dll");

    /// <summary>Under a virtual display.</summary>
    public static (int Code, string Output) Run(params string[] args)
    {
        var run = Start(WindowFactAttribute.XvfbRun!, ["-a", "-s", "-screen 0 1280x2048x24", "dotnet", Program, .. args], new Dictionary<string, string?>());
        return (run.Code, run.Output);
    }

    /// <summary>Without a virtual display, with these changes to the environment (null removes a variable).</summary>
    public static DelveRun Plain(IReadOnlyDictionary<string, string?> environment, params string[] args) =>
        Start("dotnet", [Program, .. args], environment);

    /// <summary>
    /// A shell script under a virtual display, with $DELVE the command that starts the game, for
    /// tests that drive the window with X input while it runs.
    /// </summary>
    public static DelveRun Script(string script) =>
        Start(WindowFactAttribute.XvfbRun!, ["-a", "-s", "-screen 0 1280x2048x24", "sh", "-c", script], new Dictionary<string, string?> { ["DELVE"] = $"dotnet {Program}" });

    private static DelveRun Start(string file, IEnumerable<string> args, IReadOnlyDictionary<string, string?> environment)
    {
        var home = Directory.CreateTempSubdirectory("delve-run-").FullName;
        try
        {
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
