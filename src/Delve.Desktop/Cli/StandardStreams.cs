namespace Delve.Desktop.Cli;

/// <summary>What "-" means for a file argument: standard input to read, standard output to write.</summary>
public sealed record StandardStreams(Func<Stream> Input, Func<Stream> Output)
{
    public static StandardStreams Console { get; } = new(System.Console.OpenStandardInput, System.Console.OpenStandardOutput);
}
