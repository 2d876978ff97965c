/*
 * Runs the save command's dump and write verbs in-process against files in a temporary folder,
 * checking exit codes, printed text and the bytes left on disk. A stored binary save and its JSON
 * form are the two fixed points: dump must turn the first into the second, and write must accept
 * an edited copy of the JSON or refuse a bad one without touching the disk. Run supplies standard
 * input and captures both output streams, while the last test goes through the real command line
 * instead.
 */
using System.CommandLine;
using Delve.Desktop.Cli;
using Delve.Testing;

namespace Delve.Desktop.Tests;

public class SaveCommandTests
{
    // A save written by the platform's reference serializer (library "Delve.Game.Tests").
    private const string ReferenceSave =
        "AAEAAAD/////AQAAAAAAAAAMAgAAAEdEZWx2ZS5HYW1lLlRlc3RzLCBWZXJzaW9uPTEuMC4wLjAsIEN1bHR1cmU9bmV1dHJhbCwgUHVibGljS2V5VG9rZW49bnVsbAUBAAAACFNhdmVEYXRhBgAAAAxhY3RpdmVIZXJvSWQPYWN0aXZlRHVuZ2VvbklkD3RvdGFsUGxheWVkVGltZQhjdXJyZW5jeQZoZXJvZXMQZmluaXNoZWREdW5nZW9ucwAAAAQEBAgICAlTQ3VycmVuY3kCAAAAB1NIZXJvW10CAAAAClNEdW5nZW9uW10CAAAAAgAAAAAAAAABAAAAXwAAAAX9////CVNDdXJyZW5jeQIAAAAEY29pbgNnZW0AAAgIAgAAAPoAAAAHAAAACQQAAAAJBQAAAAcEAAAAAAEAAAABAAAABAVTSGVybwIAAAAF+v///wVTSGVybwQAAAACaWQFbGV2ZWwCeHAMY3JhZnRlZEl0ZW1zAAAABAgICwdTSXRlbVtdAgAAAAIAAAAAAAAAAgAAAAAASEEJBwAAAAcFAAAAAAEAAAABAAAABAhTRHVuZ2VvbgIAAAAF+P///whTRHVuZ2VvbgEAAAACaWQACAIAAAAAAAAABwcAAAAAAQAAAAIAAAAEBVNJdGVtAgAAAAX3////BVNJdGVtAwAAAAJpZARyYW5rCGVxdWlwcGVkAAAACAgBAgAAAAMAAAAAAAAAAQH2////9////wQAAAABAAAAAAs=";

    /// <summary>
    /// Compared as a whole string, so key order, spacing and number format all count. The write
    /// test edits it by replacing "coin":250; if that text stopped matching, Replace would return
    /// the JSON unchanged and the test would pass without proving an edit.
    /// </summary>
    private const string ReferenceJson =
        """{"activeHeroId":0,"activeDungeonId":1,"totalPlayedTime":95,"currency":{"coin":250,"gem":7},"heroes":[{"id":0,"level":2,"xp":12.5,"craftedItems":[{"id":3,"rank":0,"equipped":true},{"id":4,"rank":1,"equipped":false}]}],"finishedDungeons":[{"id":0}]}""";

