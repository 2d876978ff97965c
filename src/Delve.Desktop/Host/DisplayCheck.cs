using System.Runtime.InteropServices;

namespace Delve.Desktop.Host;

/// <summary>
/// Finds out before the window opens whether there is a display to open it on: raylib's window
/// layer crashes the process when there is none. The connection it made stays open until the
/// window is up: a bare X server (Xvfb) resets when its last client leaves, and a window opened
/// during that reset finds no display.
/// </summary>
internal sealed partial class DisplayCheck : IDisposable
{
    private const string Advice = "run the game on a desktop, or under xvfb-run to take screenshots";

    private nint connection;

    private DisplayCheck(nint connection) => this.connection = connection;

    /// <summary>Closes the check's own connection; call once the window is open.</summary>
    public void Dispose()
    {
        if (connection != 0)
        {
            _ = XCloseDisplay(connection);
            connection = 0;
        }
    }

    /// <summary>
    /// One sentence saying what is missing, or null when a window can open; then held is the
    /// connection to keep until the window is open.
    /// </summary>
    public static string? Problem(Func<string, string?> environment, out DisplayCheck? held)
    {
        ArgumentNullException.ThrowIfNull(environment);
        held = null;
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

        held = new DisplayCheck(connection);
        return null;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
