using Delve.Engine.Net;
using Delve.Engine.Storage;

namespace Delve.Engine;

/// <summary>The world's ties to the device: the data folder, the settings and the telemetry client.</summary>
public sealed partial class World
{
    private bool settingsWarned;
    private GameSettings? settingsWritten;

    /// <summary>The data folder and its files; none in a bare world, so tests never touch the player's.</summary>
    public GameStorage? Storage { get; set; }

    /// <summary>The settings as they are now: those the program started with, as the player changed them since.</summary>
    public GameSettings Settings { get; set; } = new();

    /// <summary>Where the settings are written when they change; none (tests, tools) writes nothing.</summary>
    public string? SettingsPath { get; set; }

    /// <summary>Where telemetry goes; none means telemetry is off.</summary>
    public TelemetryClient? Telemetry { get; set; }

    /// <summary>The collection server posts would go to once the player agrees; none when no host is set (or DO_NOT_TRACK is).</summary>
    public Uri? TelemetryTarget { get; set; }

    /// <summary>How long a post may take, when DELVE_TELEMETRY_TIMEOUT says; none keeps the client's own.</summary>
    public TimeSpan? TelemetryTimeout { get; set; }

    /// <summary>DO_NOT_TRACK=1 is set: no post leaves, whatever the player chooses.</summary>
    public bool DoNotTrack { get; set; }

    /// <summary>
    /// Writes the settings to their file, if they have one and they changed since it was read or
    /// last written. A failure (a folder or a device in the file's place, no room, no right to
    /// write) is said once a run; the settings still hold for the run.
    /// </summary>
    public void SaveSettings()
    {
        if (SettingsPath is null || (settingsWritten is not null && Settings == settingsWritten))
        {
            return;
        }

        var problem = SettingsFile.Save(SettingsPath, Settings);
        if (problem is null)
        {
            SettingsWritten();
        }
        else if (!settingsWarned)
        {
            settingsWarned = true;
            Log.Warning(problem);
        }
    }

    /// <summary>Notes that the file holds the settings as they are now: saving writes again only after a change.</summary>
    public void SettingsWritten() => settingsWritten = Settings with { };
}
