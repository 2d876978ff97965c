namespace Delve.Engine.Storage;

/// <summary>
/// Where the game keeps its files on each system. Environment variables are read through a
/// function so tests can give their own.
/// </summary>
public static class DataFolders
{
    public const string AppName = "Delve";

    /// <summary>The data folder: the command-line value, else DELVE_DATA_DIR, else the per-user folder.</summary>
    public static string ResolveData(string? commandLine, Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (!string.IsNullOrWhiteSpace(commandLine))
        {
            return Path.GetFullPath(commandLine);
        }

        var fromEnvironment = environment("DELVE_DATA_DIR");
        return !string.IsNullOrWhiteSpace(fromEnvironment) ? Path.GetFullPath(fromEnvironment) : DefaultData(environment);
    }

    /// <summary>Linux: $XDG_DATA_HOME/Delve or ~/.local/share/Delve; elsewhere the user's application-data folder.</summary>
    public static string DefaultData(Func<string, string?> environment) =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
            ? Path.Combine(ApplicationData(), AppName)
            : Path.Combine(Xdg(environment, "XDG_DATA_HOME", ".local", "share"), AppName);

    /// <summary>The settings file: Linux $XDG_CONFIG_HOME/Delve/settings.json or ~/.config/Delve/settings.json.</summary>
    public static string SettingsFile(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        var folder = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
            ? Path.Combine(ApplicationData(), AppName)
            : Path.Combine(Xdg(environment, "XDG_CONFIG_HOME", ".config"), AppName);
        return Path.Combine(folder, "settings.json");
    }

    /// <summary>Files the game can lose and make again: Linux $XDG_CACHE_HOME/Delve or ~/.cache/Delve.</summary>
    public static string CacheFolder(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        return OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), AppName, "Cache")
            : Path.Combine(Xdg(environment, "XDG_CACHE_HOME", ".cache"), AppName);
    }

    private static string ApplicationData() =>
        Environment.GetFolderPath(OperatingSystem.IsMacOS() ? Environment.SpecialFolder.LocalApplicationData : Environment.SpecialFolder.ApplicationData);

    // XDG base directories count only when they are absolute paths.
    private static string Xdg(Func<string, string?> environment, string variable, params string[] underHome)
    {
        var value = environment(variable);
        if (!string.IsNullOrEmpty(value) && Path.IsPathRooted(value))
        {
            return value;
        }

        var home = environment("HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }

        return Path.Combine([home, .. underHome]);
    }
}