    /// <summary>
    /// Builds a root holding just the save command, so a test depends on neither the console nor
    /// the rest of the command line. Null input becomes an empty reader, which suits dump calls
    /// that pass no JSON.
    /// </summary>
    private static (int Code, string Out, string Err) Run(string? input, params string[] args)
    {
        var root = new RootCommand();
        root.Subcommands.Add(SaveCommand.Create(() => new StringReader(input ?? string.Empty)));
        var output = new StringWriter();
        var error = new StringWriter();
        var code = root.Parse(args).Invoke(new InvocationConfiguration { Output = output, Error = error });
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void DumpPrintsAReferenceSaveAsCompactJson()
    {
        using var folder = new TempFolder();
        var file = folder.File("saveData.dat");
        File.WriteAllBytes(file, Convert.FromBase64String(ReferenceSave));

        var (code, output, error) = Run(null, "save", "dump", file);

        // Comparing the tuple also demands an empty error stream, so a warning beside correct JSON
        // would fail here.
        Assert.Equal((0, ReferenceJson + Environment.NewLine, string.Empty), (code, output, error));
    }

    [Fact]
    public void WriteThenDumpGivesBackTheSameJsonAndKeepsTheOldFileAsBackup()
    {
        using var folder = new TempFolder();
        var file = folder.File("saveData.dat");
        File.WriteAllBytes(file, Convert.FromBase64String(ReferenceSave));
        var changed = ReferenceJson.Replace("\"coin\":250", "\"coin\":9000", StringComparison.Ordinal);

        Assert.Equal(0, Run(changed, "save", "write", file).Code);

        Assert.Equal(changed + Environment.NewLine, Run(null, "save", "dump", file).Out);
        // The backup is itself a readable save with the earlier contents: the main file now dumps
        // 9000 coins, the .bak still 250.
        Assert.Equal(ReferenceJson + Environment.NewLine, Run(null, "save", "dump", file + ".bak").Out);
    }

    [Theory]
    [InlineData("not a save at all")]
    [InlineData("")]
    public void DumpOfSomethingElseFailsWithAClearMessage(string content)
    {
        using var folder = new TempFolder();
        var file = folder.File("saveData.dat");
        File.WriteAllText(file, content);

        var (code, output, error) = Run(null, "save", "dump", file);

        Assert.Equal(1, code);
        // A failed dump must leave standard output empty, so a script that pipes it never receives
        // partial JSON.
        Assert.Empty(output);
        Assert.Contains("is not a readable save file", error, StringComparison.Ordinal);
    }

    [Fact]
    public void DumpOfAMissingFileFails()
    {
        using var folder = new TempFolder();
        var (code, _, error) = Run(null, "save", "dump", folder.File("none.dat"));

        Assert.Equal(1, code);
        // A file that can't be opened has its own message, distinct from the one for a file that
        // opens but holds no save.
        Assert.Contains("cannot read", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row pairs a bad document with a fragment of the expected error, which for wrong values
    /// includes the path to the culprit. Some values are well-formed JSON that doesn't fit its
    /// field: 3000000000 exceeds 2147483647, the largest 32-bit signed integer, and 1e39 exceeds
    /// the largest float, about 3.4e38. A repeated key is reported as invalid JSON, like the
    /// unclosed brace.
    /// </summary>
    [Theory]
    [InlineData("{", "not valid JSON")]
    [InlineData("[]", "$ must be an object")]
    [InlineData("""{"activeHeroId":0}""", "missing the key \"activeDungeonId\"")]
    [InlineData("""{"activeHeroId":0,"activeDungeonId":1,"totalPlayedTime":95,"currency":{"coin":250,"gem":7},"heroes":[],"finishedDungeons":[],"cheat":1}""", "unknown key \"cheat\"")]
    [InlineData("""{"activeHeroId":0,"activeHeroId":0,"activeDungeonId":1,"totalPlayedTime":95,"currency":{"coin":250,"gem":7},"heroes":[],"finishedDungeons":[]}""", "not valid JSON")]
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

        var (code, _, error) = Run(json, "save", "write", existing);
        // The same input goes to a path with no file yet, since refusing to overwrite doesn't
        // prove that nothing gets created.
        var (freshCode, _, _) = Run(json, "save", "write", fresh);

        Assert.Equal((1, 1), (code, freshCode));
        Assert.Contains(message, error, StringComparison.Ordinal);
        // Raw bytes are compared instead of a dump, so even rewriting the same data in another
        // encoding would be noticed.
        Assert.Equal(Convert.FromBase64String(ReferenceSave), File.ReadAllBytes(existing));
        // The listing must hold the existing save alone, which rules out fresh.dat, a .bak and any
        // leftover temporary file.
        Assert.Equal(["saveData.dat"], Directory.GetFiles(folder.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void TheVerbsAreOnTheRealCommandLine()
    {
        var output = new StringWriter();
        // Run assembles its own root, so the other tests would still pass if the real command line
        // lost the save command; this call would not.
        Assert.Equal(0, DelveCommandLine.Run(["save", "--help"], output, new StringWriter()));
        Assert.Contains("dump", output.ToString(), StringComparison.Ordinal);
        // An option at the root with no verb must exit with 0 too; its output is discarded.
        Assert.Equal(0, DelveCommandLine.Run(["--telemetry-host", "collector.example:7000"], new StringWriter(), new StringWriter()));
    }
}
