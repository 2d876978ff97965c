using System.Text;

namespace Delve.Desktop.Cli;

/// <summary>
/// Standard output or error, made on first use. Making the console reads the terminal's settings
/// and loads the globalisation library: a game start need not wait for that on its way to the
/// window, and <see cref="Prepare"/> has it made on another thread meanwhile.
/// </summary>
public sealed class ConsoleWriter(Func<TextWriter> console) : TextWriter
{
    private TextWriter? target;

    public override Encoding Encoding => Target.Encoding;

    private TextWriter Target => target ??= console();

    /// <summary>Makes the console on a background thread, so that its first use finds it made.</summary>
    public static void Prepare() =>
        new Thread(static () =>
        {
            _ = Console.Out;
            _ = Console.Error;
        })
        {
            IsBackground = true,
            Name = "Console",
        }.Start();

    public override void Write(char value) => Target.Write(value);

    public override void Write(string? value) => Target.Write(value);

    public override void Write(char[] buffer, int index, int count) => Target.Write(buffer, index, count);

    public override void Write(ReadOnlySpan<char> buffer) => Target.Write(buffer);

    public override void WriteLine() => Target.WriteLine();

    public override void WriteLine(string? value) => Target.WriteLine(value);

    public override void Flush() => Target.Flush();
}
