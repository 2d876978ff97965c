using System.Diagnostics;
using Xunit;
using Xunit.Sdk;

namespace Delve.Testing;

/// <summary>Things that are not regular files, put where the game expects one, and a guard against a test that blocks on them.</summary>
public static class SpecialFiles
{
    /// <summary>Kinds a test can make here: a folder everywhere, a named pipe and a device (a link to /dev/null) on Linux.</summary>
    public static IEnumerable<string> Kinds => OperatingSystem.IsLinux() ? ["folder", "pipe", "device"] : ["folder"];

    /// <summary>The kinds as rows of a test table.</summary>
    public static IEnumerable<object[]> KindData => Kinds.Select(k => new object[] { k });

    public static void Make(string kind, string path)
    {
        switch (kind)
        {
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "pipe":
                using (var mkfifo = Process.Start("mkfifo", [path]))
                {
                    mkfifo.WaitForExit();
                    Assert.Equal(0, mkfifo.ExitCode);
                }

                break;
            case "device":
                File.CreateSymbolicLink(path, "/dev/null");
                break;
            default:
                throw new ArgumentException($"No special file of kind '{kind}'.", nameof(kind));
        }
    }

    /// <summary>Runs the call on another thread and fails if it has not returned in time: opening a pipe waits forever.</summary>
    public static T Within<T>(Func<T> call, int seconds = 10)
    {
        var task = Task.Run(call);
        if (!task.Wait(TimeSpan.FromSeconds(seconds)))
        {
            throw new XunitException($"Still blocked after {seconds} s.");
        }

        return task.Result;
    }

    public static void Within(Action call, int seconds = 10) => Within(() =>
    {
        call();
        return 0;
    }, seconds);
}
