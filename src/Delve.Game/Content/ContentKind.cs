using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Delve.Game.Content;

/// <summary>
/// One kind of authored data: where it lives in the content folder (a folder of files or one file),
/// the type its files read into, and the rules its data must keep.
/// </summary>
public abstract class ContentKind
{
    private protected ContentKind(string name, string location, bool isFolder)
    {
        Name = name;
        Location = location;
        IsFolder = isFolder;
    }

    /// <summary>What the kind holds, for messages ("items").</summary>
    public string Name { get; }

    /// <summary>The folder or file name inside the content folder ("items", "hero.json").</summary>
    public string Location { get; }

    public bool IsFolder { get; }

    /// <summary>The serializer's metadata of the type a file of this kind reads into.</summary>
    public abstract JsonTypeInfo DataInfo { get; }

    public override string ToString() => Name;

    internal abstract bool Load(ContentSet set, byte[] bytes, string relativePath, ContentCheck check);

    /// <summary>Holds every file's numbers to their ranges and hands its typed ids to the references.</summary>
    internal abstract void Walk(ContentSet set, ContentReferences references, ContentCheck check);

    internal abstract void Validate(ContentSet set, ContentCheck check);
}

/// <summary>A kind whose files read into <typeparamref name="T"/>.</summary>
public sealed class ContentKind<T> : ContentKind
    where T : class
{
    private readonly JsonTypeInfo<T> typeInfo;
    private readonly Action<ContentSet, IReadOnlyList<ContentFile<T>>, ContentCheck>? rules;

    public ContentKind(
        string name,
        string location,
        bool isFolder,
        JsonTypeInfo<T> typeInfo,
        Action<ContentSet, IReadOnlyList<ContentFile<T>>, ContentCheck>? rules = null)
        : base(name, location, isFolder)
    {
        this.typeInfo = typeInfo ?? throw new ArgumentNullException(nameof(typeInfo));
        this.rules = rules;
    }

    public JsonTypeInfo<T> TypeInfo => typeInfo;

    public override JsonTypeInfo DataInfo => typeInfo;

    /// <summary>A file of this kind made in code (tests): it has data but no place in a text.</summary>
    public ContentFile<T> FromData(string relativePath, T data) =>
        new(this, relativePath, data ?? throw new ArgumentNullException(nameof(data)), null, null);

    public string Serialize(T data) => JsonSerializer.Serialize(data, typeInfo);

    internal override bool Load(ContentSet set, byte[] bytes, string relativePath, ContentCheck check)
    {
        var lines = new LineMap(bytes);
        if (!JsonShapeChecker.Check(bytes, lines, typeInfo, relativePath, check, out var positions))
        {
            return false;
        }

        try
        {
            var data = JsonSerializer.Deserialize(JsonShapeChecker.WithoutSchemaMember(bytes), typeInfo);
            if (data is null)
            {
                check.Report(relativePath, 1, 1, $"The file must hold {JsonShapeChecker.WithArticle(JsonShapeChecker.Describe(typeof(T)))} object, not null.");
                return false;
            }

            set.Add(new ContentFile<T>(this, relativePath, data, lines, positions));
            return true;
        }
        catch (JsonException e)
        {
            // The shape check should have caught it; report what the serializer says rather than lose it.
            var (line, column) = lines.Locate(lines.OffsetOf(e.LineNumber ?? 0, e.BytePositionInLine ?? 0));
            check.Report(relativePath, line, column, e.Message);
            return false;
        }
    }

    internal override void Walk(ContentSet set, ContentReferences references, ContentCheck check)
    {
        foreach (var file in set.Files(this))
        {
            ContentWalk.Check(file, file.Data, typeInfo, references, check);
        }
    }

    internal override void Validate(ContentSet set, ContentCheck check) => rules?.Invoke(set, set.Files(this), check);
}
