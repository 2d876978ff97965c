using System.Runtime.InteropServices;

namespace Delve.Desktop.Host;

/// <summary>
/// Finds out before the window opens whether there is a display to open it on: raylib's window
/// layer crashes the process when there is none.
/// </summary>
internal static partial class DisplayCheck
{
    private const string Advice = "run the game on a desktop, or under xvfb-run to take screenshots";

    /// <summary>One sentence saying what is missing, or null when a window can open.</summary>
    public static string? Problem(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        var display = environment("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return $"delve: no display found (DISPLAY is not set); {Advice}.";
        }

        nint connection;
        try
        {
            connection = XOpenDisplay(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"delve: the X11 library libX11.so.6 is missing, so no window can open; install it (Debian: apt-get install libx11-6), or {Advice}.";
        }

        if (connection == 0)
        {
            return $"delve: no display answers at DISPLAY={display}; {Advice}.";
        }

        _ = XCloseDisplay(connection);
        return null;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
