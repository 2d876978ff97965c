using System.Runtime.InteropServices;

namespace Delve.Desktop.Audio;

/// <summary>
/// Hushes the ALSA library's own error printing while raylib probes for a sound device: with no
/// card it writes some thirty lines to standard error, where the game says it once.
/// </summary>
internal static unsafe class AlsaQuiet
{
    /// <summary>Runs the probe with ALSA's printing off (where ALSA is there at all), then turns it back on.</summary>
    public static void While(Action probe)
    {
        ArgumentNullException.ThrowIfNull(probe);
        delegate* unmanaged<nint, int> setHandler = null;
        if (OperatingSystem.IsLinux()
            && NativeLibrary.TryLoad("libasound.so.2", out var alsa)
            && NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var export))
        {
            setHandler = (delegate* unmanaged<nint, int>)export;
        }

        if (setHandler is not null)
        {
            _ = setHandler((nint)(delegate* unmanaged<nint, int, nint, int, nint, void>)&Ignore);
        }

        try
        {
            probe();
        }
        finally
        {
            if (setHandler is not null)
            {
                // Null puts back ALSA's own printer, for problems after the start.
                _ = setHandler(0);
            }
        }
    }

    // ALSA's handler takes a format and its arguments; it is called and says nothing.
    [UnmanagedCallersOnly]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}
