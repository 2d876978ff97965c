using Delve.Engine;

namespace Delve.Game.Progress;

/// <summary>
/// The home scene's controller. It publishes itself for the program run, so the run scene can read
/// the hero of the last home scene after that scene has closed. Every scene change goes through it.
/// </summary>
public sealed class HomeManager : Behaviour
{
    public const string HomeScene = "Home";
    public const string GameScene = "Game";

    public Hero? hero;

    /// <summary>Raised before every scene change.</summary>
    public static event Action? OnBeforSceneChange
    {
        add => State.onBeforSceneChange += value;
        remove => State.onBeforSceneChange -= value;
    }

    /// <summary>A home controller was created in this program run.</summary>
    public static bool Created => State.created;

    /// <summary>The hero of the last home controller created; stays readable after its scene closed.</summary>
    public static Hero? ActiveHero => State.me?.hero;

    private static Statics State => World.Current.Global<Statics>();

    /// <summary>
    /// The one road between scenes: raises the before-change event, then has the scene of that name
    /// replace the current one at the next frame.
    /// </summary>
    public static void LoadScene(string name)
    {
        var world = World.Current;
        State.onBeforSceneChange?.Invoke();
        if (world.HasScene(name))
        {
            world.LoadScene(name);
            return;
        }

        // A build without that scene (no home yet) starts the run over rather than stop the game.
        world.Log.Info($"scene: there is no '{name}' scene in this build; starting '{GameScene}' again");
        if (world.HasScene(GameScene))
        {
            world.LoadScene(GameScene);
        }
    }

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
        internal Action? onBeforSceneChange;
    }
}
