namespace Delve.Game.Content;

/// <summary>One thing wrong with the content: where it is and what is wrong, in one sentence.</summary>
public sealed record ContentProblem(string File, int Line, int Column, string Message)
{
    /// <summary>file(line,col): message, or file: message when no place in the file applies.</summary>
    public override string ToString() => Line > 0 ? $"{File}({Line},{Column}): {Message}" : $"{File}: {Message}";
}
