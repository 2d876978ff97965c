using Delve.Desktop.Cli;

namespace Delve.Desktop.Tests;

public class CommandLineTests
{
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = DelveCommandLine.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Theory]
    [InlineData("--version")]
    [InlineData("--help")]
    [InlineData("--seed", "12", "--data-dir", "somewhere")]
    public void KnownOptionsSucceed(params string[] args) => Assert.Equal(0, Run(args).Code);

    [Fact]
    public void UnknownOptionsFailWithAMessageNamingThem()
    {
        var (code, _, err) = Run("--bogus");
        Assert.Equal(1, code);
        Assert.Contains("--bogus", err, StringComparison.Ordinal);
    }

    [Fact]
    public void ABadSeedIsRefused() => Assert.Equal(1, Run("--seed", "many").Code);
}
