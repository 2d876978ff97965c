/*
 * Checks `delve save dump`, which turns a binary save into JSON, and `delve save write`, which
 * turns JSON into a binary save. The two Run helpers call the command line with in-memory standard
 * streams: the short one takes text input, the long one takes bytes and also hands back the bytes
 * written to standard output. Most tests start from ReferenceSave and compare with ReferenceJson,
 * which describe the same progress. The rest check that a bad path or bad JSON is refused with one
 * clear message and leaves the files as they were.
 */
using System.Text;
using Delve.Desktop.Cli;
using Delve.Testing;

namespace Delve.Desktop.Tests.Cli;

public class SaveCommandTests
{
    // A save written by the platform's reference serializer (library "Delve.Game.Tests").
    private const string ReferenceSave =
        "AAEAAAD/////AQAAAAAAAAAMAgAAAEdEZWx2ZS5HYW1lLlRlc3RzLCBWZXJzaW9uPTEuMC4wLjAsIEN1bHR1cmU9bmV1dHJhbCwgUHVibGljS2V5VG9rZW49bnVsbAUBAAAACFNhdmVEYXRhBgAAAAxhY3RpdmVIZXJvSWQPYWN0aXZlRHVuZ2VvbklkD3RvdGFsUGxheWVkVGltZQhjdXJyZW5jeQZoZXJvZXMQZmluaXNoZWREdW5nZW9ucwAAAAQEBAgICAlTQ3VycmVuY3kCAAAAB1NIZXJvW10CAAAAClNEdW5nZW9uW10CAAAAAgAAAAAAAAABAAAAXwAAAAX9////CVNDdXJyZW5jeQIAAAAEY29pbgNnZW0AAAgIAgAAAPoAAAAHAAAACQQAAAAJBQAAAAcEAAAAAAEAAAABAAAABAVTSGVybwIAAAAF+v///wVTSGVybwQAAAACaWQFbGV2ZWwCeHAMY3JhZnRlZEl0ZW1zAAAABAgICwdTSXRlbVtdAgAAAAIAAAAAAAAAAgAAAAAASEEJBwAAAAcFAAAAAAEAAAABAAAABAhTRHVuZ2VvbgIAAAAF+P///whTRHVuZ2VvbgEAAAACaWQACAIAAAAAAAAABwcAAAAAAQAAAAIAAAAEBVNJdGVtAgAAAAX3////BVNJdGVtAwAAAAJpZARyYW5rCGVxdWlwcGVkAAAACAgBAgAAAAMAAAAAAAAAAQH2////9////wQAAAABAAAAAAs=";

    /// <summary>
    /// Dump output is compared with this text character by character, so the key order, the lack of
    /// spaces and the number format (12.5, 95) are all part of what is tested.
    /// </summary>
    private const string ReferenceJson =
        """{"activeHeroId":0,"activeDungeonId":1,"totalPlayedTime":95,"currency":{"coin":250,"gem":7},"heroes":[{"id":0,"level":2,"xp":12.5,"craftedItems":[{"id":3,"rank":0,"equipped":true},{"id":4,"rank":1,"equipped":false}]}],"finishedDungeons":[{"id":0}]}""";

    /// <summary>
    /// A null input becomes an empty standard input, which suits commands that read from a file.
    /// </summary>
    private static (int Code, string Out, string Err) Run(string? input, params string[] args) =>
        Run(Encoding.UTF8.GetBytes(input ?? string.Empty), out _, args);

