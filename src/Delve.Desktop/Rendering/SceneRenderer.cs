/*
 * Renders the world's shapes, particles and lines with raylib's low-level layer, using matrices
 * built from the engine's camera. Draw clears the letter-boxed area, swaps in its own viewport and
 * matrices, draws, then puts the state back for whatever is drawn next. Shapes are first sorted
 * into batches that live from frame to frame, then issued as instanced calls, solid before
 * translucent. Particles and lines go through rlgl's vertex queue instead, which is drawn with the
 * state in force when it is flushed, so the flushes must stay next to the state changes.
 */
using System.Numerics;
using Delve.Desktop.Host;
using Delve.Engine;
using Delve.Engine.Rendering;
using Raylib_cs;
using Camera = Delve.Engine.Rendering.Camera;
using EngineColor = Delve.Engine.Color;

namespace Delve.Desktop.Rendering;

/// <summary>
/// Draws the 3D part of a frame through the main camera into the letter-boxed area: every shape
/// part batched by mesh and colour and drawn instanced, then particles and lines on top.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private readonly MeshLibrary meshes = new();
    private readonly LitShader shader = new();
    private readonly Dictionary<(ShapeKind Kind, EngineColor Color), Batch> batches = [];
    /// <summary>
    /// The batches that hold instances for the current frame, in order of first use. A batch is
    /// listed here exactly once, when its Count leaves zero.
    /// </summary>
    private readonly List<Batch> used = [];
    private Material material;

    public SceneRenderer()
    {
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader.Shader;
    }

    public bool ShaderValid => shader.IsValid;

    public void Draw(World world, Letterbox box)
    {
        var camera = world.Rendering.MainCamera;
        var background = camera?.BackgroundColor ?? EngineColor.Black;
        // Clearing ignores the viewport but obeys the scissor, so this keeps the bars around the
        // box untouched. Without a camera the box is just cleared to black.
        Raylib.BeginScissorMode(box.X, box.Y, box.Width, box.Height);
        Raylib.ClearBackground(background.ToRaylib());
        Raylib.EndScissorMode();
        if (camera is null)
        {
            return;
        }

        // Whatever was queued earlier must be drawn with the old matrices and viewport before they
        // are replaced.
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedView = Rlgl.GetMatrixModelview();
        // OpenGL counts the viewport's y from the bottom, the box from the top: with a render
        // height of 1000, a box at 30 that is 900 high starts at 70.
        Rlgl.Viewport(box.X, Raylib.GetRenderHeight() - box.Y - box.Height, box.Width, box.Height);
        var eye = RaylibConvert.ToRender(camera.Transform.Position);
        var forward = RaylibConvert.ToRender(camera.Transform.Forward);
        var up = RaylibConvert.ToRender(camera.Transform.Up);
        Rlgl.SetMatrixProjection(Projection(camera));
        // CreateLookAt gives a row-vector matrix; the transpose turns it into the column-vector
        // layout that Projection also uses.
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(Matrix4x4.CreateLookAt(eye, eye + forward, up)));
        Rlgl.EnableDepthTest();

        shader.Apply(world.RenderSettings, eye);
        DrawShapes(world.Rendering.Shapes);

        // Particles and ribbons are flat and may show either face. They are still tested against
        // the depth of the shapes, but write none, so they cannot cut holes in one another.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        var right = RaylibConvert.ToRender(camera.Transform.Right);
        DrawParticles(world.Rendering.Particles, right, up);
        DrawLines(world.Rendering.Lines, eye);
        // Flushes the queued quads while the camera matrices and the depth and culling settings
        // above still apply.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();

        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedView);
    }

    public void Dispose()
    {
        meshes.Dispose();
        shader.Dispose();
    }

    /// <summary>An OpenGL perspective (column-vector layout, as raylib keeps matrices) for the camera.</summary>
    private static Matrix4x4 Projection(Camera camera)
    {
        // The field of view is the full vertical angle in degrees; PI / 360 halves it and converts
        // to radians. At 60 degrees, f is 1 / tan(30°), about 1.73.
        var f = 1f / MathF.Tan(camera.FieldOfView * (MathF.PI / 360f));
        // Near stays above zero and far beyond near, so the divisions by (near - far) below cannot
        // be by zero.
        var near = Math.Max(0.01f, camera.NearClipPlane);
        var far = Math.Max(near + 0.01f, camera.FarClipPlane);
        return new Matrix4x4(
            f / camera.Aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (near - far), 2f * far * near / (near - far),
            0f, 0f, -1f, 0f);
    }

    private void DrawShapes(IReadOnlyList<ShapeRenderer> shapes)
    {
        // Counts go back to zero before the list is emptied, since a zero count is what puts a
        // batch back on the list below. The matrix arrays are kept for reuse.
        foreach (var b in used)
        {
            b.Count = 0;
        }

        used.Clear();
        if (batches.Count > 1024)
        {
            // Colours that fade or flash leave batches behind; start over now and then.
            batches.Clear();
        }
        for (var i = 0; i < shapes.Count; i++)
        {
            var renderer = shapes[i];
            var parts = renderer.Parts;
            if (parts.Count == 0)
            {
                continue;
            }

            var world = renderer.Transform.LocalToWorld;
            for (var p = 0; p < parts.Count; p++)
            {
                var part = parts[p];
                // Skipped before the lookup, so an invisible part does not create a batch either.
                if (part.Color.A <= 0f)
                {
                    continue;
                }

                var key = (part.Kind, part.Color);
                if (!batches.TryGetValue(key, out var batch))
                {
                    batch = new Batch(part.Kind, part.Color);
                    batches.Add(key, batch);
                }

                if (batch.Count == 0)
                {
                    used.Add(batch);
                }

                // The part's matrix places it within its object, then the object's matrix places
                // that in the world.
                batch.Add(RaylibConvert.ToRenderModel(part.LocalMatrix * world));
            }
        }

        // Solid shapes first; see-through ones (a ward, a glowing zone) after them, without hiding what lies behind.
        DrawBatches(translucent: false);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        // Translucent batches are not sorted by distance; they blend in order of first use.
        DrawBatches(translucent: true);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private void DrawBatches(bool translucent)
    {
        foreach (var b in used)
        {
            // The comparison with 1 is evaluated first. With alpha 0.4 it is true, so the batch is
            // skipped when translucent is false and drawn when it is true.
            if (b.Color.A < 1f != translucent)
            {
                continue;
            }

            material.Maps[(int)MaterialMapIndex.Albedo].Color = b.Color.ToRaylib();
            // Pinned so the collector cannot move the array during the native call. Only the first
            // Count matrices belong to this frame; later slots may hold old ones.
            fixed (Matrix4x4* transforms = b.Transforms)
            {
                Raylib.DrawMeshInstanced(meshes[b.Kind], material, transforms, b.Count);
            }
        }
    }

    /// <summary>Each particle as a small diamond facing the camera.</summary>
    private static void DrawParticles(IReadOnlyList<ParticleEffect> effects, Vector3 right, Vector3 up)
    {
        if (effects.Count == 0)
        {
            return;
        }

        // The default texture is plain white, so the vertex colours come out unchanged.
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        for (var e = 0; e < effects.Count; e++)
        {
            var effect = effects[e];
            for (var i = 0; i < effect.ParticleCount; i++)
            {
                var p = effect.GetParticle(i);
                if (p.Color.A <= 0f || p.Size <= 0f)
                {
                    continue;
                }

                // Flushes early if four more vertices would not fit. It has to come before the
                // first corner, so that a quad is not split between two batches.
                Rlgl.CheckRenderBatchLimit(4);
                var c = p.Color.ToRaylib();
                var centre = RaylibConvert.ToRender(p.Position);
                var h = p.Size * 0.5f;
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                // Corners go round the edge: top, left, bottom, right. Each lies half the size
                // from the centre, so a size of 0.4 puts them 0.2 away.
                Vertex(centre + (up * h));
                Vertex(centre - (right * h));
                Vertex(centre - (up * h));
                Vertex(centre + (right * h));
            }
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Each segment as a flat ribbon turned to the camera, with a faint wider glow under it.</summary>
    private static void DrawLines(IReadOnlyList<LineRenderer> lines, Vector3 eye)
    {
        if (lines.Count == 0)
        {
            return;
        }

        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        for (var l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            var n = line.PositionCount;
            // Fewer than two points give no segment, so n - 1 is at least 1 inside the loop. Four
            // points give three segments, with t running 0, 1/3, 2/3, 1.
            for (var i = 0; i + 1 < n; i++)
            {
                var t0 = (float)i / (n - 1);
                var t1 = (float)(i + 1) / (n - 1);
                var a = RaylibConvert.ToRender(line.GetWorldPosition(i));
                var b = RaylibConvert.ToRender(line.GetWorldPosition(i + 1));
                var w0 = line.StartWidth + ((line.EndWidth - line.StartWidth) * t0);
                var w1 = line.StartWidth + ((line.EndWidth - line.StartWidth) * t1);
                var c0 = EngineColor.Lerp(line.StartColor, line.EndColor, t0);
                var c1 = EngineColor.Lerp(line.StartColor, line.EndColor, t1);
                // The glow, 2.2 times as wide at 30% of the alpha, goes first so that the ribbon
                // proper blends over it.
                Ribbon(a, b, eye, w0 * 2.2f, w1 * 2.2f, c0.WithAlpha(c0.A * 0.3f), c1.WithAlpha(c1.A * 0.3f));
                Ribbon(a, b, eye, w0, w1, c0, c1);
            }
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Ribbon(Vector3 a, Vector3 b, Vector3 eye, float wa, float wb, EngineColor ca, EngineColor cb)
    {
        var along = b - a;
        // Perpendicular to both the segment and the direction from its middle to the eye, which
        // turns the ribbon's flat side to the camera.
        var side = Vector3.Cross(along, eye - ((a + b) * 0.5f));
        // The cross product vanishes when the ends coincide or the segment points straight at the
        // eye; normalising it would then give NaN corners.
        if (side.LengthSquared() < 1e-10f)
        {
            return;
        }

        side = Vector3.Normalize(side);
        Rlgl.CheckRenderBatchLimit(4);
        var x = ca.ToRaylib();
        var y = cb.ToRaylib();
        // A colour holds for the vertices after it, so the first two corners take ca, the last two
        // cb, and the ribbon fades between them.
        Rlgl.Color4ub(x.R, x.G, x.B, x.A);
        Vertex(a - (side * (wa * 0.5f)));
        Vertex(a + (side * (wa * 0.5f)));
        Rlgl.Color4ub(y.R, y.G, y.B, y.A);
        Vertex(b + (side * (wb * 0.5f)));
        Vertex(b - (side * (wb * 0.5f)));
    }

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);

    /// <summary>The instance matrices of one mesh in one colour, reused frame after frame.</summary>
    private sealed class Batch(ShapeKind kind, EngineColor color)
    {
        public ShapeKind Kind { get; } = kind;

        public EngineColor Color { get; } = color;

        public Matrix4x4[] Transforms { get; private set; } = new Matrix4x4[16];

        public int Count { get; set; }

        public void Add(in Matrix4x4 m)
        {
            // Doubles when full, 16 to 32 to 64, copying the matrices already added. The local is
            // needed because a property cannot be passed by ref.
            if (Count == Transforms.Length)
            {
                var grown = Transforms;
                Array.Resize(ref grown, Count * 2);
                Transforms = grown;
            }

            Transforms[Count++] = m;
        }
    }
}
