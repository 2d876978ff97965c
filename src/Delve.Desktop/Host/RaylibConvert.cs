using System.Numerics;
using Raylib_cs;
using EngineColor = Delve.Engine.Color;

namespace Delve.Desktop.Host;

/// <summary>
/// Conversions from engine values to raylib's. The engine's world is left-handed (+Z forward);
/// raylib's is right-handed, so points cross over with Z negated.
/// </summary>
internal static class RaylibConvert
{
    /// <summary>The mirror between the two worlds.</summary>
    public static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Color ToRaylib(this EngineColor c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    public static Vector3 ToRender(Vector3 p) => new(p.X, p.Y, -p.Z);

    /// <summary>
    /// An engine object-to-world matrix as a raylib model matrix. Mirroring on both sides keeps
    /// triangle winding (our meshes are symmetric in Z, so the mirrored mesh is the same mesh).
    /// </summary>
    public static Matrix4x4 ToRenderModel(in Matrix4x4 engineLocalToWorld) =>
        Matrix4x4.Transpose(MirrorZ * engineLocalToWorld * MirrorZ);

    public static Vector3 ToVector3(this EngineColor c) => new(c.R, c.G, c.B);
}
