namespace Delve.Game.Content;

/// <summary>Collects every problem found while content loads, so one pass reports them all.</summary>
public sealed class ContentCheck
{
    private readonly List<ContentProblem> problems = [];
    private readonly HashSet<(ContentFile File, string Path)> outOfRange = [];

    public IReadOnlyList<ContentProblem> Problems => problems;

    public bool HasProblems => problems.Count > 0;

    /// <summary>
    /// A problem at a value of a file, named by its path such as items[2].level. A value already
    /// reported outside its range is not reported again: a time far outside its range is not also
    /// a time outside its clip.
    /// </summary>
    public void Report(ContentFile file, string path, string message)
    {
        ArgumentNullException.ThrowIfNull(file);
        if (outOfRange.Contains((file, path)))
        {
            return;
        }

        var (line, column) = file.Locate(path);
        problems.Add(new ContentProblem(file.RelativePath, line, column, message));
    }

    /// <summary>A value outside the range of its field.</summary>
    internal void ReportOutOfRange(ContentFile file, string path, string message)
    {
        Report(file, path, message);
        outOfRange.Add((file, path));
    }

    /// <summary>
    /// A check for part of the work to report into on another thread: it knows the values already
    /// reported outside their range. <see cref="Take(ContentCheck)"/> adds what it found.
    /// </summary>
    public ContentCheck Fork()
    {
        var part = new ContentCheck();
        part.outOfRange.UnionWith(outOfRange);
        return part;
    }

    /// <summary>Adds the problems another check found, after those found here.</summary>
    public void Take(ContentCheck part)
    {
        ArgumentNullException.ThrowIfNull(part);
        problems.AddRange(part.problems);
        outOfRange.UnionWith(part.outOfRange);
    }

    /// <summary>Words a problem already reported anew, when more came to light later (how often a name repeats).</summary>
    internal void Amend(int index, string message) => problems[index] = problems[index] with { Message = message };

    /// <summary>Adds what another check found, each message followed by a note (the units a shared block serves).</summary>
    internal void Take(ContentCheck part, string note)
    {
        ArgumentNullException.ThrowIfNull(part);
        problems.AddRange(part.problems.Select(p => p with { Message = p.Message + note }));
        outOfRange.UnionWith(part.outOfRange);
    }

    /// <summary>A problem of a whole file or folder.</summary>
    public void Report(string relativePath, string message) => problems.Add(new ContentProblem(relativePath, 0, 0, message));

    internal void Report(string relativePath, int line, int column, string message) =>
        problems.Add(new ContentProblem(relativePath, line, column, message));
}
