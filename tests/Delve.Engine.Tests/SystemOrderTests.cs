/*
 * Checks that a world steps its systems by ascending Order and, where orders are equal, in the
 * order they were added, using probes that write their tags to one shared journal.
 */
using Delve.Testing;

namespace Delve.Engine.Tests;

public class SystemOrderTests
{
    private sealed class Probe(int order, string tag, List<string> journal) : IWorldSystem
    {
        public int Order => order;

        public void Step(World world) => journal.Add(tag);
    }

    [Fact]
    public void SystemsStepByOrderThenByWhenTheyWereAdded()
    {
        using var t = new TestWorld();
        var journal = new List<string>();
        // Added with the highest order first, so plain insertion order would give a different
        // journal.
        t.World.AddSystem(new Probe(SystemOrder.Particles, "particles", journal));
        t.World.AddSystem(new Probe(SystemOrder.Navigation, "after navigation", journal));
        t.World.AddSystem(new Probe(0, "first", journal));
        t.Step();
        Assert.Equal(["first", "after navigation", "particles"], journal);
        Assert.NotNull(t.World.GetSystem<Engine.Navigation.NavSystem>());
    }
}
