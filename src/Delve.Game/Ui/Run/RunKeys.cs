using Delve.Engine;
using Delve.Engine.Input;
using Delve.Engine.Ui;
using Delve.Game.Run;

namespace Delve.Game.Ui.Run;

/// <summary>
/// The run's keys and gamepad buttons, each pressing a button on screen as a tap would: 1-4 and
/// Q W E R (X, Y and the bumpers) the spell buttons, 1-3 or the arrows and Enter the perk cards,
/// Escape or P (Start) the pause button and the close button, T "Try again", H home and O the
/// options; in the pause window the arrows and Enter move and press the focus, as the d-pad and A
/// do everywhere. No spell key or button presses a button of a window, and every window holds
/// presses back for its first moments, so a press meant for the fight never answers one. Only the
/// window on top listens (the options take every key while shown); losing the focus pauses.
/// The keys are read where the interface presses buttons, so a key acts as a tap on its button would.
/// </summary>
public sealed class RunKeys : Behaviour, IButtonKeys
{
    public const string Pause = "RunPause";
    public const string TryAgain = "RunTryAgain";
    public const string Home = "RunHome";
    public const string PerkPrevious = "RunPerkPrevious";
    public const string PerkNext = "RunPerkNext";
    public const string PerkTake = "RunPerkTake";
    public const string LevelUp = "RunLevelUp";
    public const string Options = "RunOptions";
    public const string Lose = "RunLose";
    public const string Clear = "RunClear";

    private static readonly string[] SpellActions = ["RunSpell1", "RunSpell2", "RunSpell3", "RunSpell4"];
    private static readonly Key[] SpellLetters = [Key.Q, Key.W, Key.E, Key.R];
    private static readonly string[] SpellTexts = ["1 Q", "2 W", "3 E", "4 R"];

    // A presses and B goes back in windows: the spells take the other face buttons and the bumpers.
    private static readonly GamepadButton[] SpellPads = [GamepadButton.X, GamepadButton.Y, GamepadButton.LeftBumper, GamepadButton.RightBumper];
    private static readonly string[] SpellPadTexts = ["X", "Y", "LB", "RB"];
    private static readonly string[] PerkActions = ["RunPerk1", "RunPerk2", "RunPerk3"];

    /// <summary>Try again's key, shown on its button: a letter no spell uses.</summary>
    public const string TryAgainKeyText = "T";

    public UIPerksView? perks;
    public UIPauseWindow? pauseWindow;
    public UIResultWindow? resultWindow;
    public Button? pauseButton;
    public Button? closeButton;
    public Button? tryAgainButton;
    public Button? homeButton;
    public Button? levelUpButton;
    public Button? loseButton;
    public Button? clearButton;
    public Button? optionsButton;
    public UIOptionsView? options;

    /// <summary>The keys shown on spell button i.</summary>
    public static string SpellKeyText(int index) => index >= 0 && index < SpellTexts.Length ? SpellTexts[index] : string.Empty;

    /// <summary>The gamepad button shown on spell button i.</summary>
    public static string SpellPadText(int index) => index >= 0 && index < SpellPadTexts.Length ? SpellPadTexts[index] : string.Empty;

    /// <summary>The key shown on perk card i.</summary>
    public static string PerkKeyText(int index) => (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected override void Awake()
    {
        var keys = World.Keys;
        for (var i = 0; i < SpellActions.Length; i++)
        {
            keys.Bind(SpellActions[i], Key.Digit1 + i);
            keys.Bind(SpellActions[i], SpellLetters[i]);
            keys.Bind(SpellActions[i], SpellPads[i]);
        }

        for (var i = 0; i < PerkActions.Length; i++)
        {
            keys.Bind(PerkActions[i], Key.Digit1 + i);
        }

        keys.Bind(PerkPrevious, Key.Left);
        keys.Bind(PerkPrevious, Key.Up);
        keys.Bind(PerkNext, Key.Right);
        keys.Bind(PerkNext, Key.Down);
        keys.Bind(PerkTake, Key.Enter);
        keys.Bind(Pause, Key.Escape);
        keys.Bind(Pause, Key.P);
        keys.Bind(Pause, GamepadButton.Start);
        keys.Bind(Options, Key.O);
        keys.Bind(TryAgain, Key.T);
        keys.Bind(Home, Key.H);
        keys.Bind(LevelUp, Key.L);
        keys.Bind(Lose, Key.K);
        keys.Bind(Clear, Key.C);
    }

    protected override void OnEnable()
    {
        World.Screen.OnFocusChanged += OnFocusChanged;
        World.Interface.Listen(this);
    }

    protected override void OnDisable()
    {
        World.Screen.OnFocusChanged -= OnFocusChanged;
        World.Interface.StopListening(this);
    }

    public void PressKeys()
    {
        var keys = World.Keys;
        if (options is not null && options.IsShown)
        {
            options.PressKeys();
            return;
        }

        if (resultWindow is not null && resultWindow.IsUp)
        {
            // The run is over: only the way home answers, once the results are up.
            Press(keys, Home, resultWindow.homeBtn);
            if (resultWindow.IsShown)
            {
                World.Interface.FocusByArrows();
            }

            return;
        }

        if (pauseWindow is not null && pauseWindow.IsShown)
        {
            // A hidden button ignores its key: no close at game over, no home in an unfinished first dungeon.
            Press(keys, Pause, closeButton);
            Press(keys, TryAgain, tryAgainButton);
            Press(keys, Home, homeButton);
            Press(keys, Options, optionsButton);
            World.Interface.FocusByArrows();
            return;
        }

        Press(keys, Pause, pauseButton);
        if (perks is not null && perks.IsShown)
        {
            PerkKeys(keys, perks);
            return;
        }

        var buttons = UIManager.me?.spellBtns ?? [];
        for (var i = 0; i < SpellActions.Length && i < buttons.Length; i++)
        {
            Press(keys, SpellActions[i], buttons[i].button);
        }

        Press(keys, LevelUp, levelUpButton);
        Press(keys, Lose, loseButton);
        Press(keys, Clear, clearButton);
    }

    private static void Press(KeyMap keys, string action, Button? button)
    {
        if (button is not null && keys.WasPressed(action))
        {
            button.Click();
        }
    }

    private static void PerkKeys(KeyMap keys, UIPerksView view)
    {
        if (!view.AcceptsPresses)
        {
            return;
        }

        for (var i = 0; i < PerkActions.Length && i < view.btns.Length; i++)
        {
            if (keys.WasPressed(PerkActions[i]))
            {
                view.btns[i].button?.Click();
                return;
            }
        }

        if (keys.WasPressed(PerkPrevious))
        {
            view.MoveSelection(-1);
        }
        else if (keys.WasPressed(PerkNext))
        {
            view.MoveSelection(1);
        }
        else if (keys.WasPressed(PerkTake))
        {
            view.TakeSelected();
        }
    }

    /// <summary>A window left for another pauses the run, as the pause button would; a lost run stays as it is.</summary>
    private void OnFocusChanged(bool focused)
    {
        var player = SceneManager.Player;
        if (focused || (pauseWindow is not null && pauseWindow.IsShown) || (resultWindow is not null && resultWindow.IsUp) || player is null || player.IsDead)
        {
            return;
        }

        pauseButton?.Click();
    }
}
