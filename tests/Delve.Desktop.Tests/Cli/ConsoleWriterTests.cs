using Delve.Desktop.Cli;

namespace Delve.Desktop.Tests.Cli;

public sealed class ConsoleWriterTests
{
    /// <summary>The console is made at the first write, once, and every kind of write reaches it in order.</summary>
    [Fact]
    public void TheConsoleIsMadeAtTheFirstWriteAndGetsEverything()
    {
        var made = 0;
        var console = new StringWriter { NewLine = "\n" };
        var writer = new ConsoleWriter(() =>
        {
            made++;
            return console;
        });
        Assert.Equal(0, made);

        writer.Write('a');
        writer.Write("bc");
        writer.Write(['d', 'e', 'f'], 1, 2);
        writer.Write(12);
        writer.WriteLine("g");
        writer.WriteLine();
        writer.Flush();

        Assert.Equal(1, made);
        Assert.Equal("abcef12g\n\n", console.ToString());
    }
}
