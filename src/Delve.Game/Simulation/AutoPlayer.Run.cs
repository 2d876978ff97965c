using Delve.Game.Ui.Run;

namespace Delve.Game.Simulation;

public sealed partial class AutoPlayer
{
    /// <summary>Taps of a ready-looking spell button in a row that start no cooldown before the player calls the button dead.</summary>
    public const int RefusedTapsLimit = 900;

    private readonly List<UIBtnSpellView> ready = [];
    private readonly Dictionary<UIBtnSpellView, int> refused = [];

    /// <summary>
    /// In a run: a lost run goes home (or, where the window offers no home, tries again); an open
    /// perk window gets a card drawn at random; otherwise a spell is cast as soon as its button is ready.
    /// </summary>
    private IEnumerable<Act> Run()
    {
        var run = world.ActiveScene;
        var keys = Find<RunKeys>();
        var ui = UIManager.me;
        var pause = ui?.pauseWindow;
        var perks = ui?.perks;
        var result = ui?.resultWindow;
        refused.Clear();
        while (true)
        {
            if (result is not null && result.IsUp)
            {
                // A cleared dungeon: read the results once they are up, then go home.
                if (result.IsShown && result.homeBtn is { } home && Shown(home))
                {
                    yield return Act.Tap(home, "Home on the cleared dungeon's results", Left(run));
                }
                else
                {
                    yield return Act.Wait;
                }

                continue;
            }

            if (pause is not null && pause.IsShown && Shown(pause.window))
            {
                if (GiveUp || pause.header?.Text == UIManager.GameOverTitle)
                {
                    var leave = Shown(keys?.homeButton) ? keys!.homeButton : keys?.tryAgainButton;
                    if (leave is null || !Shown(leave))
                    {
                        throw new AutoPlayerStuck("The game-over window offers neither Home nor Try again.");
                    }

                    yield return Act.Tap(leave, leave == keys!.homeButton ? "Home on the game-over window" : "Try again", Left(run));
                }
                else if (keys?.closeButton is { } resume && Shown(resume))
                {
                    yield return Act.Tap(resume, "Resume", () => !pause.IsShown);
                }
                else
                {
                    yield return Act.Wait;
                }

                continue;
            }

            if (GiveUp && keys?.pauseButton is { } pauseButton && Shown(pauseButton))
            {
                yield return Act.Tap(pauseButton, "the pause button", () => pause?.IsShown ?? false);
                continue;
            }

            if (perks is not null && perks.IsShown)
            {
                var cards = perks.btns.Where(static b => Shown(b.button)).ToList();
                if (cards.Count > 0)
                {
                    var card = cards[cards.Count == 1 ? 0 : world.Random.Range(0, cards.Count)];
                    yield return Act.Tap(card.button!, "a perk card", () => !perks.IsShown);
                }
                else
                {
                    yield return Act.Wait;
                }

                continue;
            }

            var spell = ReadySpell(ui);
            if (spell?.button is not { } button)
            {
                yield return Act.Wait;
                continue;
            }

            yield return Act.Tap(button, "a spell button");
            Refused(spell);
        }
    }

    /// <summary>The button the tutorial's finger points at, else one of the ready buttons, drawn at random.</summary>
    private UIBtnSpellView? ReadySpell(UIManager? ui)
    {
        ready.Clear();
        foreach (var b in ui?.spellBtns ?? [])
        {
            if (!Ready(b))
            {
                continue;
            }

            if (Pointed(b))
            {
                return b;
            }

            ready.Add(b);
        }

        return ready.Count switch
        {
            0 => null,
            1 => ready[0],
            _ => ready[world.Random.Range(0, ready.Count)],
        };
    }

    /// <summary>After a tap: a cast shows as the cooldown shade; a button that never casts is not wired.</summary>
    private void Refused(UIBtnSpellView spell)
    {
        if (spell.ImgCD is { FillAmount: > 0f })
        {
            refused[spell] = 0;
            return;
        }

        var n = refused.GetValueOrDefault(spell) + 1;
        refused[spell] = n;
        if (n >= RefusedTapsLimit)
        {
            throw new AutoPlayerStuck($"The auto-player tapped the ready spell button {spell.tmpName?.Text} {n} times in a row, and it never cast.");
        }
    }

    /// <summary>Shown, its cooldown shade gone and its mana shade off.</summary>
    private static bool Ready(UIBtnSpellView view) =>
        Shown(view.button) && view.ImgCD is { FillAmount: <= 0f } && !Shown(view.ImgDisable);

    /// <summary>The tutorial's finger hangs under the button it points at.</summary>
    private static bool Pointed(UIBtnSpellView view)
    {
        var t = view.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i).GameObject.GetComponent<UIFinger>() is { } finger && Shown(finger.GameObject))
            {
                return true;
            }
        }

        return false;
    }
}
