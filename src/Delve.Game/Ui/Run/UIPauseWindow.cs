using Delve.Engine;
using Delve.Engine.Ui;
using Delve.Game.Progress;
using Delve.Game.Run;

namespace Delve.Game.Ui.Run;

/// <summary>
/// The pause and game-over window: its title, a close button while the player lives, a home button
/// once the tutorial dungeon is behind the player, and a fresh try of the same dungeon. At game over
/// it fades in over the fallen hero and shows what the run brought.
/// </summary>
public sealed class UIPauseWindow : Behaviour
{
    /// <summary>Real seconds the game-over window takes to fade in, as the hero's fall plays out behind it.</summary>
    public const float GameOverFade = 0.5f;

    public Label? header;
    public GameObject? closeBtn;
    public GameObject? homeBtn;

    /// <summary>"Try again": a fresh run of the same dungeon, so a lost run always has a way on.</summary>
    public GameObject? tryAgainBtn;

    /// <summary>The options, over the window; shown in the pause, not at game over.</summary>
    public GameObject? optionsBtn;
    public ActiveData? activeData;

    /// <summary>What shows and hides.</summary>
    public GameObject? window;

    /// <summary>The plate the buttons sit on: it fits the buttons shown, stacked from the top under the header.</summary>
    public RectTransform? panel;
    public float firstButtonY = -270f;
    public float buttonStep = 175f;
    public float panelBase = 405f;

    /// <summary>A lost run's results, between the title and the buttons; hidden while paused.</summary>
    public UIRunResultsView? results;
    public float resultsHeight;
    public float hintHeight;

    /// <summary>Fades the window in at game over.</summary>
    public CanvasGroup? group;

    /// <summary>Whether the hero has gear left to craft or upgrade at home: the lost run's advice holds only then.</summary>
    public Func<bool>? gearToImprove;
    private float shownAt;

    public bool IsShown => window?.ActiveSelf ?? false;

    /// <summary>The results are shown: this is a lost run's end, not a pause.</summary>
    public bool ShowsResults => results is not null && results.GameObject.ActiveSelf;

    public void Show(string text)
    {
        if (header is not null)
        {
            header.Text = text;
        }

        window?.SetActive(true);
        results?.GameObject.SetActive(false);
        if (group is not null)
        {
            group.Alpha = 1f;
        }

        var player = SceneManager.Player;
        var alive = player is not null && !player.IsDead;
        closeBtn?.SetActive(alive);
        var dungeon = activeData?.dungeon;
        // The first dungeon keeps the player until it is finished.
        homeBtn?.SetActive(dungeon is null || dungeon.Id != 0 || dungeon.finished);
        tryAgainBtn?.SetActive(true);
        optionsBtn?.SetActive(alive);
        Stack();
        // Keys and the gamepad start on Resume, or at game over on Try again.
        var first = closeBtn is { ActiveSelf: true } ? closeBtn : tryAgainBtn;
        World.Interface.SetFocus(first?.GetComponent<Button>());
    }

    /// <summary>A lost run's end: the results under the title, the advice while it holds, and a fade in over the fall.</summary>
    public void ShowResults(RunResult result)
    {
        if (results is null)
        {
            return;
        }

        results.GameObject.SetActive(true);
        results.Show(result, gearToImprove?.Invoke() ?? false);
        shownAt = World.Time.UnscaledTime;
        if (group is not null)
        {
            group.Alpha = 0f;
            Enabled = true;
        }

        Stack();
    }

    /// <summary>The close button's action: time runs again unless the perk window is open.</summary>
    public void Close()
    {
        SceneManager.IsPause = false;
        window?.SetActive(false);
    }

    protected override void Update()
    {
        if (group is null || !IsShown)
        {
            Enabled = false;
            return;
        }

        group.Alpha = (World.Time.UnscaledTime - shownAt) / GameOverFade;
        if (group.Alpha >= 1f)
        {
            Enabled = false;
        }
    }

    private void Stack()
    {
        if (panel is null)
        {
            return;
        }

        var extra = 0f;
        if (ShowsResults)
        {
            extra = resultsHeight + (results!.hint is { } h && h.GameObject.ActiveSelf ? hintHeight : 0f);
        }

        var shown = 0;
        foreach (var b in (ReadOnlySpan<GameObject?>)[closeBtn, tryAgainBtn, homeBtn, optionsBtn])
        {
            if (b is not null && b.ActiveSelf && b.GetComponent<RectTransform>() is { } rect)
            {
                rect.AnchoredPosition = new System.Numerics.Vector2(rect.AnchoredPosition.X, firstButtonY - extra - (shown * buttonStep));
                shown++;
            }
        }

        panel.SizeDelta = new System.Numerics.Vector2(panel.SizeDelta.X, panelBase + extra + (Math.Max(0, shown - 1) * buttonStep));
    }
}
