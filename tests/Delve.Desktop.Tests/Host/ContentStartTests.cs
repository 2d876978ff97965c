/*
 * Checks the two steps of loading content for a window: Begin takes the folder, and Install hands
 * the result to a world and tells by its return value whether that worked. Good content is then
 * found through the world's ProgramRun; bad content is reported to the error writer instead.
 */
using Delve.Desktop.Host;
using Delve.Engine;
using Delve.Game.Content;
using Delve.Testing;

namespace Delve.Desktop.Tests.Host;

/// <summary>The content of a window start, read while the window opens.</summary>
public sealed class ContentStartTests
{
    [Fact]
    public void GoodContentBecomesTheWorldsOnceItIsAskedFor()
    {
        using var world = new World(new WorldOptions { LogSink = new MemoryLogSink() });
        var error = new StringWriter();

        Assert.True(ContentStart.Begin(ContentFolder.Default).Install(world, error));

        Assert.Equal(string.Empty, error.ToString());
        var content = ProgramRun.Of(world).Content;
        Assert.NotNull(content);
        Assert.NotEmpty(content.Assets.Dungeons);
    }

    [Fact]
    public void BadContentIsListedOnceAndTheWorldGetsNone()
    {
        using var folder = new TempFolder();
        new ContentBuilder().WriteTo(folder.Path);
        // With one file taken out of the built folder, the report should hold a single problem.
        File.Delete(folder.File("hero.json"));
        using var world = new World(new WorldOptions { LogSink = new MemoryLogSink() });
        var error = new StringWriter();
        var start = ContentStart.Begin(folder.Path);

        Assert.False(start.Install(world, error));
        // Asking again gives the same answer without listing the problems again.
        Assert.False(start.Install(world, error));

        var lines = error.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        // One heading and one problem after two calls of Install; a repeated listing would make it
        // four lines.
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("The game cannot start: its content in ", lines[0], StringComparison.Ordinal);
        Assert.EndsWith("hero.json: The file of the hero is missing.", lines[1], StringComparison.Ordinal);
        Assert.Null(ProgramRun.Of(world).Content);
    }
}
