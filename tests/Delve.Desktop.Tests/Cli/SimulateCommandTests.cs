using System.Text;
using System.Text.Json.Nodes;
using Delve.Desktop.Cli;
using Delve.Game.Core;
using Delve.Game.Progress;
using Delve.Testing;

namespace Delve.Desktop.Tests.Cli;

/// <summary>`delve simulate` in this process, on the shipped content, with folders of its own.</summary>
// Whole games at full speed: one class at a time, so the window tests beside them keep their pace.
[Collection(nameof(SimulateCommandTests))]
public sealed class SimulateCommandTests : IDisposable
{
    private readonly TempFolder home = new();

    public void Dispose() => home.Dispose();

    private string? Environment(string name) => OwnEnvironment.In(home)(name);

    private (int Code, string Out, string Err) Simulate(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = DelveCommandLine.Run(["simulate", .. args], output, error, static (_, _, _, _) => throw new InvalidOperationException("the window must not open"), Environment);
        return (code, output.ToString(), error.ToString());
    }

    private static string[] Lines(string text) => text.Split(System.Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);

    /// <summary>The lines without their wall-clock figure, the one part a replay may change.</summary>
    private static string[] GameLines(string text) => [.. Lines(text).Select(static l => System.Text.RegularExpressions.Regex.Replace(l, @" wall_ms=\d+", string.Empty))];

    [Theory]
    [InlineData("delve: --runs must be a whole number of runs from 1 to 100000, not '0'.", "--runs", "0")]
    [InlineData("delve: --runs must be a whole number of runs from 1 to 100000, not 'many'.", "--runs", "many")]
    [InlineData("delve: --seed must be a whole number, not '1.5'.", "--seed", "1.5")]
    [InlineData("delve: 'delve simulate' takes no option --bogus.", "--bogus")]
    [InlineData("delve: 'delve simulate' takes no option --width (it is an option of the game itself: delve --width ...).", "--width", "600")]
    [InlineData("delve: Unrecognized command or argument 'more'.", "more")]
    public void ABadCommandLineExitsTwoWithTheUsage(string message, params string[] args)
    {
        var (code, output, error) = Simulate(args);

        Assert.Equal((SimulateCommand.BadOptions, string.Empty), (code, output));
        Assert.Equal([message, SimulateCommand.Usage], Lines(error));
        Assert.False(Directory.Exists(home.File("data")));
    }

    [Fact]
    public void BadContentExitsOneWithItsProblemsAndTouchesNoSave()
    {
        var content = home.File("content");
        new ContentBuilder().Item(1, eSlotType.Head).WriteTo(content);
        File.Delete(Path.Combine(content, "hero.json"));
        var output = new StringWriter();
        var error = new StringWriter();

        var code = SimulateCommand.Run(content, 1, false, new StartSettings(home.File("save"), 1) { Environment = Environment }, output, error);

        Assert.Equal((1, string.Empty), (code, output.ToString()));
        Assert.Contains(Path.Combine(content, "hero.json") + ": The file of the hero is missing.", Lines(error.ToString()));
        Assert.False(Directory.Exists(home.File("save")));
    }

    [Fact]
    public async Task TwoRunsFromAFreshFolderSaveAndPostTheSameProgressAndReplayWithoutTheServer()
    {
        using var server = new LoopbackHttpServer();
        var posts = new List<byte[]>();
        using var listening = new CancellationTokenSource();
        var collector = Task.Run(async () =>
        {
            while (!listening.IsCancellationRequested)
            {
                try
                {
                    posts.Add((await server.ReceiveAsync()).Body);
                }
                catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or System.Net.Sockets.SocketException or IOException)
                {
                    return;
                }
            }
        });
        var data = home.File("played");

        var (code, output, error) = Simulate("--runs", "2", "--seed", "4", "--data-dir", data, "--telemetry-host", "127.0.0.1:" + server.Port);
        await listening.CancelAsync();
        server.Dispose();
        await collector;

        Assert.Equal((0, string.Empty), (code, error));
        var lines = Lines(output);
        Assert.Equal(3, lines.Length);
        Assert.StartsWith("run 1 dungeon=0 result=finished ", lines[0], StringComparison.Ordinal);
        Assert.StartsWith("run 2 dungeon=1 result=", lines[1], StringComparison.Ordinal);
        Assert.Matches(@"^simulate runs=2 finished=\d died=\d hero_level=\d+ coins=\d+ crafted=\d+ sim_s=\d+\.\d wall_ms=\d+$", lines[2]);

        // Saves on leaving home (at the start, and before the second run after crafting) and on
        // coming home after each run; leaving home at the end changes nothing, so it writes nothing.
        var save = SaveFile.Read(File.ReadAllBytes(Path.Combine(data, "saveData.dat"))).Data!;
        Assert.Equal(4, posts.Count);
        Assert.Contains(new SDungeon(0), save.finishedDungeons);
        Assert.Contains($" coins={save.currency.coin} crafted={save.heroes[0].craftedItems.Length} ", lines[2], StringComparison.Ordinal);
        Assert.Contains($" hero_level={save.heroes[0].level} ", lines[2], StringComparison.Ordinal);
        Assert.InRange(save.totalPlayedTime, 1, 2 * 60 * 60);
        var bodies = posts.Select(static p => JsonNode.Parse(Uri.UnescapeDataString(Encoding.ASCII.GetString(p)))!).ToList();
        Assert.All(bodies, b => Assert.Equal(File.ReadAllText(Path.Combine(data, "deviceId")).Trim(), (string?)b["deviceId"]));
        // Posts leave on their own threads and may arrive in any order: the one with the most play is the last.
        var last = bodies.MaxBy(static b => (int)b["data"]!["totalPlayedTime"]!)!;
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(SaveJson.Write(save)), last["data"]), last.ToJsonString());

        var replay = Simulate("--runs", "2", "--seed", "4", "--data-dir", home.File("replayed"));
        Assert.Equal(GameLines(output), GameLines(replay.Out));
    }
}
