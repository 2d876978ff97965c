namespace Delve.Desktop.Tests;

/// <summary>
/// A test that needs a virtual display (Xvfb, and any other tools named): skipped, and reported so,
/// where one is missing. Classes of such tests carry the trait Category=Window, so they can be
/// filtered (dotnet test --filter Category!=Window).
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowFactAttribute : FactAttribute
{
    public const string Category = "Window";

    public WindowFactAttribute(params string[] tools) => Skip = SkipReason(tools);

    /// <summary>Why a window test cannot run here, or null when it can.</summary>
    public static string? SkipReason(string[] tools)
    {
        ArgumentNullException.ThrowIfNull(tools);
        if (Xvfb is null)
        {
            return "Xvfb is not installed: no virtual display for window tests";
        }

        var missing = tools.FirstOrDefault(t => OnPath(t) is null);
        return missing is null ? null : $"{missing} is not installed: this window test drives the window with it";
    }

    /// <summary>The Xvfb server on the PATH, if any.</summary>
    public static string? Xvfb => OperatingSystem.IsLinux() ? OnPath("Xvfb") : null;

    private static string? OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty)
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, tool))
            .FirstOrDefault(File.Exists);
}

/// <summary>A window test over a table of cases.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute(params string[] tools) => Skip = WindowFactAttribute.SkipReason(tools);
}
