/*
 * Copies the engine's triangles into raylib meshes on the GPU and hands them out by shape kind.
 * The constructor uploads the whole set, so the window's graphics context must exist by then and
 * still exist when Dispose releases the meshes.
 */
using Delve.Engine.Rendering;
using Raylib_cs;

namespace Delve.Desktop.Rendering;

/// <summary>One GPU mesh per shape kind, built once from the engine's low-poly triangles.</summary>
internal sealed unsafe class MeshLibrary : IDisposable
{
    private readonly Mesh[] meshes;

    public MeshLibrary()
    {
        var kinds = Enum.GetValues<ShapeKind>();
        meshes = new Mesh[kinds.Length];
        foreach (var kind in kinds)
        {
            // The enum value is the array index, here and in the indexer, so the kinds must run
            // from 0 without gaps.
            meshes[(int)kind] = Upload(ShapeMesh.Build(kind));
        }
    }

    public Mesh this[ShapeKind kind] => meshes[(int)kind];

    public void Dispose()
    {
        foreach (var m in meshes)
        {
            Raylib.UnloadMesh(m);
        }
    }

    private static Mesh Upload(ShapeMesh source)
    {
        var n = source.VertexCount;
        // There is no index list: three vertices in a row make one triangle, so 36 vertices give
        // 12. The buffers come from raylib's allocator because UnloadMesh frees them with it.
        var mesh = new Mesh(n, n / 3)
        {
            Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float))),
        };
        for (var i = 0; i < n; i++)
        {
            var p = source.Positions[i];
            var q = source.Normals[i];
            mesh.Vertices[(i * 3) + 0] = p.X;
            mesh.Vertices[(i * 3) + 1] = p.Y;
            mesh.Vertices[(i * 3) + 2] = p.Z;
            mesh.Normals[(i * 3) + 0] = q.X;
            mesh.Normals[(i * 3) + 1] = q.Y;
            mesh.Normals[(i * 3) + 2] = q.Z;
            // The fade rides in the texture coordinates, which the lit shader reads as such.
            mesh.TexCoords[(i * 2) + 0] = source.Fades[i].X;
            mesh.TexCoords[(i * 2) + 1] = source.Fades[i].Y;
        }

        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
