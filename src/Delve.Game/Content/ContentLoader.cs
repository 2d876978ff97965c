using Delve.Engine.Storage;

namespace Delve.Game.Content;

/// <summary>The outcome of reading a content folder: the data, and every problem found.</summary>
public sealed record ContentLoadResult(ContentSet Content, IReadOnlyList<ContentProblem> Problems)
{
    public bool Ok => Problems.Count == 0;
}

/// <summary>Reads a content folder kind by kind, checks each file's shape, then every rule.</summary>
public static class ContentLoader
{
    // Content files are small; anything this big is a mistake, not data.
    private const int MaxFileBytes = 16 * 1024 * 1024;

    public static ContentLoadResult Load(string directory)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        var check = new ContentCheck();
        var set = new ContentSet();
        if (!Directory.Exists(directory))
        {
            check.Report(directory, "The content folder does not exist.");
            return new ContentLoadResult(set, check.Problems);
        }

        // The kinds read their files side by side, each into a set and a check of its own; what
        // they found joins in the kinds' order, so the problems come out as a one-by-one read lists them.
        var kinds = ContentKinds.All;
        var parts = new (ContentSet Set, ContentCheck Check)[kinds.Count];
        Parallel.For(0, kinds.Count, i =>
        {
            var part = (Set: new ContentSet(), Check: new ContentCheck());
            if (kinds[i].IsFolder)
            {
                LoadFolder(directory, kinds[i], part.Set, part.Check);
            }
            else
            {
                LoadSingle(directory, kinds[i], part.Set, part.Check);
            }

            parts[i] = part;
        });
        for (var i = 0; i < kinds.Count; i++)
        {
            set.Take(kinds[i], parts[i].Set);
            check.Take(parts[i].Check);
        }

        ReportStrangers(directory, check);
        Validate(set, check);
        return new ContentLoadResult(set, check.Problems);
    }

    /// <summary>
    /// Checks a set, for content read from files or made in code: every number against its range,
    /// every id against the others and every reference against the ids, then every kind's rules.
    /// </summary>
    public static void Validate(ContentSet set, ContentCheck check)
    {
        ArgumentNullException.ThrowIfNull(set);
        ArgumentNullException.ThrowIfNull(check);
        var references = new ContentReferences(check);
        foreach (var kind in ContentKinds.All)
        {
            kind.Walk(set, references, check);
        }

        references.Resolve(set);

        // Each kind's rules only read the set: they run side by side, and their problems join in
        // the kinds' order.
        var kinds = ContentKinds.All;
        var parts = kinds.Select(_ => check.Fork()).ToArray();
        Parallel.For(0, kinds.Count, i => kinds[i].Validate(set, parts[i]));
        foreach (var part in parts)
        {
            check.Take(part);
        }
    }

    private static void LoadFolder(string root, ContentKind kind, ContentSet set, ContentCheck check)
    {
        var folder = Path.Combine(root, kind.Location);
        if (!Directory.Exists(folder))
        {
            check.Report(kind.Location + "/", $"The folder of {kind.Name} is missing.");
            set.MarkBroken(kind);
            return;
        }

        foreach (var path in Directory.GetFileSystemEntries(folder).Order(StringComparer.Ordinal))
        {
            var relative = kind.Location + "/" + Path.GetFileName(path);
            if (Directory.Exists(path))
            {
                check.Report(relative + "/", $"The folder of {kind.Name} holds files only; move the files out of this folder.");
            }
            else if (path.EndsWith(".json", StringComparison.Ordinal))
            {
                LoadFile(path, relative, kind, set, check);
            }
            else if (!IsNote(path))
            {
                check.Report(relative, $"Only .json files belong in the folder of {kind.Name}.");
            }
        }
    }

    private static void LoadSingle(string root, ContentKind kind, ContentSet set, ContentCheck check)
    {
        var path = Path.Combine(root, kind.Location);
        if (!File.Exists(path))
        {
            check.Report(kind.Location, $"The file of the {kind.Name} is missing.");
            set.MarkBroken(kind);
            return;
        }

        LoadFile(path, kind.Location, kind, set, check);
    }

    private static void LoadFile(string path, string relative, ContentKind kind, ContentSet set, ContentCheck check)
    {
        byte[] bytes;
        try
        {
            // Looked at before it is opened: a named pipe waits for a writer forever, and a
            // device such as /dev/zero never ends.
            var fileKind = FileKinds.Of(path);
            if (fileKind != FileKind.Regular)
            {
                check.Report(relative, $"The file is {FileKinds.Describe(fileKind)}, not a regular file; content must be plain files.");
                set.MarkBroken(kind);
                return;
            }

            if (new FileInfo(path).Length > MaxFileBytes)
            {
                check.Report(relative, "The file is larger than 16 MB, far more than any content file needs.");
                set.MarkBroken(kind);
                return;
            }

            bytes = SafeFile.ReadAll(path, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            check.Report(relative, "The file cannot be read: " + e.Message);
            set.MarkBroken(kind);
            return;
        }

        // A byte-order mark is allowed at the start, and only there.
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF)
        {
            bytes = bytes[3..];
        }

        if (!kind.Load(set, bytes, relative, check))
        {
            set.MarkBroken(kind);
        }
    }

    private static void ReportStrangers(string root, ContentCheck check)
    {
        var known = ContentKinds.All.Select(static k => k.Location).ToHashSet(StringComparer.Ordinal);
        foreach (var path in Directory.GetFileSystemEntries(root).Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(path);
            if (known.Contains(name) || (!Directory.Exists(path) && IsNote(path)))
            {
                continue;
            }

            var places = string.Join(", ", ContentKinds.All.Select(static k => k.IsFolder ? k.Location + "/" : k.Location));
            check.Report(Directory.Exists(path) ? name + "/" : name, $"No kind of content is kept here; the known places are {places}.");
        }
    }

    // Notes for authors may sit beside the data.
    private static bool IsNote(string path) => path.EndsWith(".md", StringComparison.OrdinalIgnoreCase);
}
