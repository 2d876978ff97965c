using Delve.Engine;
using Delve.Engine.Ui;
using Delve.Game.Progress;
using Delve.Game.Run;

namespace Delve.Game.Ui.Run;

/// <summary>
/// The pause and game-over window: its title, a close button while the player lives, a home button
/// once the tutorial dungeon is behind the player, and a fresh try of the same dungeon.
/// </summary>
public sealed class UIPauseWindow : Behaviour
{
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

    public bool IsShown => window?.ActiveSelf ?? false;

    public void Show(string text)
    {
        if (header is not null)
        {
            header.Text = text;
        }

        window?.SetActive(true);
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

    private void Stack()
    {
        if (panel is null)
        {
            return;
        }

        var shown = 0;
        foreach (var b in (ReadOnlySpan<GameObject?>)[closeBtn, tryAgainBtn, homeBtn, optionsBtn])
        {
            if (b is not null && b.ActiveSelf && b.GetComponent<RectTransform>() is { } rect)
            {
                rect.AnchoredPosition = new System.Numerics.Vector2(rect.AnchoredPosition.X, firstButtonY - (shown * buttonStep));
                shown++;
            }
        }

        panel.SizeDelta = new System.Numerics.Vector2(panel.SizeDelta.X, panelBase + (Math.Max(0, shown - 1) * buttonStep));
    }

    /// <summary>The close button's action: time runs again unless the perk window is open.</summary>
    public void Close()
    {
        SceneManager.IsPause = false;
        window?.SetActive(false);
    }
}
