namespace Delve.Engine;

/// <summary>An engine system (animation, navigation, particles...) stepped once a frame after delayed calls.</summary>
public interface IWorldSystem
{
    void Step(World world);
}