    /// <summary>The real command line, with standard input and output as byte streams and no environment.</summary>
    private static (int Code, string Out, string Err) Run(byte[] input, out byte[] written, params string[] args)
    {
        var stdout = new MemoryStream();
        // The streams are passed as factories, so the command opens one only when it needs it.
        var streams = new StandardStreams(() => new MemoryStream(input), () => stdout);
        var output = new StringWriter();
        var error = new StringWriter();
        // Starting the game throws, so a command line that fell through to the game would fail the
        // test. The environment lookup answers null for each name, which keeps the variables of
        // the machine out of the result.
        var code = DelveCommandLine.Run(args, output, error, (_, _, _, _) => throw new InvalidOperationException("the game must not start"), _ => null, streams);
        // ToArray still works on a MemoryStream that has been closed, so it does not matter
        // whether the command disposed its output.
        written = stdout.ToArray();
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void DumpPrintsAReferenceSaveAsCompactJson()
    {
        using var folder = new TempFolder();
        var file = folder.File("saveData.dat");
        File.WriteAllBytes(file, Convert.FromBase64String(ReferenceSave));

        var (code, output, error) = Run(null, "save", "dump", file);

        Assert.Equal((0, ReferenceJson + Environment.NewLine, string.Empty), (code, output, error));
    }

    [Fact]
    public void WriteThenDumpGivesBackTheSameJsonAndKeepsTheOldFileAsBackup()
    {
        using var folder = new TempFolder();
        var file = folder.File("saveData.dat");
        File.WriteAllBytes(file, Convert.FromBase64String(ReferenceSave));
        // One value differs, so the new file and its backup can be told apart by the coins: 9000
        // in the file, 250 in the backup.
        var changed = ReferenceJson.Replace("\"coin\":250", "\"coin\":9000", StringComparison.Ordinal);

        Assert.Equal(0, Run(changed, "save", "write", file).Code);

        Assert.Equal(changed + Environment.NewLine, Run(null, "save", "dump", file).Out);
        // The backup is dumped rather than merely looked for, which shows that it is a complete
        // save with the old values.
        Assert.Equal(ReferenceJson + Environment.NewLine, Run(null, "save", "dump", file + ".bak").Out);
    }

    [Theory]
    [InlineData("dump", "text", "delve save dump: {0} is not a readable save file (")]
    [InlineData("dump", "empty", "delve save dump: {0} is empty, not a save file.")]
    [InlineData("dump", "missing", "delve save dump: there is no file {0}.")]
    [InlineData("dump", "folder", "delve save dump: {0} is a folder; give the path of a save file in it, such as {0}/saveData.dat.")]
    [InlineData("write", "folder", "delve save write: {0} is a folder; give the path of a save file in it, such as {0}/saveData.dat.")]
    [InlineData("dump", "pipe", "delve save dump: {0} is a named pipe, not a file; to read standard input, give -.")]
    [InlineData("write", "pipe", "delve save write: {0} is a named pipe, not a file; to write to standard output, give -.")]
    [InlineData("write", "device", "delve save write: {0} is a device, not a file; to write to standard output, give -.")]
    public void APathThatIsNoSaveFileGetsASentenceSayingWhatToDo(string verb, string what, string message)
    {
        // The pipe and device rows need Linux; elsewhere they return early and count as passed.
        if (what is "pipe" or "device" && !OperatingSystem.IsLinux())
        {
            return;
        }

        using var folder = new TempFolder();
        var path = folder.File("thing");
        switch (what)
        {
            case "text":
                File.WriteAllText(path, "not a save at all");
                break;
            case "empty":
                File.WriteAllText(path, string.Empty);
                break;
            case "missing":
                break;
            // The words "folder", "pipe" and "device" go to the helper as they stand, so a new row
            // of that sort needs a kind the helper knows.
            default:
                SpecialFiles.Make(what, path);
                break;
        }

        // The JSON on standard input is valid, so a refused write is due to the path alone. A
        // named pipe with nobody at its other end blocks whoever opens it, so the command has to
        // recognise it without opening it.
        var (code, output, error) = SpecialFiles.Within(() => Run(ReferenceJson, "save", verb, path));

        Assert.Equal((1, string.Empty), (code, output));
        Assert.StartsWith(string.Format(null, message, path), error, StringComparison.Ordinal);
        Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The refusal must neither remove what was at the path nor create something where there
        // was nothing.
        Assert.Equal(what != "missing", Path.Exists(path));
    }

    [Fact]
    public void AMinusStandsForStandardInputAndOutput()
    {
        // The save is taken from the raw byte stream, not from the text writer, because it is
        // binary and would not survive a text encoding.
        var (code, _, error) = Run(Encoding.UTF8.GetBytes(ReferenceJson), out var save, "save", "write", "-");
        Assert.Equal((0, string.Empty), (code, error));

        // Feeding those bytes back through standard input closes the circle: JSON to save to JSON,
        // with no file involved.
        var (dumped, json, _) = Run(save, out _, "save", "dump", "-");

        Assert.Equal((0, ReferenceJson + Environment.NewLine), (dumped, json));
    }

    [Fact]
    public void WriteGoesThroughALinkAndTheLinkStays()
    {
        using var folder = new TempFolder();
        var target = folder.File("synced.dat");
        File.WriteAllBytes(target, Convert.FromBase64String(ReferenceSave));
        var link = folder.File("saveData.dat");
        File.CreateSymbolicLink(link, target);
        var changed = ReferenceJson.Replace("\"coin\":250", "\"coin\":9000", StringComparison.Ordinal);

        Assert.Equal(0, Run(changed, "save", "write", link).Code);

        // A write that put a new file in the place of the link would leave LinkTarget null here,
        // and the target would keep its old coins.
        Assert.Equal(target, new FileInfo(link).LinkTarget);
        Assert.Equal(changed + Environment.NewLine, Run(null, "save", "dump", target).Out);
        // The backup lies beside the real file and takes its name from it, not from the link.
        Assert.Equal(ReferenceJson + Environment.NewLine, Run(null, "save", "dump", target + ".bak").Out);
    }

    [Theory]
    [InlineData("{", "not valid JSON")]
    [InlineData("[]", "$ must be an object")]
    [InlineData("""{"activeHeroId":0}""", "missing the key \"activeDungeonId\"")]
    [InlineData("""{"activeHeroId":0,"activeDungeonId":1,"totalPlayedTime":95,"currency":{"coin":250,"gem":7},"heroes":[],"finishedDungeons":[],"cheat":1}""", "unknown key \"cheat\"")]
    [InlineData("""{"activeHeroId":0,"activeDungeonId":1,"totalPlayedTime":95,"currency":{"coin":250,"gem":7},"heroes":[],"finishedDungeons":[],"\ud800":1}""", "unknown key \"\\ud800\"")]
    [InlineData("""{"activeHeroId":0,"activeDungeonId":1,"totalPlayedTime":95,"currency":{"coin":250,"gem":7,"x\udc00y":1},"heroes":[],"finishedDungeons":[]}""", "$.currency has an unknown key \"x\\udc00y\"")]
    [InlineData("""{"activeHeroId":0,"activeHeroId":0,"activeDungeonId":1,"totalPlayedTime":95,"currency":{"coin":250,"gem":7},"heroes":[],"finishedDungeons":[]}""", "$ has the key \"activeHeroId\" twice")]
    [InlineData("""{"activeHeroId":0,"activeDungeonId":1.5,"totalPlayedTime":95,"currency":{"coin":250,"gem":7},"heroes":[],"finishedDungeons":[]}""", "$.activeDungeonId must be a whole number")]
    [InlineData("""{"activeHeroId":0,"activeDungeonId":1,"totalPlayedTime":95,"currency":{"coin":3000000000,"gem":7},"heroes":[],"finishedDungeons":[]}""", "$.currency.coin must be a whole number")]
    [InlineData("""{"activeHeroId":0,"activeDungeonId":1,"totalPlayedTime":95,"currency":{"coin":1,"gem":7},"heroes":[{"id":0,"level":1,"xp":1e39,"craftedItems":[]}],"finishedDungeons":[]}""", "$.heroes[0].xp must be a number")]
    [InlineData("""{"activeHeroId":0,"activeDungeonId":1,"totalPlayedTime":95,"currency":{"coin":1,"gem":7},"heroes":[{"id":0,"level":1,"xp":1,"craftedItems":[{"id":1,"rank":1,"equipped":"yes"}]}],"finishedDungeons":[]}""", "$.heroes[0].craftedItems[0].equipped must be true or false")]
    [InlineData("""{"activeHeroId":0,"activeDungeonId":1,"totalPlayedTime":95,"currency":{"coin":1,"gem":7},"heroes":null,"finishedDungeons":[]}""", "$.heroes must be an array")]
    public void WriteRefusesBadJsonAndTouchesNoFile(string json, string message)
    {
        using var folder = new TempFolder();
        var existing = folder.File("saveData.dat");
        File.WriteAllBytes(existing, Convert.FromBase64String(ReferenceSave));
        var fresh = folder.File("fresh.dat");

        // The same bad JSON goes once over an existing save and once to a new path, because the
        // two could fail at different points.
        var (code, _, error) = Run(json, "save", "write", existing);
        var (freshCode, _, _) = Run(json, "save", "write", fresh);

        Assert.Equal((1, 1), (code, freshCode));
        Assert.Contains(message, error, StringComparison.Ordinal);
        Assert.Equal(Convert.FromBase64String(ReferenceSave), File.ReadAllBytes(existing));
        // The listing shows that no fresh.dat, no backup and no temporary file was left behind.
        Assert.Equal(["saveData.dat"], Directory.GetFiles(folder.Path).Select(Path.GetFileName));
    }

}
