using Delve.Game.Content.Data;

namespace Delve.Game.Content.Rules;

/// <summary>
/// Parts whose parents lead back to themselves are never built (none of them reaches the model's
/// root), so a loop of them is refused: one problem per loop, at the first part of it in the list.
/// </summary>
internal static class ModelPartLoops
{
    public static void Check(ContentFile file, string path, List<ModelPartDto> parts, ContentCheck check)
    {
        // Parents resolve to the first part of a name; the other rules report repeated names.
        var byName = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < parts.Count; i++)
        {
            if (!string.IsNullOrEmpty(parts[i].name))
            {
                byName.TryAdd(parts[i].name, i);
            }
        }

        // 0: not reached yet, 1: on the walk under way, 2: known to end at the root or a dangling name.
        var state = new byte[parts.Count];
        var walk = new List<int>();
        for (var start = 0; start < parts.Count; start++)
        {
            walk.Clear();
            var at = start;
            while (at >= 0 && state[at] == 0)
            {
                state[at] = 1;
                walk.Add(at);
                at = Parent(parts[at], byName);
            }

            if (at >= 0 && state[at] == 1)
            {
                Report(file, path, parts, walk[walk.IndexOf(at)..], check);
            }

            foreach (var done in walk)
            {
                state[done] = 2;
            }
        }
    }

    private static int Parent(ModelPartDto part, Dictionary<string, int> byName) =>
        !string.IsNullOrEmpty(part.parent) && part.parent != part.name && byName.TryGetValue(part.parent, out var parent) ? parent : -1;

    private static void Report(ContentFile file, string path, List<ModelPartDto> parts, List<int> loop, ContentCheck check)
    {
        loop.Sort();
        var names = loop.Select(i => RuleText.Quote(parts[i].name)).ToList();
        var list = names.Count == 1 ? names[0] : string.Join(", ", names[..^1]) + " and " + names[^1];
        check.Report(
            file,
            JsonPaths.Member(JsonPaths.Element(path, loop[0]), "parent"),
            $"The parts {list} hang from one another in a loop, so none of them would be built; let one of them hang from the model's root.");
    }
}
