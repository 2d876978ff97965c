using Delve.Engine.Net;
using Delve.Engine.Storage;

namespace Delve.Engine;

/// <summary>
/// Ties a world to this device at start-up (the data folder with its log file, the settings
/// file and the telemetry client) and lets pending posts leave when the program closes.
/// </summary>
public static class DeviceServices
{

    /// <summary>
    /// dataDir and telemetryHost are the command line's values (null when not given); the
    /// environment is read through the function (Environment.GetEnvironmentVariable in the game).
    /// </summary>
    public static void Configure(World world, string? dataDir, string? telemetryHost, Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(environment);
        world.Storage = new GameStorage(DataFolders.ResolveData(dataDir, environment), world.Log);
        OpenLogFile(world);
        world.CrashTest = CrashTest.From(environment);
        world.SettingsPath = DataFolders.SettingsFile(environment);
        world.Settings = SettingsFile.Load(world.SettingsPath, world.Log);
        world.SettingsWritten();
        ApplyVolumes(world);
        world.DoNotTrack = TelemetryEndpoint.DoNotTrack(environment);
        var endpoint = TelemetryEndpoint.Resolve(telemetryHost, environment, world.Settings.TelemetryHost, out var problem);
        if (problem is not null)
        {
            world.Log.Warning(problem);
        }

        world.TelemetryTarget = endpoint;
        world.TelemetryTimeout = RequestTimeout(environment, world.Log);
        // A host named on the command line is asked for by whoever started this run; any other
        // host waits for the player's yes in the options.
        Consent(world, world.Settings.Telemetry || !string.IsNullOrWhiteSpace(telemetryHost));
    }

    /// <summary>The settings' volumes and mute, on the mixer.</summary>
    public static void ApplyVolumes(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var s = world.Settings;
        world.Mixer.Master = s.Volume;
        world.Mixer.Music = s.MusicVolume;
        world.Mixer.Effects = s.EffectsVolume;
        world.Mixer.Mute = s.Mute;
    }

    /// <summary>
    /// The player's telemetry choice, at once: with a yes (and a host, and no DO_NOT_TRACK) posts
    /// go from the next save on; a no stops them. The choice is not written to the settings here.
    /// </summary>
    public static void Consent(World world, bool yes)
    {
        ArgumentNullException.ThrowIfNull(world);
        var endpoint = yes ? world.TelemetryTarget : null;
        if (world.Telemetry is { } current && current.Endpoint == endpoint)
        {
            return;
        }

        world.Telemetry?.Dispose();
        world.Telemetry = endpoint is null ? null : new TelemetryClient(endpoint, requestTimeout: world.TelemetryTimeout);
    }

    /// <summary>The longest a post may take, from DELVE_TELEMETRY_TIMEOUT in seconds (1 to 600; 5 when unset).</summary>
    private static TimeSpan? RequestTimeout(Func<string, string?> environment, Log log)
    {
        var text = environment("DELVE_TELEMETRY_TIMEOUT");
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }

        if (int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var seconds) && seconds is >= 1 and <= 600)
        {
            return TimeSpan.FromSeconds(seconds);
        }

        log.Warning($"DELVE_TELEMETRY_TIMEOUT is \"{text}\", not a whole number of seconds from 1 to 600; posts keep the time-out of 5 s.");
        return null;
    }

    /// <summary>Call once as the program closes: pending posts get up to 1.5 s, then are dropped; the log file closes.</summary>
    public static void Close(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Telemetry?.Close();
        world.Telemetry = null;
        world.Log.WriteAlsoTo(null);
    }

    private static void OpenLogFile(World world)
    {
        var file = LogFile.Open(world.Storage!.DataFolder, $"delve started, seed {world.Random.Seed}", out var problem);
        world.Log.WriteAlsoTo(file);
        if (problem is not null)
        {
            world.Log.Warning(problem);
        }
    }
}
