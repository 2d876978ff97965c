/*
 * Runs three simulated players in parallel against a live collector process and checks both ends
 * of the trip. The HTTP report is read while the server is up, and the stored devices are read
 * from its data folder once it has been killed. Each player has a folder of its own, whose
 * deviceId file links the local save to the stored device.
 */
using System.Net.Http.Headers;
using System.Text.Json;
using Delve.Collector.Storage;
using Delve.Testing;

namespace Delve.Collector.Tests;

/// <summary>The real game's simulate, a few players at once, posting into the real server.</summary>
public sealed class EndToEndTests
{
    /// <summary>
    /// Given to the server through its environment and sent back as the bearer token, so both uses
    /// must stay the same.
    /// </summary>
    private const string Token = "end-to-end";

    [Fact]
    public async Task EachPlayersLatestStoredSaveIsTheirSaveFileAndTheReportCountsThem()
    {
        using var home = new TempFolder();
        var data = home.File("collect");
        var players = Enumerable.Range(1, 3).Select(p => home.File("player" + p)).ToList();
        using (var server = CollectorProcess.Start(["--data", data], new Dictionary<string, string> { ["DELVE_COLLECT_REPORT_TOKEN"] = Token }))
        {
            var host = server.Endpoint.Authority;
            // Player i gets 3 + i runs and seed 11 + i, so the three make 3, 4 and 5 runs with
            // seeds 11, 12 and 13 and end with saves of their own.
            var runs = await Task.WhenAll(players.Select((folder, i) => Task.Run(() =>
                Delve("simulate", "--runs", (3 + i).ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", (11 + i).ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", folder, "--telemetry-host", host))));
            Assert.All(runs, r => Assert.True(r.Code == 0, r.Output));

            using var http = new HttpClient();
            using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(server.Endpoint, "/report.json"));
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", Token);
            using var response = await http.SendAsync(request);
            using var report = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
            Assert.Equal(3, report.RootElement.GetProperty("players").GetInt32());
            // An empty object means that the server counted no refused post under any reason.
            Assert.Empty(report.RootElement.GetProperty("rejected").EnumerateObject());

            // Every simulated player got through the tutorial, so the funnel's first step holds them all.
            var tutorial = report.RootElement.GetProperty("funnel").EnumerateArray().Single(static f => f.GetProperty("dungeonId").GetInt32() == 0);
            Assert.Equal(3, tutorial.GetProperty("finished").GetInt32());
            // The server is stopped before the test opens a store of its own on the same folder.
            server.Kill();
        }

        await using var store = new SqliteStore(data);
        // ToDictionary throws on a repeated key, so this also requires one entry per device.
        var devices = (await store.DevicesAsync(default)).ToDictionary(static d => d.DeviceId);
        foreach (var folder in players)
        {
            var device = File.ReadAllText(Path.Combine(folder, "deviceId")).Trim();
            var dump = Delve("save", "dump", Path.Combine(folder, "saveData.dat"));
            Assert.True(dump.Code == 0, dump.Output);
            Assert.True(devices.ContainsKey(device), $"nothing stored for {device}");
            // Compares text, not parsed values: the stored JSON must match the dump character for
            // character, apart from white space around the dump.
            Assert.Equal(dump.Out.Trim(), devices[device].SaveJson);
            // Three is the run count of the player with the fewest runs.
            Assert.True(devices[device].Posts >= 3, $"{device} has only {devices[device].Posts} saves stored");
        }
    }

    /// <summary>The real `delve` with settings of its own; telemetry goes where the arguments say and nowhere else.</summary>
    private static ProcessResult Delve(params string[] args)
    {
        // An empty configuration folder for this one process keeps the settings of the machine's
        // user out of the test. It is removed only after the run has returned.
        using var config = new TempFolder();
        return ProcessRun.Run(
            "dotnet",
            [Path.Combine(AppContext.BaseDirectory, "delve.dll"), .. args],
            new Dictionary<string, string?> { ["XDG_CONFIG_HOME"] = config.Path, ["DELVE_TELEMETRY_HOST"] = null, ["DO_NOT_TRACK"] = null });
    }
}
