using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Delve.Engine.Rendering;
using Raylib_cs;
using EngineColor = Delve.Engine.Color;

namespace Delve.Bench;

/// <summary>
/// The render bench's yardstick: the bench scene's figures, bars, labels and HUD drawn straight
/// with raylib's own calls (shared models, default shader, default font), timed frame by frame in
/// the window the host opened.
/// </summary>
public static class ReferenceScene
{
    private static readonly string[] SpellNames = ["Spell 1", "Spell 2", "Spell 3", "Spell 4"];

    private static readonly string[] NumberTexts = Enumerable.Range(0, 101).Select(n => n.ToString(CultureInfo.InvariantCulture)).ToArray();

    /// <summary>One primitive of every figure (capsule, sphere or box), placed on the figure.</summary>
    public readonly record struct Part(ShapeKind Kind, EngineColor Color, Vector3 Offset, Vector3 Scale);

    /// <summary>Where the figures stand (engine space), what they are made of, and the camera.</summary>
    public sealed record Layout(IReadOnlyList<Vector3> Figures, IReadOnlyList<Part> Parts, Vector3 CameraPosition, Vector3 CameraTarget, float FieldOfView, int LogicalWidth);

    /// <summary>Draws warmup + frames frames and returns the times of the last frames, in milliseconds.</summary>
    public static double[] Measure(Layout layout, int warmup, int frames)
    {
        ArgumentNullException.ThrowIfNull(layout);
        RestoreShapesTexture();
        var models = layout.Parts.Select(p => Raylib.LoadModelFromMesh(p.Kind switch
        {
            ShapeKind.Sphere => Raylib.GenMeshSphere(0.5f, 5, ShapeMesh.Slices),
            ShapeKind.Box => Raylib.GenMeshCube(1f, 1f, 1f),
            _ => Raylib.GenMeshCylinder(0.5f, 2f, ShapeMesh.Slices),
        })).ToArray();
        var camera = new Camera3D(ToRaylib(layout.CameraPosition), ToRaylib(layout.CameraTarget), Vector3.UnitY, layout.FieldOfView, CameraProjection.Perspective);
        var units = layout.Figures.Count;
        var times = new double[frames];
        var angle = 0f;
        for (var f = 0; f < warmup + frames; f++)
        {
            var start = Stopwatch.GetTimestamp();
            angle += 40f / 60f;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(48, 76, 120, 255));
            Raylib.BeginMode3D(camera);
            Raylib.DrawPlane(ToRaylib(new Vector3(0f, 0f, 15f)), new Vector2(40f, 50f), new Color(76, 102, 76, 255));
            for (var i = 0; i < units; i++)
            {
                var at = ToRaylib(layout.Figures[i]);
                for (var p = 0; p < layout.Parts.Count; p++)
                {
                    var part = layout.Parts[p];
                    // Raylib's cylinder stands on its base; lift it down to centre it as ours are.
                    var lift = part.Kind is ShapeKind.Capsule or ShapeKind.Cylinder ? new Vector3(0f, -part.Scale.Y, 0f) : Vector3.Zero;
                    Raylib.DrawModelEx(models[p], at + ToRaylib(part.Offset) + lift, Vector3.UnitY, angle + (i * 37f), part.Scale, ToRaylib(part.Color));
                }
            }

            Raylib.EndMode3D();
            var sx = Raylib.GetScreenWidth() / (float)layout.LogicalWidth;
            for (var i = 0; i < units; i++)
            {
                var p = Raylib.GetWorldToScreen(ToRaylib(layout.Figures[i] + new Vector3(0f, 2.2f, 0f)), camera);
                var health = 50 + (int)(50 * MathF.Sin((f / 60f * 0.5f) + i));
                Raylib.DrawRectangle((int)(p.X - (45 * sx)), (int)(p.Y - (14 * sx)), (int)(90 * sx), (int)(14 * sx), new Color(25, 12, 12, 255));
                Raylib.DrawRectangle((int)(p.X - (43 * sx)), (int)(p.Y - (12 * sx)), (int)(86 * sx * health / 100f), (int)(10 * sx), new Color(216, 51, 51, 255));
                Raylib.DrawText(NumberTexts[Math.Clamp(health, 0, 100)], (int)(p.X - (10 * sx)), (int)(p.Y - (40 * sx)), (int)(24 * sx), Color.White);
            }

            Raylib.DrawRectangle((int)(40 * sx), (int)(50 * sx), (int)(1000 * sx), (int)(50 * sx), new Color(25, 25, 38, 255));
            Raylib.DrawRectangle((int)(40 * sx), (int)(50 * sx), (int)(620 * sx), (int)(50 * sx), new Color(76, 204, 102, 255));
            for (var i = 0; i < SpellNames.Length; i++)
            {
                var x = (60 + (i * 250)) * sx;
                var y = (1920 - 260) * sx;
                Raylib.DrawRectangle((int)x, (int)y, (int)(200 * sx), (int)(200 * sx), new Color(76, 89, 153, 255));
                Raylib.DrawCircleSector(new Vector2(x + (100 * sx), y + (100 * sx)), 100 * sx, -90f, -90f + (360f * (0.2f + (i * 0.2f))), 24, new Color(0, 0, 0, 153));
                Raylib.DrawText(SpellNames[i], (int)x, (int)(y + (210 * sx)), (int)(36 * sx), Color.White);
            }

            Raylib.EndDrawing();
            if (f >= warmup)
            {
                times[f - warmup] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
        }

        foreach (var m in models)
        {
            Raylib.UnloadModel(m);
        }

        return times;
    }

    /// <summary>Raylib's own set-up: shapes drawn from the default font's white glyph, so they batch with its text.</summary>
    private static unsafe void RestoreShapesTexture()
    {
        var font = Raylib.GetFontDefault();
        var rec = font.Recs[95];
        Raylib.SetShapesTexture(font.Texture, new Rectangle(rec.X + 1, rec.Y + 1, rec.Width - 2, rec.Height - 2));
    }

    private static Vector3 ToRaylib(Vector3 p) => new(p.X, p.Y, -p.Z);

    private static Color ToRaylib(EngineColor c) => new((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)(c.A * 255));
}
