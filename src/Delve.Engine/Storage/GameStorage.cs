namespace Delve.Engine.Storage;

/// <summary>The data folder of one program run: the save file and the device identifier live there.</summary>
public sealed class GameStorage
{
    private readonly Log log;
    private string? deviceId;

    public GameStorage(string dataFolder, Log log)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        ArgumentNullException.ThrowIfNull(log);
        DataFolder = Path.TrimEndingDirectorySeparator(dataFolder);
        this.log = log;
    }

    public string DataFolder { get; }

    /// <summary>The date that names files kept aside; tests set their own.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Made and kept on first use, then the same for the whole run.</summary>
    public string DeviceId => deviceId ??= DeviceIdentifier.LoadOrCreate(DataFolder, log);
}
