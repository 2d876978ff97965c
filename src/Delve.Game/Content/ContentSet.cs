namespace Delve.Game.Content;

/// <summary>
/// The authored data of one content folder, read and checked, kind by kind. It holds plain data
/// only, so one set can build the assets of any number of worlds.
/// </summary>
public sealed class ContentSet
{
    private readonly Dictionary<ContentKind, object> files = [];
    private readonly HashSet<ContentKind> broken = [];

    public int FileCount { get; private set; }

    public IReadOnlyList<ContentFile<T>> Files<T>(ContentKind<T> kind)
        where T : class => files.TryGetValue(kind, out var list) ? (List<ContentFile<T>>)list : [];

    /// <summary>The one file of a single-file kind, or none.</summary>
    public ContentFile<T>? Single<T>(ContentKind<T> kind)
        where T : class
    {
        var list = Files(kind);
        return list.Count > 0 ? list[0] : null;
    }

    /// <summary>False when a file of the kind failed to load: rules looking into it then stay quiet.</summary>
    public bool IsComplete(ContentKind kind) => !broken.Contains(kind);

    public void Add<T>(ContentFile<T> file)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(file);
        var kind = (ContentKind<T>)file.Kind;
        if (!files.TryGetValue(kind, out var list))
        {
            list = new List<ContentFile<T>>();
            files.Add(kind, list);
        }

        ((List<ContentFile<T>>)list).Add(file);
        FileCount++;
    }

    internal void MarkBroken(ContentKind kind) => broken.Add(kind);

    /// <summary>Moves the files of a kind, and whether they all loaded, from a set that read only that kind.</summary>
    internal void Take(ContentKind kind, ContentSet part)
    {
        if (part.files.Remove(kind, out var list))
        {
            files.Add(kind, list);
            FileCount += part.FileCount;
        }

        if (part.broken.Contains(kind))
        {
            broken.Add(kind);
        }
    }
}
