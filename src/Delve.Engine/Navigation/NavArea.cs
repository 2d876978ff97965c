using System.Numerics;

namespace Delve.Engine.Navigation;

/// <summary>
/// A walkable rectangle carried by a scene object (a stage's floor): centred on the object, Size.X
/// along its right axis and Size.Y along its forward axis, scaled with it. The surface collects the
/// active ones when it is built.
/// </summary>
public sealed class NavArea : Behaviour
{
    public Vector2 Size { get; set; } = new(10f, 10f);

    /// <summary>The area where it stands in the world now.</summary>
    public WalkableArea ToWalkableArea()
    {
        var scale = Transform.LossyScale;
        return new WalkableArea(Transform.Position, new Vector2(Size.X * MathF.Abs(scale.X), Size.Y * MathF.Abs(scale.Z)), Transform.Rotation);
    }

    protected override void OnEnable() => World.Navigation.AddArea(this);

    protected override void OnDisable() => World.Navigation.RemoveArea(this);
}
