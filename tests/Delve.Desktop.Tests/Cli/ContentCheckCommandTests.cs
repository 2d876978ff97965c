/*
 * Checks `delve content check` by running the command line in the test process and reading back
 * its exit code and both text streams. Tests that need broken content write it to a temporary
 * folder, pass the path through Run and compare the printed places and sentences. Two tests also
 * call ContentCheckCommand.CheckAtStartup, which gives its verdict as a bool and its problems to a
 * writer. The shipped content has to be good for the passing cases to hold.
 */
using Delve.Desktop.Cli;
using Delve.Game.Content;
using Delve.Game.Core;
using Delve.Testing;

namespace Delve.Desktop.Tests.Cli;

public class ContentCheckCommandTests
{
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = DelveCommandLine.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void TheShippedContentPassesWithAOneLineSummary()
    {
        var (code, output, _) = Run("content", "check");
        Assert.Equal(0, code);
        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Content is fine: ", line, StringComparison.Ordinal);
    }

    [Fact]
    public void ABrokenFolderListsEveryProblemWithItsPlaceAndFails()
    {
        var dir = Directory.CreateTempSubdirectory("delve-cli-").FullName;
        try
        {
            new ContentBuilder().Item(1, eSlotType.Head).WriteTo(dir);
            // The unknown field is the one problem expected from this file. Its opening quote is
            // the 61st character of the single line, hence "(1,61)" below, so a change to the text
            // before "gems" moves that column.
            File.WriteAllText(Path.Combine(dir, "account.json"), "{\"coin\": -5, \"gem\": 0, \"gameCoin\": 0, \"totalPlayedTime\": 0, \"gems\": 1}");
            File.Delete(Path.Combine(dir, "hero.json"));

            var (code, output, _) = Run("content", "check", dir);

            Assert.Equal(1, code);
            var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            Assert.Equal(
                [
                    Path.Combine(dir, "hero.json") + ": The file of the hero is missing.",
                    Path.Combine(dir, "account.json") + "(1,61): An account has no field 'gems'; its fields are coin, gem, gameCoin and totalPlayedTime.",
                    "2 content problems in " + dir + ".",
                ],
                lines);

            // The startup check has to refuse the same folder, so this runs before the finally
            // block deletes it.
            Assert.False(ContentCheckCommand.CheckAtStartup(dir, TextWriter.Null));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void AnOverlayIsCheckedWithTheShippedContentAndItsProblemsNamedInIt()
    {
        using var mod = new TempFolder();
        Directory.CreateDirectory(mod.File("units"));
        File.WriteAllText(mod.File("units/archer.json"), "{ \"id\": 2,\n  \"name\": }");

        var (code, output, _) = Run("content", "check", "--content", mod.Path);

        Assert.Equal(1, code);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith(mod.File("units/archer.json") + "(2,11): The file is not valid JSON: ", lines[0], StringComparison.Ordinal);
        Assert.EndsWith($"(This is in the overlay {mod.Path} laid over the shipped content.)", lines[0], StringComparison.Ordinal);
        Assert.EndsWith($" with {mod.Path} laid over it.", lines[^1], StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("file", "delve content check: {0} is a file; give the folder that holds the content files (hero.json, items/, ...).")]
    [InlineData("missing", "delve content check: there is no folder {0}.")]
    public void APathThatIsNoFolderSaysSo(string what, string message)
    {
        var dir = Directory.CreateTempSubdirectory("delve-cli-").FullName;
        try
        {
            var path = Path.Combine(dir, "hero.json");
            // In the "missing" case nothing is written, so the path does not exist although its
            // parent folder does.
            if (what == "file")
            {
                File.WriteAllText(path, "{}");
            }

            var (code, output, error) = Run("content", "check", path);

            Assert.Equal((1, string.Empty, string.Format(null, message, path) + Environment.NewLine), (code, output, error));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void TheGameStartsOnlyOnGoodContent()
    {
        var error = new StringWriter();
        Assert.True(ContentCheckCommand.CheckAtStartup(ContentFolder.Default, error));
        Assert.Equal(string.Empty, error.ToString());

        var missing = Path.Combine(Path.GetTempPath(), "delve-no-such-content-" + Guid.NewGuid().ToString("N"));
        // The writer was still empty after the good folder, so the text found in it next can only
        // come from this call.
        Assert.False(ContentCheckCommand.CheckAtStartup(missing, error));
        Assert.Contains("The content folder does not exist.", error.ToString(), StringComparison.Ordinal);
    }
}
