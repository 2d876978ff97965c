using Delve.Game.Content.Data;
using static Delve.Game.Content.Rules.RuleText;

namespace Delve.Game.Content.Rules;

/// <summary>
/// Units that bring forth units: none may come back to its own kind through its summons and
/// splits (the stage would never be cleared), one death releases a bounded number of pieces, and
/// a summon calls no faster than a fight can end what it calls.
/// </summary>
internal static class SpawnRules
{
    /// <summary>The most units one death may release, counting the pieces its pieces split into.</summary>
    public const int MaxPiecesOfOneDeath = 32;

    /// <summary>A summon's cooldown must give each unit it calls this long.</summary>
    public const float SecondsPerSummoned = 0.5f;

    public static void Check(IReadOnlyList<ContentFile<UnitDto>> files, Dictionary<int, SpellDto>? spells, ContentCheck check)
    {
        if (spells is null)
        {
            return;
        }

        var index = new Dictionary<int, int>();
        for (var i = 0; i < files.Count; i++)
        {
            index.TryAdd(files[i].Data.id.Value, i);
        }

        var edges = new List<Edge>[files.Count];
        for (var i = 0; i < files.Count; i++)
        {
            edges[i] = Edges(files[i].Data, spells, index);
        }

        var groups = Groups(edges);
        var looping = Loops(files, edges, groups, check);
        Pieces(files, edges, groups, looping, check);
    }

    /// <summary>A summon's pace: what it calls in each cast against the wait between casts.</summary>
    public static void Pace(ContentFile file, SpellDto s, SpawnUnitDto summon, ContentCheck check)
    {
        var needed = summon.unit.max * SecondsPerSummoned;
        if (s.cooldown < needed)
        {
            check.Report(
                file,
                "cooldown",
                $"A summon of up to {Number(summon.unit.max)} units every {Number(s.cooldown)} s brings them faster than a fight can end them; 'cooldown' must be at least {Number(needed)} s (half a second for each unit), or 'spawnUnit.unit.max' lower.");
        }
    }

    /// <summary>Every unit a unit brings forth, with the entry of its file that makes it so.</summary>
    private static List<Edge> Edges(UnitDto u, Dictionary<int, SpellDto> spells, Dictionary<int, int> index)
    {
        var edges = new List<Edge>();
        void Add(SpellId id, string path)
        {
            switch (spells.GetValueOrDefault(id.Value))
            {
                case { kind: eSpellKind.SpawnUnit, spawnUnit: { } summon } when summon.unit.max > 0 && index.TryGetValue(summon.unit.unit.Value, out var to):
                    edges.Add(new Edge(to, "summons", path, Split: false));
                    break;
                case { kind: eSpellKind.SpawnOnDeath, spawnOnDeath: { } split }:
                    foreach (var piece in split.units)
                    {
                        if (index.TryGetValue(piece.Value, out var into))
                        {
                            edges.Add(new Edge(into, "splits into", path, Split: true));
                        }
                    }

                    break;
            }
        }

        for (var i = 0; i < u.spells.Count; i++)
        {
            Add(u.spells[i], JsonPaths.Element("spells", i));
        }

        for (var i = 0; i < u.casters.Count; i++)
        {
            Add(u.casters[i].spell, JsonPaths.Member(JsonPaths.Element("casters", i), "spell"));
        }

        return edges;
    }

    /// <summary>One problem per group of units that bring one another forth; gives back the units in such groups.</summary>
    private static bool[] Loops(IReadOnlyList<ContentFile<UnitDto>> files, List<Edge>[] edges, List<HashSet<int>> groups, ContentCheck check)
    {
        var looping = new bool[files.Count];
        foreach (var group in groups)
        {
            var first = group.Min();
            if (group.Count == 1 && !edges[first].Exists(e => e.To == first))
            {
                continue;
            }

            foreach (var u in group)
            {
                looping[u] = true;
            }

            var way = WayBack(first, group, edges);
            var chain = string.Join(", ", way.Select(e => $"{Escape(files[e.From].Data.name)} {e.Edge.Verb} {Escape(files[e.Edge.To].Data.name)}"));
            check.Report(
                files[first],
                way[0].Edge.Path,
                $"The unit {Quote(files[first].Data.name)} brings forth more of its own kind without end ({chain}), so a stage that holds it could never be cleared.");
        }

        return looping;
    }

