/*
 * Checks stage templates in parallel, each into a ContentCheck of its own, and merges the results
 * afterwards. Within a stage, Floor runs first and tells whether the floor pieces are whole enough
 * to test against. Its answer switches the on-floor tests in Points and the whole of Reachable, so
 * a broken floor is reported itself and not once more for each point that stands on it. Points
 * asks whether a position lies on the floor; Reachable then bakes a navigation surface and asks
 * whether a path leads there from the entry. Lists of coordinates are measured before they are
 * turned into vectors.
 */
using System.Numerics;
using Delve.Engine;
using Delve.Engine.Navigation;
using Delve.Game.Content.Data;
using Delve.Game.Core;
using Delve.Game.Run;
using static Delve.Game.Content.Rules.RuleText;

namespace Delve.Game.Content.Rules;

/// <summary>
/// Stage templates: unique ids, a floor to walk on, and every point a run uses (entry, path point,
/// exits, spawn areas, reach points, placed units) on that floor and reachable from the entry.
/// </summary>
internal static class StageRules
{
    /// <summary>How far in from its edge the entry and the exits are tested.</summary>
    private const float EdgeInset = 0.3f;

    public static void Check(ContentSet set, IReadOnlyList<ContentFile<StageDto>> files, ContentCheck check)
    {
        // Each stage bakes a walkable surface of its own, so the stages are checked side by side;
        // their problems join in the files' order.
        var units = PlacedRules.Units(set);
        // One slot for each file: an iteration writes only its own index, so no lock is needed and
        // the order of finishing does not matter. The units lookup is shared by the iterations, so
        // code called from them must only read it.
        var found = new ContentCheck[files.Count];
        Parallel.For(0, files.Count, i =>
        {
            var part = check.Fork();
            Check(files[i], units, part);
            found[i] = part;
        });
        // Parallel.For returns only when its iterations are done, so each slot is filled by now.
        foreach (var part in found)
        {
            check.Take(part);
        }
    }

    private static void Check(ContentFile<StageDto> file, Dictionary<UnitId, UnitDto> units, ContentCheck check)
    {
        var s = file.Data;
        if (string.IsNullOrWhiteSpace(s.name))
        {
            check.Report(file, "name", "'name' must name the stage.");
        }

        var floorOk = Floor(file, s, check);
        Shapes(file, s, check);
        Points(file, s, floorOk, units, check);

        // Baking needs pieces with a full position and size, which only a true result from Floor
        // promises.
        if (floorOk)
        {
            Reachable(file, s, check);
        }
    }

    /// <summary>
    /// False means the floor can't be used for geometry: no pieces, a bad size, or a position
    /// without three numbers. A wrong colour or thickness is reported but leaves the result true.
    /// </summary>
    private static bool Floor(ContentFile file, StageDto s, ContentCheck check)
    {
        if (s.floor.Count == 0)
        {
            check.Report(file, "floor", "A stage needs at least one floor piece to walk on.");
            return false;
        }

        var ok = true;
        for (var i = 0; i < s.floor.Count; i++)
        {
            var piece = s.floor[i];
            var at = JsonPaths.Element("floor", i);
            VisualRules.Vector(file, JsonPaths.Member(at, "position"), piece.position, check);
            VisualRules.Colour(file, JsonPaths.Member(at, "color"), piece.color, check);
            VisualRules.Positive(file, JsonPaths.Member(at, "thickness"), piece.thickness, check);
            // Written as !(v > 0f) so that NaN fails too, which v <= 0f would let through. A size
            // of [4, 0] is reported.
            if (piece.size.Count != 2 || piece.size.Any(static v => !(v > 0f)))
            {
                check.Report(file, JsonPaths.Member(at, "size"), "'size' must hold two sizes above 0 (width along x, length along z).");
                ok = false;
            }

            // Only lowers the result; the position's own problem is left to the vector check
            // above.
            ok &= piece.position.Count == 3;
        }

        return ok;
    }

