/*
 * Translates authored walls, pillars and doorways into boxes and cylinders appended to a list the
 * caller owns. The methods do not depend on each other, but the order of calls sets the order of
 * the parts. Sizes are full extents along each axis of a box, and positions are centres, hence the
 * many halves.
 */
using System.Numerics;
using Delve.Engine.Rendering;
using Delve.Game.Content.Data;

namespace Delve.Game.Content;

/// <summary>Walls, pillars and doorways of a stage as primitive parts of its one structure renderer, in the order they are drawn.</summary>
internal static class StageShapes
{
    public static void Walls(List<ShapePart> structure, List<WallDto> walls)
    {
        foreach (var w in walls)
        {
            // A wall without exactly two numbers at each end is skipped without a report.
            if (w.from.Count != 2 || w.to.Count != 2)
            {
                continue;
            }

            var a = new Vector2(w.from[0], w.from[1]);
            var b = new Vector2(w.to[0], w.to[1]);
            var d = b - a;
            var mid = (a + b) / 2f;
            // X comes first in `Atan2` because yaw 0 faces +z. A wall from (0, 0) to (4, 0) gets
            // 90 degrees, which turns its long z axis onto +x.
            var yaw = MathF.Atan2(d.X, d.Y) * (180f / MathF.PI);
            var colour = TemplateParts.Colour(w.color);
            // The added thickness carries the box half a thickness past each end, so walls that
            // meet at a corner close it: length 4 and thickness 0.5 give 4.5.
            structure.Add(new ShapePart(ShapeKind.Box, colour, new Vector3(mid.X, w.height / 2f, mid.Y), StageLayout.Yaw(yaw), new Vector3(w.thickness, w.height, d.Length() + w.thickness)));
            // A darker coping along the top, so the wall reads as built, not as a slab.
            structure.Add(new ShapePart(ShapeKind.Box, Shade(colour, 0.75f), new Vector3(mid.X, w.height + 0.1f, mid.Y), StageLayout.Yaw(yaw), new Vector3(w.thickness + 0.2f, 0.2f, d.Length() + w.thickness + 0.2f)));
        }
    }

    public static void Pillars(List<ShapePart> structure, List<PillarDto> pillars)
    {
        foreach (var p in pillars)
        {
            var at = StageLayout.Point(p.position);
            var colour = TemplateParts.Colour(p.color);
            // Wider than the shaft's diameter of twice the radius: radius 0.5 gives a foot of 1.3
            // around a shaft of 1.
            var foot = p.radius * 2.6f;
            structure.Add(new ShapePart(ShapeKind.Box, Shade(colour, 0.8f), at + new Vector3(0f, 0.2f, 0f), new Vector3(foot, 0.4f, foot)));
            // The y scale is half the height while x and z take the full diameter, which fits a
            // cylinder primitive two units tall.
            structure.Add(new ShapePart(ShapeKind.Cylinder, colour, at + new Vector3(0f, p.height / 2f, 0f), new Vector3(p.radius * 2f, p.height / 2f, p.radius * 2f)));
            structure.Add(new ShapePart(ShapeKind.Box, Shade(colour, 0.8f), at + new Vector3(0f, p.height, 0f), new Vector3(foot, 0.35f, foot)));
        }
    }

    public static void Doorways(List<ShapePart> structure, List<DoorwayDto> doorways)
    {
        foreach (var d in doorways)
        {
            var at = StageLayout.Point(d.position);
            var turn = StageLayout.Yaw(d.yaw);
            var colour = TemplateParts.Colour(d.color);
            // Posts with caps and no lintel: the camera looks over the wall from behind, and a lintel would hide the hero.
            var post = new Vector3(0.8f, d.height, 0.9f);
            foreach (var side in new[] { -1f, 1f })
            {
                // The 0.4 is half the post's width, so the opening stays clear: width 3 puts the
                // centres at 1.9 and the inner faces at 1.5. The offset is turned before `at` is
                // added, so the posts swing about the doorway's own middle.
                var offset = Vector3.Transform(new Vector3(side * ((d.width / 2f) + 0.4f), d.height / 2f, 0f), turn);
                structure.Add(new ShapePart(ShapeKind.Box, colour, at + offset, turn, post));
                var cap = Vector3.Transform(new Vector3(side * ((d.width / 2f) + 0.4f), d.height + 0.15f, 0f), turn);
                structure.Add(new ShapePart(ShapeKind.Box, Shade(colour, 0.8f), at + cap, turn, new Vector3(1.1f, 0.3f, 1.2f)));
            }
        }
    }

    /// <summary>
    /// Scales only the colour channels, so a shaded part keeps its alpha.
    /// </summary>
    private static Delve.Engine.Color Shade(Delve.Engine.Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
}
