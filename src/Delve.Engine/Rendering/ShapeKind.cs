namespace Delve.Engine.Rendering;

/// <summary>
/// The primitives low-poly figures are made of. Each is centred on its origin: a box of side 1,
/// a sphere of diameter 1, a capsule and a cylinder 2 tall and 1 wide along Y, a cone 1 tall and
/// 1 wide pointing up, and a plane 1 × 1 lying in XZ facing up. The soft shapes are for spell
/// areas and wards: a disc 1 wide lying in XZ that fades out towards its rim, and a sphere of
/// diameter 1 that fades out towards its outline, so neither shows a hard edge.
/// </summary>
public enum ShapeKind
{
    Box,
    Sphere,
    Capsule,
    Cylinder,
    Cone,
    Plane,
    SoftDisc,
    SoftSphere,
}
