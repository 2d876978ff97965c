using System.Numerics;
using Delve.Engine;
using Delve.Engine.Input;
using Delve.Game.Progress;

namespace Delve.Game.Simulation;

/// <summary>
/// A player who acts only as a person could: it looks at the widgets on screen (shown or hidden,
/// cooldown shades, lit selections, labels, cost colours, key hints, the focus) and presses
/// buttons one at a time with its hand: taps of the pointer at their rectangles, or the keyboard
/// alone, or a gamepad alone (the key or button shown on them, else the focus walked to them).
/// Every choice it makes comes from the world's seeded generator, so a seed replays it. A press
/// that should change the screen and does not stops it with <see cref="AutoPlayerStuck"/>: a
/// button drawn but not wired is a fault, not a pause.
/// </summary>
public sealed partial class AutoPlayer(World world, InputDevice hand = InputDevice.Pointer) : IInputSource
{
    /// <summary>Frames a tap's effect may take to show.</summary>
    public const int FramesToShow = 10;

    private readonly World world = world ?? throw new ArgumentNullException(nameof(world));
    private Vector2 pointerAt;
    private Act waiting;

    // A tap held back until its window, only just shown, takes presses.
    private Act held;
    private int waited;
    private Scene? scene;
    private IEnumerator<Act>? routine;

    /// <summary>The device this player presses buttons with.</summary>
    public InputDevice Hand { get; } = hand;

    /// <summary>Items this player crafted.</summary>
    public int Crafted { get; private set; }

    /// <summary>Set when the run has gone on too long: the player leaves it through the pause window.</summary>
    public bool GiveUp { get; set; }

    /// <summary>The frame's input: a press, its release the frame after, or the pointer at rest.</summary>
    public void Read(World world, FrameInput input)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (Release(input))
        {
            return;
        }

        // The window reports the pointer every frame; so does this hand.
        input.Pointer(pointerAt, false);
        Plug(input);
        if (waiting.Shows is { } shows)
        {
            if (!shows())
            {
                if (++waited > FramesToShow)
                {
                    throw new AutoPlayerStuck($"The auto-player pressed {waiting.What} in the {world.ActiveScene.Name} scene, and nothing happened on screen.");
                }

                return;
            }

            waiting = default;
        }

        if (world.IsSceneLoadPending)
        {
            return;
        }

        if (!ReferenceEquals(world.ActiveScene, scene))
        {
            Forget();
            scene = world.ActiveScene;
            routine = scene.Name switch
            {
                HomeManager.HomeScene => Home().GetEnumerator(),
                HomeManager.GameScene => Run().GetEnumerator(),
                _ => null,
            };
        }

        Act act;
        if (held.Button is not null)
        {
            (act, held) = (held, default);
        }
        else if (routine is null || !routine.MoveNext())
        {
            return;
        }
        else
        {
            act = routine.Current;
        }

        if (act.Button is not { } button)
        {
            return;
        }

        if (button.IsGuarded)
        {
            // A window that has just appeared takes no press yet: read it first, as a person does.
            held = act;
            return;
        }

        // The focus on its way may already have done what the press was for (a list entry chosen as it arrives).
        if (button == steering && steps > 0 && act.Shows is { } done && done())
        {
            steering = null;
            return;
        }

        if (Press(button, input))
        {
            steering = null;
            waiting = act;
            waited = 0;
        }
        else
        {
            held = act;
        }
    }

    /// <summary>After a frame: a scene that has closed takes the routine that played it along, so nothing of it is held here.</summary>
    public void AfterFrame()
    {
        if (scene is not null && !ReferenceEquals(world.ActiveScene, scene))
        {
            Forget();
        }
    }

    private void Forget()
    {
        routine?.Dispose();
        routine = null;
        scene = null;
        waiting = default;
        held = default;
        ready.Clear();
        refused.Clear();
    }

    /// <summary>Whether a widget is drawn: its object is active in the tree and the widget itself is on.</summary>
    private static bool Shown(Behaviour? widget) => widget is not null && widget.IsAlive && widget.IsActiveAndEnabled;

    private static bool Shown(GameObject? o) => o is not null && o.IsAlive && o.ActiveInHierarchy;

    /// <summary>The scene has been left, or is being left.</summary>
    private Func<bool> Left(Scene from) => () => world.IsSceneLoadPending || !ReferenceEquals(world.ActiveScene, from);

    /// <summary>The first component of a kind in the scene, hidden objects included.</summary>
    private T? Find<T>()
        where T : class
    {
        foreach (var o in world.ActiveScene.RootObjects)
        {
            if (o.GetComponentsInChildren<T>(includeInactive: true) is [var found, ..])
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>A uniform shuffle from the world's generator.</summary>
    private void Shuffle<T>(List<T> list)
    {
        for (var i = list.Count - 1; i > 0; i--)
        {
            var j = world.Random.Range(0, i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
