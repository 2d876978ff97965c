using Delve.Engine.Ui;

namespace Delve.Engine.Rendering;

/// <summary>
/// The live drawables of a world, each list in the order its members were enabled.
/// Components join when enabled and leave when disabled, so the host walks no scene graph.
/// </summary>
public sealed class RenderLists
{
    private readonly List<ShapeRenderer> shapes = [];
    private readonly List<ParticleEffect> particles = [];
    private readonly List<LineRenderer> lines = [];
    private readonly List<Camera> cameras = [];
    private readonly List<Canvas> canvases = [];
    private readonly List<Occluder> occluders = [];

    public IReadOnlyList<ShapeRenderer> Shapes => shapes;

    public IReadOnlyList<ParticleEffect> Particles => particles;

    public IReadOnlyList<LineRenderer> Lines => lines;

    public IReadOnlyList<Camera> Cameras => cameras;

    /// <summary>Scenery that fades when it stands between the camera and what it watches.</summary>
    public IReadOnlyList<Occluder> Occluders => occluders;

    /// <summary>Interface roots, in draw order (sort order, then enable order).</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>Particle pools left by destroyed effects, handed to new ones.</summary>
    internal ParticleSpares Spares { get; } = new();

    /// <summary>The first enabled camera: the one the scene is drawn through.</summary>
    public Camera? MainCamera => cameras.Count > 0 ? cameras[0] : null;

    internal void Add(ShapeRenderer r) => shapes.Add(r);

    internal void Remove(ShapeRenderer r) => shapes.Remove(r);

    internal void Add(ParticleEffect p) => particles.Add(p);

    internal void Remove(ParticleEffect p) => particles.Remove(p);

    internal void Add(LineRenderer l) => lines.Add(l);

    internal void Remove(LineRenderer l) => lines.Remove(l);

    internal void Add(Occluder o) => occluders.Add(o);

    internal void Remove(Occluder o) => occluders.Remove(o);

    internal void Add(Camera c) => cameras.Add(c);

    internal void Remove(Camera c) => cameras.Remove(c);

    internal void Add(Canvas c)
    {
        var at = canvases.Count;
        while (at > 0 && canvases[at - 1].SortOrder > c.SortOrder)
        {
            at--;
        }

        canvases.Insert(at, c);
    }

    internal void Remove(Canvas c) => canvases.Remove(c);
}