    private static void Shapes(ContentFile file, StageDto s, ContentCheck check)
    {
        for (var i = 0; i < s.walls.Count; i++)
        {
            var w = s.walls[i];
            var at = JsonPaths.Element("walls", i);
            // Wall ends are flat (x, z) pairs and go through Flat, unlike the three-number
            // positions of pillars and doorways.
            Flat(file, JsonPaths.Member(at, "from"), w.from, check);
            Flat(file, JsonPaths.Member(at, "to"), w.to, check);
            VisualRules.Colour(file, JsonPaths.Member(at, "color"), w.color, check);
        }

        for (var i = 0; i < s.pillars.Count; i++)
        {
            var p = s.pillars[i];
            var at = JsonPaths.Element("pillars", i);
            VisualRules.Vector(file, JsonPaths.Member(at, "position"), p.position, check);
            VisualRules.Colour(file, JsonPaths.Member(at, "color"), p.color, check);
            // The reverse of the rule for other points: a pillar must be off the floor. The count
            // is tested first so that only a full position is turned into a point.
            if (p.position.Count == 3 && StageLayout.OnFloor(s, StageLayout.Point(p.position)))
            {
                check.Report(file, JsonPaths.Member(at, "position"), "This pillar stands on the walkable floor, where units would walk through it; leave a gap in the floor for it.");
            }
        }

        for (var i = 0; i < s.doorways.Count; i++)
        {
            var d = s.doorways[i];
            var at = JsonPaths.Element("doorways", i);
            VisualRules.Vector(file, JsonPaths.Member(at, "position"), d.position, check);
            VisualRules.Colour(file, JsonPaths.Member(at, "color"), d.color, check);
        }

        // Decor is optional, so an empty list is not handed to the model check.
        if (s.decor.Count > 0)
        {
            VisualRules.Model(file, "decor", s.decor, check);
        }

        for (var i = 0; i < s.particles.Count; i++)
        {
            var at = JsonPaths.Element("particles", i);
            VisualRules.Vector(file, JsonPaths.Member(at, "position"), s.particles[i].position, check);
            VisualRules.Particle(file, JsonPaths.Member(at, "particle"), s.particles[i].particle, check);
        }
    }

    private static void Points(ContentFile file, StageDto s, bool floorOk, Dictionary<UnitId, UnitDto> units, ContentCheck check)
    {
        OnFloor("path", s.path, "The path point");
        // The origin lies on the floor's edge, where a test could fall either way, so the point
        // 0.3 further in along z is tested instead.
        if (floorOk && !StageLayout.OnFloor(s, new Vector3(0f, 0f, EdgeInset)))
        {
            check.Report(file, "floor", "The stage's origin, where it joins the stage before it, must lie on its floor.");
        }

        for (var i = 0; i < s.ends.Count; i++)
        {
            var at = JsonPaths.Element("ends", i);
            var e = s.ends[i];
            VisualRules.Vector(file, JsonPaths.Member(at, "position"), e.position, check);
            // The heading points out of the stage, so subtracting it steps back inside: an exit at
            // z = 10 that heads along +z is tested at z = 9.7.
            if (floorOk && e.position.Count == 3 && !StageLayout.OnFloor(s, StageLayout.Point(e.position) - (StageLayout.Heading(e.yaw) * EdgeInset)))
            {
                check.Report(file, JsonPaths.Member(at, "position"), "An exit must lie at the edge of the floor, where the next stage joins it.");
            }
        }

        for (var i = 0; i < s.spawners.Count; i++)
        {
            var a = s.spawners[i];
            var at = JsonPaths.Element("spawners", i);
            VisualRules.Vector(file, JsonPaths.Member(at, "position"), a.position, check);
            // One point off the floor is enough, and the area gets a single problem however many
            // of its points are off.
            if (floorOk && a.position.Count == 3 && SpawnCorners(a).Any(p => !StageLayout.OnFloor(s, p)))
            {
                check.Report(file, at, "The spawn area reaches off the walkable floor; units would appear where nobody can walk.");
            }
        }

        for (var i = 0; i < s.reachPoints.Count; i++)
        {
            var at = JsonPaths.Element("reachPoints", i);
            var r = s.reachPoints[i];
            OnFloor(JsonPaths.Member(at, "position"), r.position, "A reach point");
        }

        // OnFloor is handed over as a callback, so placed units meet the same floor test as the
        // path and the reach points.
        PlacedRules.Check(file, s.placed, units, "by the floor's enemy lines", (path, point) => OnFloor(path, point, "A placed unit"), check);

        // Checks the vector in any case, but the floor only when Floor passed and the point has
        // three numbers.
        void OnFloor(string path, List<float> point, string what)
        {
            VisualRules.Vector(file, path, point, check);
            if (floorOk && point.Count == 3 && !StageLayout.OnFloor(s, StageLayout.Point(point)))
            {
                check.Report(file, path, $"{what} must lie on the stage's floor.");
            }
        }
    }

