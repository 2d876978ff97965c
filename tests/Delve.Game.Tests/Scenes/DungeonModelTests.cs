/*
 * Checks how a dungeon's data shapes its model: floor colours run from bottom to top, and the
 * level sets the height and the number of studs. Parts builds a model on a fresh object and
 * returns its shape parts, which the tests compare by colour and position. Keep leaves out the
 * studs, whose fixed colour would upset the comparison, and Strongest reduces a colour to its
 * leading channel so that shading does not matter.
 */
using Delve.Engine;
using Delve.Engine.Rendering;
using Delve.Game.Progress;
using Delve.Game.Run;
using Delve.Game.Scenes;
using Delve.Testing;

namespace Delve.Game.Tests.Scenes;

public class DungeonModelTests
{
    private static readonly FloorData Moss = Floor(new Color(0.1f, 0.3f, 0.1f));
    private static readonly FloorData Ember = Floor(new Color(0.3f, 0.08f, 0.05f));

    [Fact]
    public void AKeepWearsItsFloorsColoursFromTheWayInAtTheBottomToTheDeepestAtTheTop()
    {
        using var t = new TestWorld();
        // The id has no say in the looks any more.
        Assert.Equal(Parts(t, new DungeonData { id = 1, level = 2, floors = [Moss] }), Parts(t, new DungeonData { id = 4, level = 2, floors = [Moss] }));
        Assert.All(Keep(Parts(t, new DungeonData { level = 3, floors = [Moss] })), static p => Assert.True(Strongest(p.Color) == 'G', p.ToString()));

        var both = Keep(Parts(t, new DungeonData { level = 4, floors = [Moss, Ember] }));
        Assert.Equal('G', Strongest(both.MinBy(static p => p.Offset.Y).Color));
        Assert.Equal('R', Strongest(both.MaxBy(static p => p.Offset.Y).Color));
    }

    [Fact]
    public void AHigherLevelStandsTallerAndCarriesAStudForEachLevel()
    {
        using var t = new TestWorld();
        var tops = new List<float>();
        foreach (var level in new[] { 1, 3, 5 })
        {
            var parts = Parts(t, new DungeonData { level = level, floors = [Moss, Ember] });
            Assert.Equal(level, parts.Count(static p => p.Color == DungeonModel.Stud));
            // The top edge is the offset plus half the height, as a part's offset marks its
            // centre.
            tops.Add(parts.Max(static p => p.Offset.Y + (p.Scale.Y / 2f)));
        }

        // Sorted order alone would accept equal heights, so the distinct count makes the growth
        // strict.
        Assert.Equal(tops.Order(), tops);
        Assert.Equal(3, tops.Distinct().Count());
    }

    /// <summary>
    /// Scaling keeps the leading channel: Moss's sky is (0.3, 0.9, 0.3), still green, and Ember's
    /// is (0.9, 0.24, 0.15), still red.
    /// </summary>
    private static FloorData Floor(Color tint) => new()
    {
        cameraBg = Times(tint, 0.2f),
        sky = Times(tint, 3f),
        equator = Times(tint, 2f),
        ground = tint,
        fog = Times(tint, 0.3f),
    };

    private static Color Times(Color c, float k) => new(c.R * k, c.G * k, c.B * k);

    private static List<ShapePart> Parts(TestWorld t, DungeonData data)
    {
        var model = t.World.CreateObject("Model");
        DungeonModel.Build(model, data);
        return [.. model.GetComponent<ShapeRenderer>()!.Parts];
    }

    private static IEnumerable<ShapePart> Keep(List<ShapePart> parts) => parts.Where(static p => p.Color != DungeonModel.Stud);

    /// <summary>
    /// Green must beat both others outright; a tie between red and green counts as red if it
    /// exceeds blue.
    /// </summary>
    private static char Strongest(Color c) => c.G > c.R && c.G > c.B ? 'G' : c.R > c.B ? 'R' : 'B';
}
