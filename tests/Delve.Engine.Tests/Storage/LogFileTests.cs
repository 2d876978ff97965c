/*
 * Checks how a Log shares its entries between a console sink and the file sink that LogFile.Open
 * returns. WriteAlsoTo attaches the file and, given null, detaches it before its lines are read.
 * Opening a file moves the previous run's file aside, and KeepToFile stops warnings and errors
 * from reaching the console while a file is attached.
 */
using Delve.Testing;

namespace Delve.Engine.Tests.Storage;

public class LogFileTests
{
    /// <summary>The file's lines without their leading time (a message's later lines have none).</summary>
    private static IEnumerable<string> Lines(string path) =>
        File.ReadAllLines(path).Select(static l => System.Text.RegularExpressions.Regex.Replace(l, @"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\dZ ", string.Empty));

    [Fact]
    public void EachRunWritesItsWarningsAndErrorsToAFreshFileAndKeepsThePreviousRunsBesideIt()
    {
        using var folder = new TempFolder();
        // This folder is not created here, so Open has to make it.
        var data = folder.File("data");
        var console = new MemoryLogSink();
        var log = new Log(console);
        log.WriteAlsoTo(LogFile.Open(data, "run one", out var problem));
        Assert.Null(problem);
        // Notes go to the console alone, so this text must be missing from the file below.
        log.Info("flie saved... ");
        log.Warning("a mended save");
        // One entry with a line break becomes two lines in the file, and the second has neither
        // time nor level.
        log.Error("two\nlines");
        // Open runs before WriteAlsoTo swaps the sinks, so the first run's file is moved aside
        // while the log still holds its sink.
        log.WriteAlsoTo(LogFile.Open(data, "run two", out _));
        log.Warning("the second run's");
        log.WriteAlsoTo(null);

        Assert.Equal(["run one", "warning: a mended save", "error: two", "lines"], Lines(Path.Combine(data, LogFile.PreviousFileName)));
        Assert.Equal(["run two", "warning: the second run's"], Lines(Path.Combine(data, LogFile.FileName)));
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\dZ run two$", File.ReadLines(Path.Combine(data, LogFile.FileName)).First());
        // The console had every line, notes included.
        Assert.Equal(4, console.Entries.Count);
    }

    [Fact]
    public void AfterACrashWarningsAndErrorsKeepToTheFileWhileNotesStillReachTheConsole()
    {
        using var folder = new TempFolder();
        var console = new MemoryLogSink();
        var log = new Log(console);
        log.WriteAlsoTo(LogFile.Open(folder.Path, "heading", out _));
        // From here the console gets the note alone, and the warning and the error go to the file.
        log.KeepToFile();
        log.Error("the crash");
        log.Warning("the closing save is skipped");
        log.Info("flie saved... ");
        log.WriteAlsoTo(null);

        Assert.Equal([new LogEntry(LogLevel.Info, "flie saved... ")], console.Entries);
        Assert.Equal(["heading", "error: the crash", "warning: the closing save is skipped"], Lines(folder.File(LogFile.FileName)));

        // With no file to keep to, nothing is lost.
        var alone = new Log(console);
        // This log never had a file, so KeepToFile must not silence its console.
        alone.KeepToFile();
        alone.Error("still shown");
        Assert.Contains(new LogEntry(LogLevel.Error, "still shown"), console.Entries);
    }

    [Fact]
    public void SomethingOtherThanAFileInTheWayIsLeftAloneAndThereIsNoLogFile()
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(folder.File(LogFile.FileName));
        File.WriteAllText(folder.File(Path.Combine(LogFile.FileName, "mine.txt")), "the player's");

        // The failure comes back as null plus a sentence for the caller to show, not as an
        // exception.
        Assert.Null(LogFile.Open(folder.Path, "heading", out var problem));
        Assert.Equal($"{folder.File(LogFile.FileName)} is a folder, not a file, so this run keeps no log file.", problem);
        Assert.True(File.Exists(folder.File(Path.Combine(LogFile.FileName, "mine.txt"))));
        // A log file would have been moved to the previous name. The folder must stay where it is,
        // with its contents.
        Assert.False(Directory.Exists(folder.File(LogFile.PreviousFileName)));
    }
}
