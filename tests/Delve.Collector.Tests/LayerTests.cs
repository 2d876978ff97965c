/*
 * Walks the assembly references outward from the collector's own assembly and checks the names it
 * meets. Names that start with Delve, and delve-collect, are loaded and followed; others are noted
 * but not opened.
 */
using System.Reflection;

namespace Delve.Collector.Tests;

/// <summary>The server stands on the game's records and checks, never on the window.</summary>
public sealed class LayerTests
{
    [Fact]
    public void TheServerReachesNeitherTheWindowNorRaylib()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var waiting = new Queue<AssemblyName>([typeof(CollectorServer).Assembly.GetName()]);
        while (waiting.TryDequeue(out var name))
        {
            if (!seen.Add(name.Name!) || !name.Name!.StartsWith("Delve", StringComparison.Ordinal) && name.Name != "delve-collect")
            {
                continue;
            }

            foreach (var reference in Assembly.Load(name).GetReferencedAssemblies())
            {
                waiting.Enqueue(reference);
            }
        }

        // Shows that the walk went beyond its starting point, since the two absence checks would
        // also pass on a nearly empty set.
        Assert.Contains("Delve.Game", seen);
        Assert.DoesNotContain("delve", seen);
        Assert.DoesNotContain(seen, static n => n.StartsWith("Raylib", StringComparison.Ordinal));
    }
}
