/*
 * Builds the GLSL program for instanced drawing and feeds it each frame's light, fog and eye
 * position. The constructor compiles both stages and looks up the uniform locations once; Apply
 * writes through those stored locations, so it has to run before the draws that should see its
 * values. The vertex stage works out the finished colour and alpha, and the fragment stage only
 * passes them on. The uniforms mvp and colDiffuse are not set here, as raylib fills them in when
 * it draws. All of it needs the window's graphics context.
 */
using System.Numerics;
using Delve.Desktop.Host;
using Delve.Engine.Rendering;
using Raylib_cs;

namespace Delve.Desktop.Rendering;

/// <summary>
/// The one shader of the scene: hemisphere ambient, one key light and linear distance fog,
/// drawn instanced (each instance brings its own model matrix).
/// </summary>
internal sealed class LitShader : IDisposable
{
    // Lighting and fog are worked out per vertex: faces are flat-shaded anyway, and the software
    // renderers this runs on pay per pixel far more than per vertex.
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        uniform vec3 skyColor;
        uniform vec3 equatorColor;
        uniform vec3 groundColor;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 viewPosition;
        out vec4 fragColor;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            // For rotation times scale, the inverse transpose is the matrix over the squared scales.
            mat3 m = mat3(instanceTransform);
            vec3 scale2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            vec3 n = normalize(m * (vertexNormal / max(scale2, vec3(1e-8))));
            vec3 ambient = n.y >= 0.0 ? mix(equatorColor, skyColor, n.y) : mix(equatorColor, groundColor, -n.y);
            float diffuse = max(dot(n, -lightDirection), 0.0);
            vec3 lit = colDiffuse.rgb * (ambient + lightColor * diffuse);
            float d = length(world.xyz - viewPosition);
            float visible = fogRange.y > fogRange.x ? clamp((fogRange.y - d) / (fogRange.y - fogRange.x), 0.0, 1.0) : (d < fogRange.x ? 1.0 : 0.0);
            // Soft shapes: x fades towards a disc's rim, y towards a sphere's outline as seen from the eye.
            float facing = abs(dot(n, normalize(viewPosition - world.xyz)));
            float fade = (1.0 - vertexTexCoord.x) * mix(1.0, clamp(facing * 1.6 - 0.1, 0.0, 1.0), vertexTexCoord.y);
            fragColor = vec4(mix(fogColor, lit, visible), colDiffuse.a * fade);
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// The input must keep the name and type of the vertex stage's output, or the two stages do not
    /// link.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    /// <summary>
    /// Uniform locations, found by the names in VertexSource. A name that is not found gives -1,
    /// and setting that location does nothing, so a misspelt uniform fails silently.
    /// </summary>
    private readonly int sky;
    private readonly int equator;
    private readonly int ground;
    private readonly int lightDirection;
    private readonly int lightColor;
    private readonly int fogColor;
    private readonly int fogRange;
    private readonly int viewPosition;

    public unsafe LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        // Instanced drawing takes the matrix attribute's location from this slot. Locs is a
        // pointer, so the write reaches the shared table although Shader returns a copy of the
        // struct.
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        sky = Raylib.GetShaderLocation(Shader, "skyColor");
        equator = Raylib.GetShaderLocation(Shader, "equatorColor");
        ground = Raylib.GetShaderLocation(Shader, "groundColor");
        lightDirection = Raylib.GetShaderLocation(Shader, "lightDirection");
        lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        viewPosition = Raylib.GetShaderLocation(Shader, "viewPosition");
    }

    /// <summary>
    /// Copies of this struct share one GPU program and location table, so none may be used after
    /// Dispose.
    /// </summary>
    public Shader Shader { get; }

    public bool IsValid => Raylib.IsShaderValid(Shader);

    /// <summary>Loads the scene's light and fog and the eye position (render space) for this frame.</summary>
    public void Apply(RenderSettings settings, Vector3 eye)
    {
        Set(sky, settings.AmbientSkyColor.ToVector3());
        Set(equator, settings.AmbientEquatorColor.ToVector3());
        Set(ground, settings.AmbientGroundColor.ToVector3());
        // A zero vector would normalise to NaN, so it becomes light shining straight down. The
        // vector points the way the light travels; the shader negates it.
        var dir = settings.LightDirection.LengthSquared() > 0f ? Vector3.Normalize(settings.LightDirection) : -Vector3.UnitY;
        Set(lightDirection, RaylibConvert.ToRender(dir));
        Set(lightColor, settings.LightColor.ToVector3());
        Set(fogColor, settings.FogColor.ToVector3());
        // With fog from 10 to 30, a vertex 15 away keeps (30 - 15) / 20 = 0.75 of its lit colour.
        // Without fog the range starts so far out that the clamp gives 1.
        var range = settings.Fog ? new Vector2(settings.FogStartDistance, settings.FogEndDistance) : new Vector2(1e9f, 2e9f);
        Raylib.SetShaderValue(Shader, fogRange, range, ShaderUniformDataType.Vec2);
        // Sent unconverted, unlike the light direction, because the caller already gives it in
        // render space.
        Set(viewPosition, eye);
    }

    /// <summary>
    /// Must run while the window is still open, since it frees a GPU program.
    /// </summary>
    public void Dispose() => Raylib.UnloadShader(Shader);

    private void Set(int location, Vector3 value) => Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);
}
