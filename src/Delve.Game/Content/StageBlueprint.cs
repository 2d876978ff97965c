/*
 * Turns an authored stage into ready positions, turns and shapes once, then stamps out copies from
 * them. The constructor does the conversion through `StageLayout`, `StageShapes` and
 * `TemplateParts`; `Build` creates the objects under a given root and fills in its `Stage`
 * component. The fields are readonly and `Build` does not write to their arrays, so it can be
 * called again for another root. Positions are kept in the stage's own space.
 */
using System.Globalization;
using System.Numerics;
using Delve.Engine;
using Delve.Engine.Navigation;
using Delve.Engine.Rendering;
using Delve.Game.Content.Data;
using Delve.Game.Run;
using Delve.Game.Units;

namespace Delve.Game.Content;

/// <summary>
/// An authored stage worked out once, when its template is made: every copy has the same floor
/// pieces, shapes, markers and props in the same places, so building one only makes its objects,
/// in the order the authored lists give.
/// </summary>
internal sealed class StageBlueprint
{
    /// <summary>
    /// Runs parallel to `pieceSizes`: both come from `s.floor` in the same order, and `Build` reads
    /// them with one index.
    /// </summary>
    private readonly Marker[] pieces;
    private readonly Vector2[] pieceSizes;
    private readonly ShapePart[] structure;
    /// <summary>
    /// Null when the stage has no decor, in which case `Build` makes no decor object.
    /// </summary>
    private readonly ModelParts? decor;
    private readonly (Vector3 Position, ParticleLook Look)[] glows;
    private readonly Marker path;
    private readonly Marker[] ends;
    /// <summary>
    /// The area is kept beside its marker because `Build` reads its type, radius, width and length
    /// for every copy.
    /// </summary>
    private readonly (Marker At, SpawnAreaDto Area)[] spawners;
    private readonly (Marker At, eReachPointKind Kind, int Range)[] reachPoints;
    private readonly (Template<Unit> Template, Vector3 Position, Quaternion Turn)[] placed;

    public StageBlueprint(StageDto s, IEnumerable<(Template<Unit> Template, List<float> Position, float Yaw)> placed)
    {
        pieces = [.. s.floor.Select(static (p, i) => new Marker("Piece" + i.ToString(CultureInfo.InvariantCulture), StageLayout.Point(p.position), StageLayout.Yaw(p.yaw)))];
        pieceSizes = [.. s.floor.Select(static p => StageLayout.Size(p.size))];
        var parts = new List<ShapePart>();
        foreach (var piece in s.floor)
        {
            var size = StageLayout.Size(piece.size);
            // The box is lowered by half its thickness so that its top lies at the authored
            // height: at y 0 with thickness 0.4 the centre is at -0.2 and the top at 0. The second
            // number of the size runs along z.
            parts.Add(new ShapePart(ShapeKind.Box, TemplateParts.Colour(piece.color), StageLayout.Point(piece.position) - new Vector3(0f, piece.thickness / 2f, 0f), StageLayout.Yaw(piece.yaw), new Vector3(size.X, piece.thickness, size.Y)));
        }

        // These append to the same list, so the floor boxes come first in `structure`, then walls,
        // pillars and doorways.
        StageShapes.Walls(parts, s.walls);
        StageShapes.Pillars(parts, s.pillars);
        StageShapes.Doorways(parts, s.doorways);
        structure = [.. parts];
        decor = s.decor.Count > 0 ? ModelParts.From(s.decor) : null;
        glows = [.. s.particles.Select(static p => (StageLayout.Point(p.position), ParticleLook.From(p.particle)))];
        path = new Marker("Path", StageLayout.Point(s.path), StageLayout.Yaw(0f));
        ends = [.. s.ends.Select(static (e, i) => new Marker("End" + i.ToString(CultureInfo.InvariantCulture), StageLayout.Point(e.position), StageLayout.Yaw(e.yaw)))];
        spawners = [.. s.spawners.Select(static a => (new Marker("SpawnArea", StageLayout.Point(a.position), StageLayout.Yaw(a.yaw)), a))];
        reachPoints = [.. s.reachPoints.Select(static r => (new Marker(r.kind.ToString(), StageLayout.Point(r.position), StageLayout.Yaw(0f)), r.kind, r.range))];
        // `this.` is needed because the parameter has the field's name. The sequence is read to
        // its end here, so `Build` does not run it again.
        this.placed = [.. placed.Select(static p => (p.Template, StageLayout.Point(p.Position), StageLayout.Yaw(p.Yaw)))];
    }

