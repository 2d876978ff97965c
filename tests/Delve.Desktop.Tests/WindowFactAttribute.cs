namespace Delve.Desktop.Tests;

/// <summary>A test that needs a virtual display: skipped, and reported so, where xvfb-run is missing.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (XvfbRun is null)
        {
            Skip = "xvfb-run is not installed: no virtual display for window tests";
        }
    }

    /// <summary>The xvfb-run on the PATH, if any.</summary>
    public static string? XvfbRun =>
        OperatingSystem.IsLinux()
            ? (Environment.GetEnvironmentVariable("PATH") ?? string.Empty)
                .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
                .Select(dir => Path.Combine(dir, "xvfb-run"))
                .FirstOrDefault(File.Exists)
            : null;
}
