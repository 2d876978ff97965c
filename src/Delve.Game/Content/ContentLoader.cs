using Delve.Engine.Storage;

namespace Delve.Game.Content;

/// <summary>The outcome of reading a content folder: the data, and every problem found.</summary>
public sealed record ContentLoadResult(ContentSet Content, IReadOnlyList<ContentProblem> Problems)
{
    public bool Ok => Problems.Count == 0;

    /// <summary>True when the cross-file checks were skipped: the memo knew these very bytes as checked and sound.</summary>
    public bool CheckedBefore { get; init; }
}

/// <summary>
/// Reads a content folder kind by kind, checks each file's shape, then every rule. Content folders
/// laid over it (mods) go file by file: a file at the same place replaces the one below, a new
/// file adds its entries, and the whole is checked as one, each problem named by the file it is in.
/// </summary>
public static class ContentLoader
{
    // Content files are small; anything this big is a mistake, not data.
    private const int MaxFileBytes = 16 * 1024 * 1024;

    public static ContentLoadResult Load(string directory) => Load(directory, []);

    /// <summary>
    /// Reads a content folder with the overlays laid over it in order, the last on top. With a
    /// memo, content whose every byte was checked and found sound before skips the cross-file
    /// checks (the shape of each file is still read and checked), and sound content is remembered.
    /// </summary>
    public static ContentLoadResult Load(string directory, IReadOnlyList<string> overlays, ContentCheckMemo? memo = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        ArgumentNullException.ThrowIfNull(overlays);
        var check = new ContentCheck();
        var set = new ContentSet();
        foreach (var folder in overlays.Prepend(directory))
        {
            if (!Directory.Exists(folder))
            {
                check.Report(folder, folder == directory ? "The content folder does not exist." : "The content folder to lay over the shipped content does not exist.");
            }
        }

        if (check.HasProblems)
        {
            return new ContentLoadResult(set, check.Problems);
        }

        var roots = overlays.Prepend(directory).ToArray();

        // The kinds read their files side by side, each into a set and a check of its own; what
        // they found joins in the kinds' order, so the problems come out as a one-by-one read lists them.
        var kinds = ContentKinds.All;
        var parts = new FileReader[kinds.Count];
        Parallel.For(0, kinds.Count, i =>
        {
            var read = new FileReader(roots, kinds[i], new ContentSet(), new ContentCheck(), new Dictionary<string, int>(StringComparer.Ordinal), memo is null ? null : []);
            if (kinds[i].IsFolder)
            {
                LoadFolder(read);
            }
            else
            {
                LoadSingle(read);
            }

            parts[i] = read;
        });
        var origins = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < kinds.Count; i++)
        {
            set.Take(kinds[i], parts[i].Set);
            check.Take(parts[i].Check);
            foreach (var (file, root) in parts[i].Origins)
            {
                origins[file] = root;
            }
        }

        for (var r = 0; r < roots.Length; r++)
        {
            ReportStrangers(roots[r], check, r, origins);
        }

        // The memo is asked only about content that read without a problem: its key is every byte read.
        var key = memo is not null && !check.HasProblems ? ContentCheckMemo.KeyOf(roots.Length, parts.SelectMany(static p => p.Seen!)) : null;
        if (key is not null && memo!.Holds(key))
        {
            return new ContentLoadResult(set, []) { CheckedBefore = true };
        }

        Validate(set, check);
        if (key is not null && !check.HasProblems)
        {
            memo!.Remember(key);
        }

