using System.Diagnostics;
using Delve.Engine;
using Raylib_cs;

namespace Delve.Desktop.Host;

/// <summary>
/// Keeps the window as the player leaves it: at the start it goes back to the size and place the
/// settings hold (within the monitor it is on) and to fullscreen if it was; during the run, a
/// size or a place the player gives it is written to the settings once it has rested a moment,
/// fullscreen (F11 or the options) at once, and everything once more at the end. Only what the
/// player changed is written: a size from the command line that was never touched is not kept.
/// </summary>
internal sealed class WindowKeeper(World world, bool keep)
{
    /// <summary>Real seconds a new size or place must rest before it is written: a drag is not written at every step.</summary>
    public const double RestSeconds = 0.5;

    private DesktopRect? seen;
    private DesktopRect? baseline;
    private long changedAt;
    private bool pending;
    private bool fullscreen;

    /// <summary>Puts the just-opened window where it was left, then into fullscreen when asked.</summary>
    public void Restore(bool toFullscreen)
    {
        if (keep)
        {
            var s = world.Settings;
            var place = WindowPlacement.Fit(s.WindowX, s.WindowY, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Monitors());
            if (place is { } p)
            {
                if (p.Width != Raylib.GetScreenWidth() || p.Height != Raylib.GetScreenHeight())
                {
                    Raylib.SetWindowSize(p.Width, p.Height);
                }

                Raylib.SetWindowPosition(p.X, p.Y);
            }
        }

        if (toFullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        fullscreen = IsFullscreen;
        world.Screen.SetFullscreen(fullscreen);
    }

    /// <summary>Toggles fullscreen, from F11 or from the game's request.</summary>
    public void Toggle() => Raylib.ToggleBorderlessWindowed();

    /// <summary>Once a frame: carries out the game's fullscreen request, reports the state and notes what the player changed.</summary>
    public void Track()
    {
        if (world.Screen.TakeFullscreenRequest() is { } wanted && wanted != IsFullscreen)
        {
            Toggle();
        }

        var now = IsFullscreen;
        world.Screen.SetFullscreen(now);
        if (!keep)
        {
            return;
        }

        if (now != fullscreen)
        {
            fullscreen = now;
            world.Settings.Fullscreen = now;
            world.SaveSettings();
        }

        if (now)
        {
            // The size and place of a fullscreen window are the monitor's, not the player's window.
            return;
        }

        var position = Raylib.GetWindowPosition();
        var current = new DesktopRect((int)position.X, (int)position.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (baseline is null)
        {
            baseline = current;
            seen = current;
            return;
        }

        if (current != seen)
        {
            seen = current;
            pending = current != baseline;
            changedAt = Stopwatch.GetTimestamp();
            return;
        }

        if (pending && Stopwatch.GetElapsedTime(changedAt).TotalSeconds >= RestSeconds)
        {
            Write();
        }
    }

    /// <summary>At the end of the run: what is still waiting is written.</summary>
    public void Close()
    {
        if (!keep)
        {
            return;
        }

        if (pending)
        {
            Write();
        }

        world.SaveSettings();
    }

    private static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    private static List<DesktopRect> Monitors()
    {
        var monitors = new List<DesktopRect>();
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            monitors.Add(new DesktopRect((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }

        return monitors;
    }

    private void Write()
    {
        pending = false;
        if (seen is not { } r)
        {
            return;
        }

        baseline = r;
        var s = world.Settings;
        s.WindowWidth = Math.Clamp(r.Width, WindowSettings.MinimumWidth, Engine.Storage.GameSettings.MaxWindowSide);
        s.WindowHeight = Math.Clamp(r.Height, WindowSettings.MinimumHeight, Engine.Storage.GameSettings.MaxWindowSide);
        s.WindowX = Math.Clamp(r.X, -Engine.Storage.GameSettings.MaxWindowPlace, Engine.Storage.GameSettings.MaxWindowPlace);
        s.WindowY = Math.Clamp(r.Y, -Engine.Storage.GameSettings.MaxWindowPlace, Engine.Storage.GameSettings.MaxWindowPlace);
        world.SaveSettings();
    }
}
