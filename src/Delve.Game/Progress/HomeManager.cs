using Delve.Engine;

namespace Delve.Game.Progress;

/// <summary>
/// The home scene's controller. It publishes itself for the program run, so the run scene can read
/// the hero of the last home scene after that scene has closed.
/// </summary>
public sealed class HomeManager : Behaviour
{
    public Hero? hero;

    /// <summary>A home controller was created in this program run.</summary>
    public static bool Created => State.created;

    /// <summary>The hero of the last home controller created; stays readable after its scene closed.</summary>
    public static Hero? ActiveHero => State.me?.hero;

    private static Statics State => World.Current.Global<Statics>();

    protected override void Awake()
    {
        var state = State;
        state.created = true;
        state.me = this;
    }

    /// <summary>The home controller's program-run state.</summary>
    public sealed class Statics
    {
        internal bool created;
        internal HomeManager? me;
    }
}
