using Delve.Engine.Animation;
using Delve.Engine.Navigation;

namespace Delve.Engine;

public sealed partial class World
{
    private AnimationSystem? animation;
    private NavSystem? navigation;
    private ClipPlayerSystem? clipPlayers;

    /// <summary>Steps every animator and delivers its events; made on first use.</summary>
    public AnimationSystem Animation
    {
        get
        {
            EnsureEngineSystems();
            return animation!;
        }
    }

    /// <summary>The walkable surface and every navigation agent on it; made on first use.</summary>
    public NavSystem Navigation
    {
        get
        {
            EnsureEngineSystems();
            return navigation!;
        }
    }

    /// <summary>Steps every clip player; made on first use.</summary>
    public ClipPlayerSystem ClipPlayers
    {
        get
        {
            EnsureEngineSystems();
            return clipPlayers!;
        }
    }

    // All three come into being together, so no later first use can slip one into the list mid-frame.
    private void EnsureEngineSystems()
    {
        if (animation is not null)
        {
            return;
        }

        animation = new AnimationSystem();
        navigation = new NavSystem();
        clipPlayers = new ClipPlayerSystem();
        AddSystem(animation);
        AddSystem(navigation);
        AddSystem(clipPlayers);
    }
}
