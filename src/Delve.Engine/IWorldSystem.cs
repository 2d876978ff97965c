namespace Delve.Engine;

/// <summary>An engine system (animation, navigation, particles...) stepped once a frame after delayed calls.</summary>
public interface IWorldSystem
{
    /// <summary>Where the system runs among the others; lower first, equal orders keep the order they were added in.</summary>
    int Order => 0;

    void Step(World world);
}

/// <summary>The frame order of the engine's own systems: the pointer on the interface, animation with its events, navigation, particles, clip players.</summary>
public static class SystemOrder
{
    public const int Interface = 0;
    public const int Animation = 100;
    public const int Navigation = 200;
    public const int Particles = 300;
    public const int ClipPlayers = 400;
}
