using Delve.Engine.Net;
using Delve.Engine.Storage;

namespace Delve.Engine;

/// <summary>The world's ties to the device: the data folder, the settings and the telemetry client.</summary>
public sealed partial class World
{
    /// <summary>The data folder and its files; none in a bare world, so tests never touch the player's.</summary>
    public GameStorage? Storage { get; set; }

    /// <summary>The settings the program started with (defaults when none were loaded).</summary>
    public GameSettings Settings { get; set; } = new();

    /// <summary>Where telemetry goes; none means telemetry is off.</summary>
    public TelemetryClient? Telemetry { get; set; }
}