    public void Build(GameObject root)
    {
        var world = root.World;
        // The component is added before its path, ends and spawners exist; they are assigned
        // further down, so nothing that runs while it is being added can count on them.
        var stage = root.AddComponent<Stage>();
        var shapes = world.CreateObject(GameContent.StructureName, root.Transform).AddComponent<ShapeRenderer>();
        var floor = world.CreateObject(GameContent.FloorName, root.Transform);
        for (var i = 0; i < pieces.Length; i++)
        {
            // The size is set before the component is added, so `NavArea` never joins the object
            // without it. The spawn areas below are made the same way.
            Child(floor.Transform, pieces[i]).GameObject.AddComponent(new NavArea { Size = pieceSizes[i] });
        }

        shapes.Add(structure);
        // Walls, pillars and décor give way when they stand between the camera and the fight.
        shapes.GameObject.AddComponent<Occluder>();
        if (decor is not null)
        {
            var decorRoot = world.CreateObject("Decor", root.Transform);
            decor.Build(decorRoot);
            decorRoot.AddComponent<Occluder>();
        }

        foreach (var (position, look) in glows)
        {
            var glow = world.CreateObject("Glow", root.Transform);
            glow.Transform.LocalPosition = position;
            look.AddTo(glow);
        }

        stage.path = Child(root.Transform, path);
        // Filled by index, so `stage.ends[i]` is the marker named "End" plus i and follows the
        // authored order.
        var endsMade = new Transform[ends.Length];
        for (var i = 0; i < ends.Length; i++)
        {
            endsMade[i] = Child(root.Transform, ends[i]);
        }

        stage.ends = endsMade;
        var spawnersMade = new SpawnArea[spawners.Length];
        for (var i = 0; i < spawners.Length; i++)
        {
            var (at, a) = spawners[i];
            spawnersMade[i] = Child(root.Transform, at).GameObject.AddComponent(new SpawnArea { spawnerType = a.spawnerType, radius = a.radius, width = a.width, length = a.length });
        }

        stage.spawners = spawnersMade;
        foreach (var (at, kind, range) in reachPoints)
        {
            var point = Child(root.Transform, at).GameObject;
            // `Angel` is the only kind tested for; any other value becomes a `NextStage`, so a new
            // kind needs its own branch here.
            ReachPoint reach = kind == eReachPointKind.Angel ? point.AddComponent<Angel>() : point.AddComponent<NextStage>();
            reach.range = range;
        }

        foreach (var (template, position, turn) in placed)
        {
            // Unlike the markers, which get local values, these go in as world values: the root
            // moves the point, and its rotation is multiplied in front so that the local turn
            // applies first. The root must therefore be in place before `Build` runs.
            template.Instantiate(world, root.Transform.TransformPoint(position), root.Transform.Rotation * turn, root.Transform);
        }
    }

    private static Transform Child(Transform parent, Marker at)
    {
        // The position and turn are set as local values after parenting, so the marker follows the
        // root wherever it stands.
        var child = parent.GameObject.World.CreateObject(at.Name, parent);
        child.Transform.LocalPosition = at.Position;
        child.Transform.LocalRotation = at.Turn;
        return child.Transform;
    }

    private readonly record struct Marker(string Name, Vector3 Position, Quaternion Turn);
}