    /// <summary>The points of a spawn area's edge that must all be on the floor.</summary>
    private static IEnumerable<Vector3> SpawnCorners(SpawnAreaDto a)
    {
        // Needs a position of three numbers; the caller tests that before it enumerates.
        var centre = StageLayout.Point(a.position);
        var turn = StageLayout.Yaw(a.yaw);
        var right = Vector3.Transform(Vector3.UnitX, turn);
        var forward = Vector3.Transform(Vector3.UnitZ, turn);
        yield return centre;
        if (a.spawnerType == eSpawnerType.Circle)
        {
            // A circle looks the same at any yaw, so its four outermost points are taken along the
            // world's axes.
            yield return centre + (Vector3.UnitX * a.radius);
            yield return centre - (Vector3.UnitX * a.radius);
            yield return centre + (Vector3.UnitZ * a.radius);
            yield return centre - (Vector3.UnitZ * a.radius);
        }
        else if (a.spawnerType == eSpawnerType.Rectangle)
        {
            foreach (var sx in new[] { -1f, 1f })
            {
                foreach (var sz in new[] { -1f, 1f })
                {
                    // Width and length are measured from the centre to each side: with width 2 and
                    // length 3 the corners span 4 by 6, turned by the yaw.
                    yield return centre + (right * (sx * a.width)) + (forward * (sz * a.length));
                }
            }
        }
    }

    /// <summary>Bakes the stage's walkable surface and walks from the entry to every point a run goes to.</summary>
    private static void Reachable(ContentFile file, StageDto s, ContentCheck check)
    {
        // Each call has a world of its own, disposed at the end, so stages checked in parallel do
        // not share navigation data.
        using var world = new World(new WorldOptions { LogSink = new MemoryLogSink() });
        // Baked as the run bakes it, or a corridor the check lets through could stop the hero.
        var surface = world.CreateObject("Surface").AddComponent(new NavSurface { CellSize = SceneGenerator.NavCellSize });
        // Must come before the first Test, which queries the surface built here.
        surface.Build(StageLayout.Areas(s));
        // The walk starts 1 unit inside the origin, clear of the floor's edge. The list below is
        // reused by the calls to Test for the path's points.
        var entry = new Vector3(0f, 0f, 1f);
        var corners = new List<Vector3>();
        Test("path", s.path, "the path point");
        for (var i = 0; i < s.ends.Count; i++)
        {
            var e = s.ends[i];
            if (e.position.Count == 3)
            {
                // Passes the heading reversed, so the goal lies 1 unit inside the exit: z = 9 for
                // an exit at z = 10 that heads along +z. The other calls leave 'inward' at zero
                // and aim at the point itself.
                Test(JsonPaths.Element("ends", i), e.position, "this exit", StageLayout.Heading(e.yaw) * -1f);
            }
        }

        for (var i = 0; i < s.spawners.Count; i++)
        {
            Test(JsonPaths.Element("spawners", i), s.spawners[i].position, "this spawn area");
        }

        for (var i = 0; i < s.reachPoints.Count; i++)
        {
            Test(JsonPaths.Element("reachPoints", i), s.reachPoints[i].position, "this reach point");
        }

        // The hero has to walk up to a chest to break it, and its stage ends only then.
        for (var i = 0; i < s.placed.Count; i++)
        {
            Test(JsonPaths.Element("placed", i), s.placed[i].position, "this placed unit");
        }

        void Test(string path, List<float> point, string what, Vector3 inward = default)
        {
            // A point of the wrong length can't be walked to, and its form is a matter for Points,
            // so it is passed over here.
            if (point.Count != 3)
            {
                return;
            }

            var goal = StageLayout.Point(point) + (inward * 1f);
            // Three tests, in an order that matters: the goal must have walkable surface within
            // 1.5 units, a path must be found, and its last corner must lie within 0.5 of that
            // surface point, which rules out a path that stops short. The last corner may be read
            // only once CalculatePath has succeeded.
            if (!world.Navigation.SamplePosition(goal, 1.5f, out var onFloor)
                || !world.Navigation.CalculatePath(entry, onFloor, corners)
                || Vector3.Distance(corners[^1], onFloor) > 0.5f)
            {
                check.Report(file, path, $"Nobody can walk from the stage's entry to {what}: the floor pieces must join with room for a unit to pass.");
            }
        }
    }

    /// <summary>
    /// Accepts exactly two numbers; an empty list is reported as holding 0.
    /// </summary>
    private static void Flat(ContentFile file, string path, List<float> values, ContentCheck check)
    {
        if (values.Count != 2)
        {
            check.Report(file, path, $"'{path}' must hold two numbers (x, z), but holds {Number(values.Count)}.");
        }
    }
}
