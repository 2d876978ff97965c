namespace Delve.Desktop.Host;

/// <summary>A rectangle of the desktop in pixels: a monitor, or a window's place and size.</summary>
public readonly record struct DesktopRect(int X, int Y, int Width, int Height)
{
    public bool Contains(int x, int y) => x >= X && x < X + Width && y >= Y && y < Y + Height;
}

/// <summary>
/// Where a window opens again: on the monitor that holds the middle of where it was left (the
/// first monitor when none does, as after one is unplugged), as large as it was but no larger than
/// that monitor, and moved inside it so none of it is off screen.
/// </summary>
public static class WindowPlacement
{
    /// <summary>The window's new place, or null to leave it where the desktop puts it (no place was kept, or no monitor is known).</summary>
    public static DesktopRect? Fit(int? x, int? y, int width, int height, IReadOnlyList<DesktopRect> monitors)
    {
        ArgumentNullException.ThrowIfNull(monitors);
        if (x is not { } left || y is not { } top || monitors.Count == 0)
        {
            return null;
        }

        var monitor = monitors[0];
        var centreX = left + (width / 2);
        var centreY = top + (height / 2);
        foreach (var m in monitors)
        {
            if (m.Contains(centreX, centreY))
            {
                monitor = m;
                break;
            }
        }

        var w = Math.Min(width, monitor.Width);
        var h = Math.Min(height, monitor.Height);
        var placedX = Math.Clamp(left, monitor.X, monitor.X + monitor.Width - w);
        var placedY = Math.Clamp(top, monitor.Y, monitor.Y + monitor.Height - h);
        return new DesktopRect(placedX, placedY, w, h);
    }
}
