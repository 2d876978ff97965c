namespace Delve.Engine;

/// <summary>
/// What happens when an exception escapes a frame: the whole story (the scene, the frame, the
/// seed and the stack) goes to the log file, the player is told in one line where that file
/// is, and from then on the log keeps to the file, so closing the scene adds nothing to the line.
/// </summary>
public static class CrashReport
{
    /// <summary>The exit code of a program run that stopped on an exception in a frame (an internal error, as sysexits has it).</summary>
    public const int ExitCode = 70;

    /// <summary>The log's entry: where and when, then the exception with its stack.</summary>
    public static string Describe(FrameDriver driver, Exception exception)
    {
        ArgumentNullException.ThrowIfNull(driver);
        ArgumentNullException.ThrowIfNull(exception);
        var world = driver.World;
        var recording = RecordingOf(driver) is { } path ? $", recording {path} (delve replay replays it)" : string.Empty;
        return $"the game stopped on an exception: scene {world.ActiveScene.Name}, frame {driver.Frame} ({driver.Phase.ToString().ToLowerInvariant()} phase), seed {world.Random.Seed}{recording}\n{exception}";
    }

    /// <summary>Logs the exception, tells the player on the error stream, and returns the exit code.</summary>
    public static int Report(FrameDriver driver, Exception exception, TextWriter error, string program)
    {
        ArgumentNullException.ThrowIfNull(driver);
        ArgumentNullException.ThrowIfNull(error);
        var world = driver.World;
        FlushRecording(driver, world);
        var details = Describe(driver, exception);
        var file = world.Log.File;
        if (file is null)
        {
            // No file to point at: the details go where the player can see them.
            world.Log.Error(details);
            error.WriteLine($"{program}: the game stopped on an error in the {world.ActiveScene.Name} scene (frame {driver.Frame}); no log file could be kept, so the details are above.");
        }
        else
        {
            world.Log.KeepToFile();
            world.Log.Error(details);
            error.WriteLine($"{program}: the game stopped on an error in the {world.ActiveScene.Name} scene (frame {driver.Frame}); the details are in {file.Path}");
        }

        error.Flush();
        return ExitCode;
    }

    /// <summary>The file the session is being recorded into, when it is.</summary>
    public static string? RecordingOf(FrameDriver driver) => (driver?.Recorder as Replay.SessionRecorder)?.Path;

    /// <summary>The recording gets every frame up to the failing one before the report names it.</summary>
    private static void FlushRecording(FrameDriver driver, World world)
    {
        if (driver.Recorder is not Replay.SessionRecorder recorder)
        {
            return;
        }

        try
        {
            recorder.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Warning($"The recording {recorder.Path} could not be written out: {e.Message}");
        }
    }

    /// <summary>
    /// Closes the world's scene at the end of a program run (the home scene saves). After a crash a
    /// failure in there is logged, not thrown: the player has had the one line about it.
    /// </summary>
    public static void CloseScene(World world, bool crashed)
    {
        ArgumentNullException.ThrowIfNull(world);
        try
        {
            world.Dispose();
        }
        catch (Exception e) when (crashed)
        {
            world.Log.Error("closing the scene after the crash failed too:\n" + e);
        }
    }
}
