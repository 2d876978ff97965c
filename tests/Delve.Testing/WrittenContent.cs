using Delve.Game.Content;

namespace Delve.Testing;

/// <summary>Content written out as a folder and read back as the game reads it, for tests of the checker.</summary>
public static class WrittenContent
{
    public static IReadOnlyList<ContentProblem> Problems(ContentBuilder content)
    {
        ArgumentNullException.ThrowIfNull(content);
        using var folder = new TempFolder();
        content.WriteTo(folder.Path);
        return ContentLoader.Load(folder.Path).Problems;
    }

    /// <summary>A problem as printed, without its line and column: file: message.</summary>
    public static string Unplaced(ContentProblem problem)
    {
        ArgumentNullException.ThrowIfNull(problem);
        return System.Text.RegularExpressions.Regex.Replace(problem.ToString(), @"\(\d+,\d+\)", string.Empty);
    }
}
