using System.Diagnostics;

namespace Delve.Desktop.Tests;

/// <summary>Runs the real `delve` under a virtual display in its own process, with folders of its own.</summary>
public static class DelveProcess
{
    public static (int Code, string Output) Run(params string[] args)
    {
        var home = Directory.CreateTempSubdirectory("delve-run-").FullName;
        try
        {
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
}
