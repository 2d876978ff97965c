using System.Globalization;

namespace Delve.Engine;

/// <summary>
/// Lets the crash path's own tests make the game throw where a fault could: in a given frame, or
/// at a named point of the game's code (once). Off unless DELVE_CRASH_TEST says "frame:N" or
/// names a point; it is for tests, never for a player.
/// </summary>
public sealed class CrashTest
{
    public const string Variable = "DELVE_CRASH_TEST";

    /// <summary>The point at which a scene's builder is about to run.</summary>
    public const string SceneBuildPoint = "scene-build";

    private string? point;

    private CrashTest(long? frame, string? point)
    {
        Frame = frame;
        this.point = point;
    }

    /// <summary>The frame that throws, if one does.</summary>
    public long? Frame { get; }

    /// <summary>The test asked for in the environment, or null.</summary>
    public static CrashTest? From(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        var text = environment(Variable)?.Trim();
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }

        if (text.StartsWith("frame:", StringComparison.Ordinal))
        {
            return long.TryParse(text.AsSpan(6), NumberStyles.None, CultureInfo.InvariantCulture, out var frame) && frame > 0
                ? new CrashTest(frame, null)
                : null;
        }

        return new CrashTest(null, text);
    }

    /// <summary>Throws when this is the frame asked for.</summary>
    public void AtFrame(long frame)
    {
        if (frame == Frame)
        {
            throw new CrashTestException($"{Variable} made frame {frame} throw.");
        }
    }

    /// <summary>Throws the first time the code passes the point asked for.</summary>
    public void At(string name)
    {
        if (point is not null && string.Equals(point, name, StringComparison.Ordinal))
        {
            point = null;
            throw new CrashTestException($"{Variable} made the game throw at {name}.");
        }
    }
}

/// <summary>The exception a crash test throws.</summary>
public sealed class CrashTestException : Exception
{
    public CrashTestException()
    {
    }

    public CrashTestException(string message)
        : base(message)
    {
    }

    public CrashTestException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