    /// <summary>The shortest way from a unit back to itself inside its group.</summary>
    private static List<(int From, Edge Edge)> WayBack(int start, HashSet<int> group, List<Edge>[] edges)
    {
        var came = new Dictionary<int, (int From, Edge Edge)>();
        var queue = new Queue<int>();
        queue.Enqueue(start);
        while (queue.Count > 0)
        {
            var at = queue.Dequeue();
            foreach (var e in edges[at])
            {
                if (!group.Contains(e.To) || (e.To != start && came.ContainsKey(e.To)))
                {
                    continue;
                }

                came[e.To] = (at, e);
                if (e.To == start)
                {
                    var way = new List<(int, Edge)>();
                    var step = start;
                    do
                    {
                        var back = came[step];
                        way.Add(back);
                        step = back.From;
                    }
                    while (step != start);
                    way.Reverse();
                    return way;
                }

                queue.Enqueue(e.To);
            }
        }

        throw new InvalidOperationException("A group of units that bring one another forth has no way back.");
    }

    /// <summary>
    /// The strongly connected groups of the graph (Tarjan's, without recursion), each one after
    /// every group it reaches.
    /// </summary>
    private static List<HashSet<int>> Groups(List<Edge>[] edges)
    {
        var n = edges.Length;
        var order = new int[n];
        var low = new int[n];
        var onStack = new bool[n];
        Array.Fill(order, -1);
        var stack = new Stack<int>();
        var groups = new List<HashSet<int>>();
        var counter = 0;
        var work = new Stack<(int Node, int Next)>();
        for (var root = 0; root < n; root++)
        {
            if (order[root] >= 0)
            {
                continue;
            }

            work.Push((root, 0));
            while (work.Count > 0)
            {
                var (v, next) = work.Pop();
                if (next == 0)
                {
                    order[v] = low[v] = counter++;
                    stack.Push(v);
                    onStack[v] = true;
                }

                if (next < edges[v].Count)
                {
                    work.Push((v, next + 1));
                    var w = edges[v][next].To;
                    if (order[w] < 0)
                    {
                        work.Push((w, 0));
                    }
                    else if (onStack[w])
                    {
                        low[v] = Math.Min(low[v], order[w]);
                    }

                    continue;
                }

                if (low[v] == order[v])
                {
                    var group = new HashSet<int>();
                    int w;
                    do
                    {
                        w = stack.Pop();
                        onStack[w] = false;
                        group.Add(w);
                    }
                    while (w != v);
                    groups.Add(group);
                }

                if (work.Count > 0)
                {
                    var parent = work.Peek().Node;
                    low[parent] = Math.Min(low[parent], low[v]);
                }
            }
        }

        return groups;
    }

    /// <summary>How many units one death releases in all; past the bound, one problem at the unit's split.</summary>
    private static void Pieces(IReadOnlyList<ContentFile<UnitDto>> files, List<Edge>[] edges, List<HashSet<int>> groups, bool[] looping, ContentCheck check)
    {
        // Groups come after all they reach, so every piece is counted before what splits into it.
        var total = new long[files.Count];
        foreach (var group in groups)
        {
            var u = group.First();
            if (looping[u])
            {
                continue;
            }

            long pieces = 0;
            foreach (var e in edges[u])
            {
                if (e.Split && !looping[e.To])
                {
                    pieces = Math.Min(int.MaxValue, pieces + 1 + total[e.To]);
                }
            }

            total[u] = pieces;
            if (pieces > MaxPiecesOfOneDeath)
            {
                check.Report(
                    files[u],
                    edges[u].First(e => e.Split).Path,
                    $"One death of {Quote(files[u].Data.name)} releases {Number((int)pieces)} units in all, counting the pieces its pieces split into; at most {Number(MaxPiecesOfOneDeath)} may come of one death.");
            }
        }
    }

    private readonly record struct Edge(int To, string Verb, string Path, bool Split);
}
