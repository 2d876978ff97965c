/*
 * Checks that equal seeds replay equal draws, that ranges keep their bounds, and that identifiers
 * do not repeat.
 */
namespace Delve.Engine.Tests;

public class RandomTests
{
    [Fact]
    public void OneSeedReplaysTheSameDraws()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        // Mixes float and integer draws, so the two generators must stay in step across both
        // forms.
        for (var i = 0; i < 100; i++)
        {
            Assert.Equal(a.Range(-3f, 3f), b.Range(-3f, 3f));
            Assert.Equal(a.Range(0, 10), b.Range(0, 10));
        }

        Assert.Equal(a.NewId(), b.NewId());
        Assert.NotEqual(a.NewId(), new GameRandom(43).NewId());
    }

    [Fact]
    public void TheThreeFormsKeepTheirRanges()
    {
        var r = new GameRandom(7);
        var ints = new HashSet<int>();
        for (var i = 0; i < 5000; i++)
        {
            var f = r.Range(2f, 4f);
            Assert.InRange(f, 2f, 4f);
            Assert.InRange(r.Value, 0f, 1f);
            // With 5000 draws a missed value is practically impossible, so the set shows both
            // bounds: 3 can occur and 6 cannot.
            ints.Add(r.Range(3, 6));
        }

        Assert.Equal([3, 4, 5], ints.Order());
        // An empty range gives back its lower bound instead of failing.
        Assert.Equal(5, r.Range(5, 5));
        Assert.Equal(1.5f, r.Range(1.5f, 1.5f));
    }

    [Fact]
    public void IdentifiersAreFreshAndMarkedRandom()
    {
        var r = new GameRandom(1);
        var ids = Enumerable.Range(0, 1000).Select(_ => r.NewId()).ToHashSet();
        Assert.Equal(1000, ids.Count);
        Assert.All(ids, id => Assert.Equal(4, id.Version));
    }
}
