namespace Delve.Game.Content;

/// <summary>One thing wrong with the content: where it is and what is wrong, in one sentence.</summary>
public sealed record ContentProblem(string File, int Line, int Column, string Message)
{
    /// <summary>file(line,col): message, or file: message when no place in the file applies; always one line.</summary>
    public override string ToString() => Line > 0 ? $"{OneLine(File)}({Line},{Column}): {OneLine(Message)}" : $"{OneLine(File)}: {OneLine(Message)}";

    // A file may be named with a line break; each problem still stays on a line of its own.
    private static string OneLine(string text) =>
        text.AsSpan().IndexOfAny("\r\n\u0085\u2028\u2029") < 0
            ? text
            : text.Replace("\r", "\\r", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal)
                .Replace("\u0085", "\\u0085", StringComparison.Ordinal).Replace("\u2028", "\\u2028", StringComparison.Ordinal).Replace("\u2029", "\\u2029", StringComparison.Ordinal);
}
