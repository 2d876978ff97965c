/*
 * Runs `delve items sheet` through the command line and checks the text it prints. With --item it
 * prints the sheet of one item for the trial rarity, level and rank; without options it prints a
 * table of the shipped items. The expected costs and counts come from the shipped content, so a
 * change of balance there shows up here.
 */
using Delve.Desktop.Cli;

namespace Delve.Desktop.Tests.Cli;

public class ItemsCommandTests
{
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = DelveCommandLine.Run(["items", "sheet", .. args], output, error, (_, _, _, _) => 0);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void TheSheetOfOneItemPrintsItsLinesForTheTrialValues()
    {
        var (code, output, _) = Run("--item", "105", "--rarity", "Common", "--level", "10", "--rank", "0");
        Assert.Equal(0, code);
        Assert.Equal(["id : 105", "rarity : Common", "level : 10", "rank : 0", "craft : 800", "upgrade : 108"], output.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        // A rarity can be given by number as well as by name, and --rank can be left out. The
        // larger cost is printed in the short form with a K, where 800 above is printed in full.
        Assert.Contains("craft : 3.20 K", Run("--item", "105", "--rarity", "4", "--level", "10").Out, StringComparison.Ordinal);
    }

    [Fact]
    public void WithoutTrialValuesEveryShippedItemIsListedWithItsCosts()
    {
        var (code, output, _) = Run();
        Assert.Equal(0, code);
        var lines = output.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(65, lines.Length);
        // A Common item of level 2: craft 459, then ten upgrade costs, rank 0 to 9.
        var line = Assert.Single(lines, l => l.StartsWith("101 ", StringComparison.Ordinal)).Split(' ', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(["101", "Head", "Common", "2", "459"], line[..5]);
        // Five leading columns and ten upgrade costs make fifteen fields.
        Assert.Equal(10, line.Length - 5);
    }

    /// <summary>
    /// Being a number is not enough for a rarity: 4 is taken in the sheet test, but 7 is refused
    /// with the same sentence as an unknown name.
    /// </summary>
    [Theory]
    [InlineData("there is no item with the id 99999", "--item", "99999")]
    [InlineData("'Shiny' is not a rarity", "--item", "105", "--rarity", "Shiny")]
    [InlineData("'7' is not a rarity", "--item", "105", "--rarity", "7")]
    [InlineData("--level must be 0 or more", "--item", "105", "--level", "-2")]
    [InlineData("--item must be an item id, a whole number from 0, not 'abc'", "--item", "abc")]
    [InlineData("name it with --item", "--rank", "3")]
    public void BadValuesExitOneWithAClearMessage(string message, params string[] args)
    {
        var (code, _, error) = Run(args);
        Assert.Equal(1, code);
        Assert.Contains(message, error, StringComparison.Ordinal);
    }
}
