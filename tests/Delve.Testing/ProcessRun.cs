using System.Diagnostics;

namespace Delve.Testing;

/// <summary>What a program run to its end printed and returned.</summary>
public sealed record ProcessResult(int Code, string Out, string Err)
{
    public string Output => Out + Err;
}

/// <summary>Runs a program to its end with no input, changes to the environment (null removes a variable), and a bound on its time.</summary>
public static class ProcessRun
{
    public static ProcessResult Run(string program, IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, TimeSpan? limit = null)
    {
        var start = StartInfo(program, args, environment);
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start");
        process.StandardInput.Close();
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(limit ?? TimeSpan.FromMinutes(3)))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            return new ProcessResult(-1, output.Result, "timed out; " + error.Result);
        }

        return new ProcessResult(process.ExitCode, output.Result, error.Result);
    }

    /// <summary>How to start a program with every stream redirected, its arguments as given, and changes to the environment (null removes a variable).</summary>
    public static ProcessStartInfo StartInfo(string program, IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null)
    {
        ArgumentNullException.ThrowIfNull(args);
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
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

        return start;
    }
}
