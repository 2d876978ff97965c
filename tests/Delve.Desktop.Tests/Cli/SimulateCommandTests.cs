/*
 * Plays whole simulated games through `delve simulate` and checks the run lines, the saves, the
 * telemetry posts, the CSV table and the log they leave. Simulate runs the command line with a
 * window callback that throws and an environment tied to this test's home folder; Lines and
 * GameLines split the output for comparison. Tests that compare two simulations rely on the seed
 * fixing the play, so each gets a fresh data folder and the wall-clock figure is removed. A test
 * that wants a crash sets crashTest before it calls Simulate.
 */
using System.Text;
using System.Text.Json.Nodes;
using Delve.Desktop.Cli;
using Delve.Engine;
using Delve.Game.Content;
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
    /// <summary>
    /// Read through Environment while the command runs. Null means that no crash is asked for.
    /// </summary>
    private string? crashTest;

    public void Dispose() => home.Dispose();

    /// <summary>
    /// Only the crash variable is answered from the field; other names go to the environment of the
    /// home folder. The method hides the type System.Environment inside this class, which is why
    /// Lines writes that name in full.
    /// </summary>
    private string? Environment(string name) => name == CrashTest.Variable ? crashTest : OwnEnvironment.In(home)(name);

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

    /// <summary>
    /// Some rows hold values that a plain parser would take: '2' for --hand parses as a number, and
    /// port 99999 is a number beyond the highest port, 65535.
    /// </summary>
    [Theory]
    [InlineData("delve: --runs must be a whole number of runs from 1 to 100000, not '0'.", "--runs", "0")]
    [InlineData("delve: --runs must be a whole number of runs from 1 to 100000, not 'many'.", "--runs", "many")]
    [InlineData("delve: --seed must be a whole number, not '1.5'.", "--seed", "1.5")]
    [InlineData("delve: 'delve simulate' takes no option --bogus.", "--bogus")]
    [InlineData("delve: 'delve simulate' takes no option --width (it is an option of the game itself: delve --width ...).", "--width", "600")]
    [InlineData("delve: Unrecognized command or argument 'more'.", "more")]
    [InlineData("delve: --jobs must be a whole number of jobs from 1 to 1024, not '0'.", "--jobs", "0")]
    [InlineData("delve: --players must be a whole number of players from 1 to 10000, not 'all'.", "--players", "all")]
    [InlineData("delve simulate: --heap weighs the heap of one player's runs; leave it out with --players.", "--heap", "--players", "2")]
    [InlineData("delve: --data-dir must name a folder, not ''.", "--data-dir", "")]
    [InlineData("delve: --telemetry-host must be a host name or address with an optional :port, not 'bad host'.", "--telemetry-host", "bad host")]
    [InlineData("delve: --telemetry-host must be a host name or address with an optional :port, not 'host:99999'.", "--telemetry-host", "host:99999")]
    [InlineData("delve: --hand must be pointer, keyboard or gamepad, not 'feet'.", "--hand", "feet")]
    [InlineData("delve: --hand must be pointer, keyboard or gamepad, not '2'.", "--hand", "2")]
    public void ABadCommandLineExitsTwoWithTheUsage(string message, params string[] args)
    {
        var (code, output, error) = Simulate(args);

        Assert.Equal((SimulateCommand.BadOptions, string.Empty), (code, output));
        // The error holds exactly two lines, the reason and then the usage.
        Assert.Equal([message, SimulateCommand.Usage], Lines(error));
        Assert.False(Directory.Exists(home.File("data")));
    }

    /// <summary>A data folder that cannot hold a save is refused before a run is played, not after every run fails to save.</summary>
    [Theory]
    [InlineData("file")]
    [InlineData("pipe")]
    [InlineData("/dev/null")]
    [InlineData("link loop")]
    [InlineData("under a file")]
    public void ADataFolderThatCannotBeOneExitsTwoBeforeAnyRun(string kind)
    {
        if (!OperatingSystem.IsLinux() && kind is "pipe" or "/dev/null")
        {
            return;
        }

        var path = home.File("data");
        // The first part is the path given to --data-dir and the second the reason expected in the
        // message. For "under a file" the option names a folder below a path that is a file, and
        // the message has to point at that file.
        var (shown, what) = kind switch
        {
            "file" => (path, "is a file"),
            "pipe" => (path, "is a named pipe"),
            "/dev/null" => ("/dev/null", "is a device"),
            "link loop" => (path, "is a link that leads nowhere"),
            _ => (Path.Combine(path, "save"), $"cannot be made: {path} is a file"),
        };
        switch (kind)
        {
            case "file" or "under a file":
                File.WriteAllText(path, "not a folder");
                break;
            case "pipe":
                SpecialFiles.Make("pipe", path);
                break;
            case "link loop":
                // Two links that point at each other: following either one never arrives at a file
                // or folder.
                File.CreateSymbolicLink(path, home.File("other"));
                File.CreateSymbolicLink(home.File("other"), path);
                break;
        }

        var (code, output, error) = SpecialFiles.Within(() => Simulate("--runs", "1", "--data-dir", shown));

        Assert.Equal((SimulateCommand.BadOptions, string.Empty), (code, output));
        Assert.Equal([$"delve: --data-dir {shown} {what}, not a folder the game can keep its save in.", SimulateCommand.Usage], Lines(error));
    }

    [Fact]
    public void BadContentExitsOneWithItsProblemsAndTouchesNoSave()
    {
        var content = home.File("content");
        new ContentBuilder().Item(1, eSlotType.Head).WriteTo(content);
        File.Delete(Path.Combine(content, "hero.json"));
        var output = new StringWriter();
        var error = new StringWriter();

        // Run is called directly here because it takes the content folder as an argument, so the
        // broken content can be given without touching the shipped one.
        var code = SimulateCommand.Run(content, 1, false, new StartSettings(home.File("save"), 1) { Environment = Environment }, output, error);

        Assert.Equal((1, string.Empty), (code, output.ToString()));
        Assert.Contains(Path.Combine(content, "hero.json") + ": The file of the hero is missing.", Lines(error.ToString()));
        // The content is checked before the save folder is made, so a refusal leaves no trace of
        // the player.
        Assert.False(Directory.Exists(home.File("save")));
    }

    [Fact]
    public async Task TwoRunsFromAFreshFolderSaveAndPostTheSameProgressAndReplayWithoutTheServer()
    {
        using var server = new LoopbackHttpServer();
        var posts = new List<byte[]>();
        using var listening = new CancellationTokenSource();
        // Collects request bodies in the background while the simulation runs on the test's
        // thread. The list is not locked, so it may only be read once this task has ended.
        var collector = Task.Run(async () =>
        {
            while (!listening.IsCancellationRequested)
            {
                try
                {
                    // The token is not passed on, so cancelling does not interrupt a waiting
                    // receive; closing the server does, and the exceptions caught below then end
                    // the loop quietly.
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
        // The order matters: cancel so that the loop does not start again, dispose the server to
        // end the pending receive, then await the task before the posts are read.
        await listening.CancelAsync();
        server.Dispose();
        await collector;

        Assert.Equal((0, string.Empty), (code, error));
        var lines = Lines(output);
        // Two run lines and one summary.
        Assert.Equal(3, lines.Length);
        Assert.StartsWith("run 1 dungeon=0 result=finished ", lines[0], StringComparison.Ordinal);
        Assert.StartsWith("run 2 dungeon=1 result=", lines[1], StringComparison.Ordinal);
        Assert.Matches(@"^simulate runs=2 finished=\d died=\d hero_level=\d+ coins=\d+ crafted=\d+ sim_s=\d+\.\d wall_ms=\d+$", lines[2]);

        // Saves on leaving home (at the start, and before the second run after crafting) and on
        // coming home after each run; leaving home at the end changes nothing, so it writes nothing.
        var save = SaveFile.Read(File.ReadAllBytes(Path.Combine(data, "saveData.dat"))).Data!;
        // One post goes with each save: at the start, after run 1, on leaving again after
        // crafting, and after run 2.
        Assert.Equal(4, posts.Count);
        Assert.Contains(new SDungeon(0), save.finishedDungeons);
        Assert.Contains($" coins={save.currency.coin} crafted={save.heroes[0].craftedItems.Length} ", lines[2], StringComparison.Ordinal);
        Assert.Contains($" hero_level={save.heroes[0].level} ", lines[2], StringComparison.Ordinal);
        Assert.InRange(save.totalPlayedTime, 1, 2 * 60 * 60);
        // The body is JSON that has been percent-encoded, so it is plain ASCII until it is
        // unescaped.
        var bodies = posts.Select(static p => JsonNode.Parse(Uri.UnescapeDataString(Encoding.ASCII.GetString(p)))!).ToList();
        Assert.All(bodies, b => Assert.Equal(File.ReadAllText(Path.Combine(data, "deviceId")).Trim(), (string?)b["deviceId"]));
        // Posts leave on their own threads and may arrive in any order: the one with the most play is the last.
        var last = bodies.MaxBy(static b => (int)b["data"]!["totalPlayedTime"]!)!;
        // Compared as JSON trees, so spacing and number layout in the post do not matter, only the
        // values.
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(SaveJson.Write(save)), last["data"]), last.ToJsonString());

        // The replay has the same seed but a new folder, since progress from the first save would
        // change the runs. It also has no telemetry host, so equal lines show that posting does
        // not influence the game.
        var replay = Simulate("--runs", "2", "--seed", "4", "--data-dir", home.File("replayed"));
        Assert.Equal(GameLines(output), GameLines(replay.Out));
    }

    [Fact]
    public void AFrameThatThrowsIsLoggedWithItsSceneFrameAndSeedAndThePlayerGetsOneLineAndExitSeventy()
    {
        // A new player goes straight from home into the tutorial: frame 40 is in the run.
        crashTest = "frame:40";
        var data = home.File("played");

        var (code, output, error) = Simulate("--seed", "3", "--data-dir", data);

        var log = Path.Combine(data, LogFile.FileName);
        Assert.Equal((CrashReport.ExitCode, string.Empty), (code, output));
        Assert.Equal([$"delve simulate: the game stopped on an error in the Game scene (frame 40); the details are in {log}"], Lines(error));
        var text = File.ReadAllText(log);
        // The log is expected to end its lines with a bare "\n", while the console text above is
        // split at the platform's line ending.
        Assert.Contains("error: the game stopped on an exception: scene Game, frame 40 (step phase), seed 3\n", text, StringComparison.Ordinal);
        Assert.Contains("Delve.Engine.CrashTestException: DELVE_CRASH_TEST made frame 40 throw.", text, StringComparison.Ordinal);
        // The trace must reach down to the frame that threw. This text pins the method's name and
        // parameter, so renaming either one means changing it here.
        Assert.Contains("at Delve.Engine.FrameDriver.Run(Single deltaTime)", text, StringComparison.Ordinal);
    }

    /// <summary>
    /// Both crashes happen in the Home scene. "home-action" throws inside an action, when the state
    /// may be half changed, so nothing is saved; "frame:5" throws outside one, so the closing save
    /// still goes ahead.
    /// </summary>
    [Theory]
    [InlineData("home-action", "made the game throw at home-action", false)]
    [InlineData("frame:5", "made frame 5 throw", true)]
    public void AnExceptionOutOfAHomeActionHalfDoneSkipsTheClosingSaveAndAnyOtherKeepsIt(string crash, string thrown, bool saved)
    {
        // Coins enough that the player's first move at home is to craft or put something on.
        var data = home.File("played");
        Directory.CreateDirectory(data);
        var save = Path.Combine(data, "saveData.dat");
        // With dungeon 0 finished this is not a new player, who would go straight into the
        // tutorial, so the session stays at home long enough for either crash.
        File.WriteAllBytes(save, SaveFile.Write(new SaveData
        {
            activeDungeonId = 1,
            currency = new SCurrency(5000, 7),
            heroes = [new SHero(0, 1, 0f, [])],
            finishedDungeons = [new SDungeon(0)],
        }));
        // Kept to show, in the unsaved case, that the file is still the same byte for byte.
        var before = File.ReadAllBytes(save);
        crashTest = crash;

        var (code, _, error) = Simulate("--seed", "3", "--data-dir", data);

        Assert.Equal(CrashReport.ExitCode, code);
        Assert.Single(Lines(error));
        Assert.StartsWith("delve simulate: the game stopped on an error in the Home scene ", error, StringComparison.Ordinal);
        // The closing save keeps the file it replaces as the backup.
        Assert.Equal(saved, File.Exists(save + ".bak"));
        var log = File.ReadAllText(Path.Combine(data, LogFile.FileName));
        Assert.Contains(thrown, log, StringComparison.Ordinal);
        // The warning and the save exclude each other: the log names the skipped save exactly when
        // there is no backup.
        Assert.Equal(!saved, log.Contains("warning: The home scene closed in the middle of an action that an error broke off, so its closing save is skipped", StringComparison.Ordinal));
        if (!saved)
        {
            Assert.Equal(before, File.ReadAllBytes(save));
        }
    }

    [Fact]
    public void PlayersOnOneJobOrOnFourPlayTheSameRunsAndTheFirstPlaysTheSeedItself()
    {
        // The folder "table" does not exist yet, so the command has to make it before it can write
        // the CSV.
        var csv = home.File("table/runs.csv");

        var one = Simulate("--players", "3", "--runs", "2", "--seed", "6", "--jobs", "1", "--data-dir", home.File("one"));
        var four = Simulate("--players", "3", "--runs", "2", "--seed", "6", "--jobs", "4", "--data-dir", home.File("four"), "--csv", csv);
        var alone = Simulate("--runs", "2", "--seed", "6", "--data-dir", home.File("alone"));

        Assert.Equal((0, 0, string.Empty, string.Empty), (one.Code, four.Code, one.Err, four.Err));
        // With several jobs the runs may finish in another order, so both outputs are sorted
        // before they are compared.
        Assert.Equal(GameLines(one.Out).Order(), GameLines(four.Out).Order());
        // The last line is the summary; without it, 3 players with 2 runs each leave 6 lines.
        var runs = GameLines(four.Out)[..^1];
        Assert.Equal(6, runs.Length);
        Assert.Matches(@"^simulate players=3 runs=6 finished=\d died=\d median_hero_level=[\d.]+ median_coins=[\d.]+ median_crafted=[\d.]+ sim_s=\d+\.\d$", GameLines(four.Out)[^1]);
        // The first player is the plain simulation of the seed; the others play seeds of their own.
        var first = runs.Where(static l => l.Contains(" player=1 ", StringComparison.Ordinal)).Order().Select(static l => l.Replace(" player=1", string.Empty, StringComparison.Ordinal));
        // Once the player label is taken out, the lines of player 1 must match the simulation
        // without --players, whose own summary is cut off as well.
        Assert.Equal(GameLines(alone.Out)[..^1], first);
        Assert.NotEqual(SimulateCommand.PlayerSeed(6, 2), SimulateCommand.PlayerSeed(6, 3));
        Assert.All(Enumerable.Range(1, 3), p => Assert.True(File.Exists(Path.Combine(home.File("four"), SimulateCommand.PlayerFolder(p), "saveData.dat"))));

        var table = File.ReadAllLines(csv);
        Assert.Equal(RunTable.Header, table[0]);
        // The first three columns are the player, the seed and the run. Rows come in the order of
        // player and run, even though four jobs played them; the slice covers the rows of players
        // 1 and 2.
        Assert.Equal(["1,6,1", "1,6,2", $"2,{SimulateCommand.PlayerSeed(6, 2)},1", $"2,{SimulateCommand.PlayerSeed(6, 2)},2"], table[1..5].Select(static r => string.Join(',', r.Split(',')[..3])));
        // The header and six runs.
        Assert.Equal(7, table.Length);

        // Fresh folders only: a second simulation on the same ones would play on the first one's saves.
        var again = Simulate("--players", "3", "--seed", "6", "--data-dir", home.File("four"));
        // This is exit code 1 and not BadOptions, because the command line itself is valid and
        // only the state of the folder is wrong.
        Assert.Equal(1, again.Code);
        Assert.Contains("holds a save already", again.Err, StringComparison.Ordinal);
    }

    [Fact]
    public void AModInTheDataFolderPlaysAndASaveNamingWhatItAddedLoadsWithOneWarningOnceItIsGone()
    {
        // The mod makes dungeon 1 a floor long and adds a club as cheap as the first weapon, listed after it: the player crafts the later of the two.
        var data = home.File("played");
        // Mods are found in the "mods" folder inside the data folder, so no option on the command
        // line names this one.
        var mod = Path.Combine(data, "mods", "cheap-club");
        Directory.CreateDirectory(Path.Combine(mod, "items"));
        Directory.CreateDirectory(Path.Combine(mod, "dungeons"));
        var shipped = ContentFolder.Default;
        var dungeon = JsonNode.Parse(File.ReadAllText(Path.Combine(shipped, "dungeons", "dungeon1.json")))!;
        // Keeps the first floor and drops the others, which gives the "floors=1/1" checked below.
        dungeon["floors"] = new JsonArray(dungeon["floors"]![0]!.GetValue<int>());
        File.WriteAllText(Path.Combine(mod, "dungeons", "dungeon1.json"), dungeon.ToJsonString());
        var weapons = JsonNode.Parse(File.ReadAllText(Path.Combine(shipped, "items", "weapon.json")))!;
        var club = weapons["items"]![0]!.DeepClone();
        // Except for the id, the club is an exact copy of the first weapon, so it has the same
        // cost and values.
        club["id"] = 950;
        File.WriteAllText(Path.Combine(mod, "items", "club.json"), new JsonObject { ["items"] = new JsonArray(club) }.ToJsonString());
        var inventory = JsonNode.Parse(File.ReadAllText(Path.Combine(shipped, "inventory.json")))!;
        inventory["weapons"]!.AsArray().Insert(1, 950);
        File.WriteAllText(Path.Combine(mod, "inventory.json"), inventory.ToJsonString());

        var modded = Simulate("--runs", "4", "--seed", "3", "--data-dir", data);

        Assert.Equal((0, string.Empty), (modded.Code, modded.Err));
        Assert.Contains(" dungeon=1 result=finished ", modded.Out, StringComparison.Ordinal);
        // Index 1 is the second run, the first one that plays dungeon 1 after the start in dungeon
        // 0.
        Assert.Contains(" floors=1/1 ", Lines(modded.Out)[1], StringComparison.Ordinal);
        var save = SaveFile.Read(File.ReadAllBytes(Path.Combine(data, "saveData.dat"))).Data!;
        // The save must hold the club before the mod is removed; otherwise the second half of the
        // test would have nothing to warn about.
        Assert.Contains(save.heroes[0].craftedItems, static i => i.id == 950);

        Directory.Delete(Path.Combine(data, "mods"), recursive: true);
        // The same data folder is used again without its mods, so the save now names an item that
        // the content lacks. The run must still succeed, with the warning as its only line of
        // error output.
        var plain = Simulate("--runs", "1", "--seed", "3", "--data-dir", data);

        Assert.Equal(0, plain.Code);
        Assert.Equal(["warning: The save names item 950, which the inventory does not have; skipped."], Lines(plain.Err));
    }
}
