/*
 * Checks how a world gets its data folder, settings and telemetry when it is set up, and how
 * consent changes telemetry afterwards. Each test passes DeviceServices.Configure a function in
 * place of the process environment, then looks at the properties set on the world. Configure comes
 * first, Consent may then switch telemetry on or off, and Close removes it.
 */
using Delve.Testing;

namespace Delve.Engine.Tests.Storage;

public class DeviceServicesTests
{
    // A host from the settings waits for the player's yes; one named on the command line is asked for; DO_NOT_TRACK wins.
    [Theory]
    [InlineData(null, null, "collector.example", true, "http://collector.example:5000/")]
    [InlineData(null, null, "collector.example", false, null)]
    [InlineData("cli.example:81", null, "collector.example", false, "http://cli.example:81/")]
    [InlineData("cli.example", "1", "collector.example", true, null)]
    [InlineData(null, null, null, true, null)]
    public void ConfigureSetsTheFolderTheSettingsAndTheTelemetry(string? cliHost, string? doNotTrack, string? settingsHost, bool consent, string? endpoint)
    {
        using var world = new TestWorld();
        using var data = new TempFolder();
        using var config = new TempFolder();
        Directory.CreateDirectory(config.File("Delve"));
        // Each optional piece brings its own leading comma, since it follows the volume. The first
        // row gives { "volume": 0.5, "telemetryHost": "collector.example", "telemetry": true }.
        var hostLine = settingsHost is null ? string.Empty : $", \"telemetryHost\": \"{settingsHost}\"";
        // Without consent the member is left out instead of being written as false, so these rows
        // also test its default.
        var consentLine = consent ? ", \"telemetry\": true" : string.Empty;
        File.WriteAllText(Path.Combine(config.Path, "Delve", "settings.json"), $$"""{ "volume": 0.5{{hostLine}}{{consentLine}} }""");
        string? Environment(string name) => name switch
        {
            "DELVE_DATA_DIR" => data.Path,
            "XDG_CONFIG_HOME" => config.Path,
            "DO_NOT_TRACK" => doNotTrack,
            _ => null,
        };

        // The command line's data folder is null here, so the folder must come from
        // DELVE_DATA_DIR.
        DeviceServices.Configure(world.World, null, cliHost, Environment);

        Assert.Equal(data.Path, world.World.Storage!.DataFolder);
        if (OperatingSystem.IsLinux())
        {
            Assert.Equal(0.5f, world.World.Settings.Volume);
        }

        // A host without a port gets 5000, while cli.example:81 keeps its own. A null endpoint
        // means that no telemetry was created at all.
        Assert.Equal(endpoint, world.World.Telemetry?.Endpoint.ToString());
        Assert.Equal(doNotTrack == "1", world.World.DoNotTrack);
        DeviceServices.Close(world.World);
        Assert.Null(world.World.Telemetry);
    }

    [Fact]
    public void ThePlayersChoiceTurnsPostsOnAndOffAtOnceButNeverPastDoNotTrack()
    {
        using var world = new TestWorld();
        using var data = new TempFolder();
        var doNotTrack = false;
        // The function captures the variable itself, so setting doNotTrack later changes the
        // answer for the next Configure.
        string? Environment(string name) => name switch
        {
            "XDG_CONFIG_HOME" => data.Path,
            "DELVE_TELEMETRY_HOST" => "collector.example",
            "DO_NOT_TRACK" => doNotTrack ? "1" : null,
            _ => null,
        };

        DeviceServices.Configure(world.World, data.Path, null, Environment);
        // A host named by the environment waits for consent, unlike one from the command line.
        Assert.Null(world.World.Telemetry);
        // Consent takes effect on the configured world at once, without another Configure.
        DeviceServices.Consent(world.World, true);
        Assert.Equal("http://collector.example:5000/", world.World.Telemetry?.Endpoint.ToString());
        DeviceServices.Consent(world.World, false);
        Assert.Null(world.World.Telemetry);

        doNotTrack = true;
        // DO_NOT_TRACK is picked up by configuring the same world again, after which consent can
        // no longer bring telemetry back.
        DeviceServices.Configure(world.World, data.Path, null, Environment);
        DeviceServices.Consent(world.World, true);
        Assert.Null(world.World.Telemetry);
        DeviceServices.Close(world.World);
    }

    [Fact]
    public void ABadHostIsReportedOnceAndLeavesTelemetryOff()
    {
        using var world = new TestWorld();
        using var data = new TempFolder();
        world.Expect(LogLevel.Warning, "telemetry host");

        // The value is a full address with a path where a host name with an optional port is
        // wanted.
        DeviceServices.Configure(world.World, data.Path, "http://evil.example/path", name => name == "XDG_CONFIG_HOME" ? data.Path : null);

        Assert.Null(world.World.Telemetry);
    }

    /// <summary>
    /// The rows are a number too low, a number too high and a word.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("601")]
    [InlineData("soon")]
    public void ATimeOutThatIsNoSaneNumberOfSecondsIsReportedAndTelemetryStaysOn(string timeout)
    {
        using var world = new TestWorld();
        using var data = new TempFolder();
        world.Expect(LogLevel.Warning, "DELVE_TELEMETRY_TIMEOUT");

        DeviceServices.Configure(world.World, data.Path, "collector.example", name => name switch
        {
            "XDG_CONFIG_HOME" => data.Path,
            "DELVE_TELEMETRY_TIMEOUT" => timeout,
            _ => null,
        });

        // A bad time-out costs a warning, not the service. The host comes from the command line,
        // so no consent is needed for it to be on.
        Assert.NotNull(world.World.Telemetry);
        DeviceServices.Close(world.World);
    }
}
