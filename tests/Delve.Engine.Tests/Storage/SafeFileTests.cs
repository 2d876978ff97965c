/*
 * Checks that SafeFile replaces a file in one step, keeps the replaced one as a backup and refuses
 * what is not a regular file. Write hands its callback a stream, and the target changes only if
 * the callback returns. Its result is null when all went well, or a note when the backup could not
 * be kept. The tests then inspect the folder for the target, the backup and leftover temporary
 * files, whose names come from BackupPathOf and TempPathOf.
 */
using Delve.Engine.Storage;
using Delve.Testing;

namespace Delve.Engine.Tests.Storage;

public class SafeFileTests
{
    [Fact]
    public void AWriteThatFailsHalfwayLeavesTheOldFileAndNoTemporaryFile()
    {
        using var folder = new TempFolder();
        var path = folder.File("saveData.dat");
        SafeFile.Write(path, s => s.Write("old save"u8));

        var failure = Assert.Throws<IOException>(() => SafeFile.Write(path, s =>
        {
            s.Write("half of a new sa"u8);
            // The flush pushes the partial bytes out before the failure, so a write straight into
            // the target would have damaged it.
            s.Flush();
            throw new IOException("disk full");
        }));

        // The callback's own exception reaches the caller with its message intact.
        Assert.Equal("disk full", failure.Message);
        Assert.Equal("old save", File.ReadAllText(path));
        Assert.False(File.Exists(SafeFile.TempPathOf(path)));
    }

    [Fact]
    public void ReplacingKeepsThePreviousFileAsTheBackup()
    {
        using var folder = new TempFolder();
        // The nested folder does not exist yet, so the first write has to create it.
        var path = Path.Combine(folder.Path, "nested", "saveData.dat");

        SafeFile.Write(path, s => s.Write("first, and longer"u8));
        Assert.False(File.Exists(SafeFile.BackupPathOf(path)));

        // The new text is shorter than the old one (6 bytes against 17), so overwriting in place
        // without cutting the file would leave a tail.
        SafeFile.Write(path, s => s.Write("second"u8));
        Assert.Equal("second", File.ReadAllText(path));
        Assert.Equal("first, and longer", File.ReadAllText(SafeFile.BackupPathOf(path)));

        SafeFile.Write(path, s => s.Write("third"u8));
        // There is one backup, not a history: the third write drops "first, and longer" and keeps
        // "second".
        Assert.Equal("second", File.ReadAllText(SafeFile.BackupPathOf(path)));
        Assert.Equal(["saveData.dat", "saveData.dat.bak"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void ReadingRefusesFilesOverTheCap()
    {
        using var folder = new TempFolder();
        var path = folder.File("big");
        File.WriteAllBytes(path, new byte[101]);

        // The cap is inclusive: 101 bytes pass a cap of 101 and fail one of 100.
        Assert.Equal(101, SafeFile.ReadAll(path, 101).Length);
        Assert.Throws<IOException>(() => SafeFile.ReadAll(path, 100));
    }

    [Fact]
    public void AWriteThroughLinksReplacesTheTargetAndKeepsTheLinks()
    {
        using var folder = new TempFolder();
        var synced = Directory.CreateDirectory(folder.File("synced")).FullName;
        var target = Path.Combine(synced, "saveData.dat");
        File.WriteAllText(target, "old save");
        var inner = folder.File("inner.dat");
        // This link is relative and resolves from its own folder, while the next one is absolute.
        // Together they make a chain of two: saveData.dat to inner.dat to synced/saveData.dat.
        File.CreateSymbolicLink(inner, Path.Combine("synced", "saveData.dat"));
        var link = folder.File("saveData.dat");
        File.CreateSymbolicLink(link, inner);

        SafeFile.Write(link, s => s.Write("new save"u8));

        Assert.Equal(inner, new FileInfo(link).LinkTarget);
        Assert.Equal("new save", File.ReadAllText(target));
        // The backup goes beside the real file, not beside the link, and BackupPathOf follows the
        // links in the same way.
        Assert.Equal("old save", File.ReadAllText(target + ".bak"));
        Assert.Equal(target + ".bak", SafeFile.BackupPathOf(link));
        // GetFiles leaves out the synced folder and lists the two links, so a backup or temporary
        // file made beside them would show up.
        Assert.Equal(["inner.dat", "saveData.dat"], Directory.GetFiles(folder.Path).Select(Path.GetFileName).Order());
    }

    [Theory]
    [MemberData(nameof(SpecialFiles.KindData), MemberType = typeof(SpecialFiles))]
    public void SomethingThatIsNotAFileIsNeitherReplacedNorReadAndNothingWaits(string kind)
    {
        using var folder = new TempFolder();
        var path = folder.File("saveData.dat");
        SpecialFiles.Make(kind, path);
        var link = folder.File("link.dat");
        File.CreateSymbolicLink(link, path);

        // The path is tried directly and through a link, since the check has to look at what the
        // link leads to.
        foreach (var p in new[] { path, link })
        {
            var write = SpecialFiles.Within(() => Record.Exception(() => SafeFile.Write(p, s => s.Write("save"u8))));
            var read = SpecialFiles.Within(() => Record.Exception(() => SafeFile.ReadAll(p, 100)));
            // IsType demands IOException itself, so a subclass such as FileNotFoundException would
            // fail the test.
            Assert.Contains("not a file", Assert.IsType<IOException>(write).Message, StringComparison.Ordinal);
            Assert.Contains("not a file", Assert.IsType<IOException>(read).Message, StringComparison.Ordinal);
        }

        Assert.Equal(path, new FileInfo(link).LinkTarget);
        Assert.Equal(kind == "folder", Directory.Exists(path));
        // Entries are listed instead of files so that folders count too. Nothing may be added or
        // removed.
        Assert.Equal(["link.dat", "saveData.dat"], Directory.GetFileSystemEntries(folder.Path).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void FoldersWhereTheTemporaryFileAndTheBackupGoAreWorkedAround()
    {
        using var folder = new TempFolder();
        var path = folder.File("saveData.dat");
        SafeFile.Write(path, s => s.Write("first"u8));
        Directory.CreateDirectory(SafeFile.TempPathOf(path));
        Directory.CreateDirectory(SafeFile.BackupPathOf(path));

        // Null means nothing to report: the empty folder in the backup's place gave way, and the
        // backup was made under its usual name.
        Assert.Null(SafeFile.Write(path, s => s.Write("second"u8)));
        Assert.Equal("first", File.ReadAllText(SafeFile.BackupPathOf(path)));

        // A backup folder with the player's files in it stays; the save still goes through, and says what it could not keep.
        File.Delete(SafeFile.BackupPathOf(path));
        Directory.CreateDirectory(SafeFile.BackupPathOf(path));
        File.WriteAllText(Path.Combine(SafeFile.BackupPathOf(path), "mine.txt"), "keep me");
        // This time the folder holds a file, so it stays. The write succeeds all the same and
        // returns a note in place of null.
        var note = SafeFile.Write(path, s => s.Write("third"u8));

        Assert.Contains("not kept as a backup", note, StringComparison.Ordinal);
        Assert.Equal("third", File.ReadAllText(path));
        Assert.Equal("keep me", File.ReadAllText(Path.Combine(SafeFile.BackupPathOf(path), "mine.txt")));
        // The folder in the temporary file's place outlives both writes, so another way to write
        // had to be found. The single file counted next shows that this left nothing behind.
        Assert.True(Directory.Exists(SafeFile.TempPathOf(path)));
        Assert.Single(Directory.GetFiles(folder.Path));
    }
}
