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
            s.Flush();
            throw new IOException("disk full");
        }));

        Assert.Equal("disk full", failure.Message);
        Assert.Equal("old save", File.ReadAllText(path));
        Assert.False(File.Exists(SafeFile.TempPathOf(path)));
    }

    [Fact]
    public void ReplacingKeepsThePreviousFileAsTheBackup()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "nested", "saveData.dat");

        SafeFile.Write(path, s => s.Write("first, and longer"u8));
        Assert.False(File.Exists(SafeFile.BackupPathOf(path)));

        SafeFile.Write(path, s => s.Write("second"u8));
        Assert.Equal("second", File.ReadAllText(path));
        Assert.Equal("first, and longer", File.ReadAllText(SafeFile.BackupPathOf(path)));

        SafeFile.Write(path, s => s.Write("third"u8));
        Assert.Equal("second", File.ReadAllText(SafeFile.BackupPathOf(path)));
        Assert.Equal(["saveData.dat", "saveData.dat.bak"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void ReadingRefusesFilesOverTheCap()
    {
        using var folder = new TempFolder();
        var path = folder.File("big");
        File.WriteAllBytes(path, new byte[101]);

        Assert.Equal(101, SafeFile.ReadAll(path, 101).Length);
        Assert.Throws<IOException>(() => SafeFile.ReadAll(path, 100));
    }
}
