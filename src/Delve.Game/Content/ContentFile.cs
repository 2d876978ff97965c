namespace Delve.Game.Content;

/// <summary>One loaded content file: its data and where each of its values stands in the text.</summary>
public abstract class ContentFile
{
    private readonly LineMap? lines;
    private readonly IReadOnlyDictionary<string, int>? positions;

    private protected ContentFile(ContentKind kind, string relativePath, LineMap? lines, IReadOnlyDictionary<string, int>? positions)
    {
        Kind = kind;
        RelativePath = relativePath;
        this.lines = lines;
        this.positions = positions;
    }

    public ContentKind Kind { get; }

    /// <summary>The path inside the content folder, with forward slashes (items/head.json).</summary>
    public string RelativePath { get; }

    /// <summary>Line and column of the value at a path, or of its nearest enclosing value; (0, 0) for content made in code.</summary>
    public (int Line, int Column) Locate(string path)
    {
        if (lines is null || positions is null)
        {
            return (0, 0);
        }

        while (true)
        {
            if (positions.TryGetValue(path, out var offset))
            {
                return lines.Locate(offset);
            }

            if (path.Length == 0)
            {
                return (0, 0);
            }

            path = JsonPaths.Parent(path);
        }
    }
}

/// <summary>A content file of one kind, with its data.</summary>
public sealed class ContentFile<T> : ContentFile
    where T : class
{
    internal ContentFile(ContentKind<T> kind, string relativePath, T data, LineMap? lines, IReadOnlyDictionary<string, int>? positions)
        : base(kind, relativePath, lines, positions) => Data = data;

    public T Data { get; }
}

/// <summary>Paths of values inside a file: items[2].baseModifiers[0].value.</summary>
public static class JsonPaths
{
    public static string Member(string parent, string name) => parent.Length == 0 ? name : parent + "." + name;

    public static string Element(string parent, int index) => parent + "[" + index.ToString(System.Globalization.CultureInfo.InvariantCulture) + "]";

    public static string Parent(string path)
    {
        var cut = Math.Max(path.LastIndexOf('.'), path.LastIndexOf('['));
        return cut <= 0 ? string.Empty : path[..cut];
    }
}