        return new ContentLoadResult(set, origins.Count == 0 ? check.Problems : [.. check.Problems.Select(p => InOverlay(p, origins, roots))]);
    }

    /// <summary>A problem of a file that came from an overlay, named by its place there and the overlay it is in.</summary>
    private static ContentProblem InOverlay(ContentProblem problem, Dictionary<string, int> origins, string[] roots)
    {
        if (!origins.TryGetValue(problem.File, out var root) || root == 0)
        {
            return problem with { Message = Mentions(problem.Message, origins, roots) };
        }

        var overlay = roots[root];
        return problem with
        {
            File = InFolder(overlay, problem.File),
            Message = $"{Mentions(problem.Message, origins, roots)} (This is in the overlay {overlay}{(roots.Length > 2 ? $", {Ordinal(root)} of {roots.Length - 1}" : string.Empty)} laid over the shipped content.)",
        };
    }

    private static string InFolder(string folder, string relative) =>
        Path.Combine(Path.GetFullPath(folder), relative.TrimEnd('/')) + (relative.EndsWith('/') ? "/" : string.Empty);

    /// <summary>Another file a message names in its place ("already used at items/a.json(3,5)") is named in its overlay too.</summary>
    private static string Mentions(string message, Dictionary<string, int> origins, string[] roots)
    {
        foreach (var (relative, root) in origins)
        {
            if (message.Contains(relative + "(", StringComparison.Ordinal))
            {
                message = message.Replace(relative + "(", InFolder(roots[root], relative) + "(", StringComparison.Ordinal);
            }
        }

        return message;
    }

    private static string Ordinal(int n) => n switch
    {
        1 => "the first",
        2 => "the second",
        3 => "the third",
        _ => $"number {n}",
    };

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

    /// <summary>What one kind's read works with: the folders, where its data and problems go, and what it has seen.</summary>
    private sealed record FileReader(string[] Roots, ContentKind Kind, ContentSet Set, ContentCheck Check, Dictionary<string, int> Origins, List<ContentCheckMemo.FileSeen>? Seen);

    private static void LoadFolder(FileReader read)
    {
        var (roots, kind, set, check, origins) = (read.Roots, read.Kind, read.Set, read.Check, read.Origins);
        // Each file's place in the kind's folder, the topmost folder that has a file there, and the
        // first one that did: a replaced file keeps its place among the shipped ones, and a new one
        // comes after them, so an id it repeats is reported at the newcomer.
        var files = new Dictionary<string, (string Path, int Root, int First)>(StringComparer.Ordinal);
        var found = false;
        for (var r = 0; r < roots.Length; r++)
        {
            var folder = Path.Combine(roots[r], kind.Location);
            if (!Directory.Exists(folder))
            {
                continue;
            }

            found = true;
            foreach (var path in Directory.GetFileSystemEntries(folder).Order(StringComparer.Ordinal))
            {
                var relative = kind.Location + "/" + Path.GetFileName(path);
                if (Directory.Exists(path))
                {
                    Note(origins, relative + "/", r);
                    check.Report(relative + "/", $"The folder of {kind.Name} holds files only; move the files out of this folder.");
                }
                else if (path.EndsWith(".json", StringComparison.Ordinal))
                {
                    files[relative] = (path, r, files.TryGetValue(relative, out var below) ? below.First : r);
                }
                else if (!IsNote(path))
                {
                    Note(origins, relative, r);
                    check.Report(relative, $"Only .json files belong in the folder of {kind.Name}.");
                }
            }
        }

        if (!found)
        {
            check.Report(kind.Location + "/", $"The folder of {kind.Name} is missing.");
            set.MarkBroken(kind);
            return;
        }

        foreach (var (relative, (path, root, _)) in files.OrderBy(static f => f.Value.First).ThenBy(static f => f.Key, StringComparer.Ordinal))
        {
            Note(origins, relative, root);
            LoadFile(read, path, relative, root);
        }
    }

    private static void LoadSingle(FileReader read)
    {
        var (roots, kind, set, check, origins) = (read.Roots, read.Kind, read.Set, read.Check, read.Origins);
        for (var r = roots.Length - 1; r >= 0; r--)
        {
            var path = Path.Combine(roots[r], kind.Location);
            if (File.Exists(path))
            {
                Note(origins, kind.Location, r);
                LoadFile(read, path, kind.Location, r);
                return;
            }
        }

        check.Report(kind.Location, $"The file of the {kind.Name} is missing.");
        set.MarkBroken(kind);
    }

    /// <summary>Which folder a place came from, when an overlay's: its problems are named there.</summary>
    private static void Note(Dictionary<string, int> origins, string relative, int root)
    {
        if (root > 0)
        {
            origins[relative] = root;
        }
        else
        {
            origins.Remove(relative);
        }
    }

    private static void LoadFile(FileReader read, string path, string relative, int root)
    {
        var (kind, set, check) = (read.Kind, read.Set, read.Check);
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
            read.Seen?.Add(new ContentCheckMemo.FileSeen(relative, root, bytes));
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

    private static void ReportStrangers(string root, ContentCheck check, int index, Dictionary<string, int> origins)
    {
        var known = ContentKinds.All.Select(static k => k.Location).ToHashSet(StringComparer.Ordinal);
        foreach (var path in Directory.GetFileSystemEntries(root).Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(path);
            if (known.Contains(name) || (!Directory.Exists(path) && IsNote(path)))
            {
                continue;
            }

            Note(origins, Directory.Exists(path) ? name + "/" : name, index);

            var places = string.Join(", ", ContentKinds.All.Select(static k => k.IsFolder ? k.Location + "/" : k.Location));
            check.Report(Directory.Exists(path) ? name + "/" : name, $"No kind of content is kept here; the known places are {places}.");
        }
    }

    // Notes for authors may sit beside the data.
    private static bool IsNote(string path) => path.EndsWith(".md", StringComparison.OrdinalIgnoreCase);
}
