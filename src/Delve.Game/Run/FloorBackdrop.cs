using System.Numerics;
using Delve.Engine;
using Delve.Engine.Rendering;

namespace Delve.Game.Run;

/// <summary>
/// The ground the floor's stages stand on, reaching past every side of the view, in a darker shade
/// of the floor's ground light and lost in its fog with distance: a wide window shows the level
/// standing in its cavern rather than floating in black. It keeps under the camera rig.
/// </summary>
public sealed class FloorBackdrop : Behaviour
{
    /// <summary>Side of the ground, in world units: beyond the fog's end in every direction.</summary>
    public const float Side = 260f;

    /// <summary>How far below the stages' floors it lies, so their edges still show as ledges.</summary>
    public const float Depth = 0.9f;

    public Transform? follow;
    private ShapeRenderer? ground;
    private SceneGenerator? generator;

    protected override void Awake()
    {
        ground = GameObject.AddComponent<ShapeRenderer>();
        ground.Add(ShapeKind.Plane, new Color(0.1f, 0.1f, 0.1f), Vector3.Zero, new Vector3(Side, 1f, Side));
    }

    protected override void Start()
    {
        generator = SceneManager.Generator;
        if (generator is not null)
        {
            generator.OnFloorChanged += Recolour;
            Recolour();
        }
    }

    protected override void Update()
    {
        if (follow is not null)
        {
            var at = follow.Position;
            Transform.Position = new Vector3(at.X, -Depth, at.Z);
        }
    }

    protected override void OnDestroy()
    {
        if (generator is not null)
        {
            generator.OnFloorChanged -= Recolour;
        }
    }

    private void Recolour()
    {
        if (ground is null || generator is null || generator.FloorIndex >= generator.Floors.Length)
        {
            return;
        }

        var g = generator.Floors[generator.FloorIndex].ground;
        ground.SetColor(new Color(g.R * 0.7f, g.G * 0.7f, g.B * 0.7f));
    }
}
