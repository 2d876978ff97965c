using System.Text.Json.Serialization.Metadata;
using static Delve.Game.Content.Rules.RuleText;

namespace Delve.Game.Content;

/// <summary>
/// Every typed id of a content set: the keys its kinds define and the references that name them.
/// Keys are checked as they come in; references once every file has been walked.
/// </summary>
internal sealed class ContentReferences(ContentCheck check)
{
    private readonly Dictionary<Type, Dictionary<int, (ContentFile File, string Path)>> keys = [];
    private readonly List<(ContentFile File, string Path, IContentKey Id)> references = [];

    // An id used again is one problem, at its first repetition; later ones only add to its count.
    private readonly Dictionary<(Type Type, int Value), (int Problem, int Uses, IContentKey Id, string FirstPlace)> repeated = [];

    public void Add(ContentFile file, string path, IContentKey id, bool isKey)
    {
        if (!isKey)
        {
            references.Add((file, path, id));
            return;
        }

        if (id.Value < 0)
        {
            check.Report(file, path, $"{Capitalised(id.Kind)} ids must not be negative, but this one is {Number(id.Value)}.");
            return;
        }

        if (!keys.TryGetValue(id.GetType(), out var table))
        {
            keys.Add(id.GetType(), table = []);
        }

        if (!table.TryAdd(id.Value, (file, path)))
        {
            if (repeated.TryGetValue((id.GetType(), id.Value), out var r))
            {
                repeated[(id.GetType(), id.Value)] = r with { Uses = r.Uses + 1 };
                return;
            }

            var first = table[id.Value];
            var place = Place(first.File, first.Path);
            repeated.Add((id.GetType(), id.Value), (check.Problems.Count, 2, id, place));
            check.Report(file, path, Repeated(id, place, 2));
        }
    }

    private static string Repeated(IContentKey id, string firstPlace, int uses)
    {
        var more = uses switch
        {
            2 => string.Empty,
            3 => ", and 1 more time after this",
            _ => $", and {Number(uses - 2)} more times after this",
        };
        return $"The {id.Kind} id {Number(id.Value)} is already used at {firstPlace}{more}; every {id.Kind} needs an id of its own.";
    }

    /// <summary>Whether an entry is known by that id.</summary>
    public bool Has(IContentKey id) => keys.TryGetValue(id.GetType(), out var table) && table.ContainsKey(id.Value);

    /// <summary>Reports every reference that names no key, unless a file that could define it failed to load.</summary>
    public void Resolve(ContentSet set)
    {
        foreach (var (problem, uses, id, place) in repeated.Values)
        {
            if (uses > 2)
            {
                check.Amend(problem, Repeated(id, place, uses));
            }
        }

        var complete = new Dictionary<Type, bool>();
        foreach (var (file, path, id) in references)
        {
            var type = id.GetType();
            if (!complete.TryGetValue(type, out var all))
            {
                all = ContentKinds.All.Where(k => DefinesKeys(k.DataInfo, type, [])).All(set.IsComplete);
                complete.Add(type, all);
            }

            if (all && !Has(id))
            {
                check.Report(file, path, $"There is no {id.Kind} with the id {Number(id.Value)}.");
            }
        }
    }

    private static bool DefinesKeys(JsonTypeInfo info, Type key, HashSet<Type> seen)
    {
        if (!seen.Add(info.Type))
        {
            return false;
        }

        if (info.Kind == JsonTypeInfoKind.Enumerable)
        {
            return DefinesKeys(info.Options.GetTypeInfo(info.ElementType!), key, seen);
        }

        return info.Kind == JsonTypeInfoKind.Object && info.Properties.Any(p =>
            (p.PropertyType == key && p.AttributeProvider?.IsDefined(typeof(KeyAttribute), inherit: false) == true)
            || DefinesKeys(info.Options.GetTypeInfo(p.PropertyType), key, seen));
    }

    private static string Capitalised(string text) => char.ToUpperInvariant(text[0]) + text[1..];
}
