using Delve.Engine.Animation;
using Delve.Engine.Navigation;
using Delve.Engine.Rendering;
using Delve.Engine.Ui;

namespace Delve.Engine;

public sealed partial class World
{
    private UiSystem? ui;
    private readonly AnimationSystem animation = new();
    private readonly NavSystem navigation = new();
    private readonly ParticleStepper particles = new();
    private readonly ClipPlayerSystem clipPlayers = new();

    /// <summary>Where the pointer and the keys that mirror buttons press them.</summary>
    public UiSystem Interface => ui ??= new UiSystem(this);

    /// <summary>Steps every animator and delivers its events.</summary>
    public AnimationSystem Animation => animation;

    /// <summary>The walkable surface and every navigation agent on it.</summary>
    public NavSystem Navigation => navigation;

    /// <summary>Steps every clip player.</summary>
    public ClipPlayerSystem ClipPlayers => clipPlayers;

    // The engine's own systems exist from the world's first moment, so none can join the list mid-frame.
    private void AddEngineSystems()
    {
        AddSystem(Interface);
        AddSystem(animation);
        AddSystem(navigation);
        AddSystem(particles);
        AddSystem(clipPlayers);
    }
}
