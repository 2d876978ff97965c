using System.Globalization;
using System.Numerics;
using Delve.Engine;
using Delve.Engine.Ui;
using Delve.Game.Run;
using Delve.Game.Spells;

namespace Delve.Game.Ui.Run;

/// <summary>
/// What a spell does, over the spell buttons: its name and rank, its mana cost and cooldown, and
/// the description its kind gives (the text the perk cards show). Shown while the pointer rests on
/// a spell button or holds it (a held button does not cast), and for the tutorial's first spell
/// while the tutorial points at it. Its texts are made only when the spell or its rank change.
/// </summary>
public sealed class UISpellTipView : Behaviour
{
    public GameObject? panel;
    public RectTransform? rect;
    public Label? title;
    public Label? facts;
    public Label? description;
    public TutorialManager? tutorial;

    /// <summary>Logical pixels kept clear between the tip and the screen's sides.</summary>
    public float margin = 20f;
    private Spell? shown;
    private int shownRank = -1;

    /// <summary>The spell the tip is about, or none while it is hidden.</summary>
    public Spell? Showing => panel is not null && panel.ActiveSelf ? shown : null;

    protected override void Update()
    {
        // Nothing to explain while the pointer rests on no button, nothing is held and no tutorial points.
        if (shown is null && World.Interface.Hovered is null && !World.Pointer.IsDown && tutorial is not { IsPrompting: true })
        {
            return;
        }

        var target = Target();
        if (target?.spell is not { } spell)
        {
            if (panel is not null && panel.ActiveSelf)
            {
                panel.SetActive(false);
            }

            shown = null;
            return;
        }

        if (spell != shown || spell.Rank != shownRank)
        {
            shown = spell;
            shownRank = spell.Rank;
            Write(spell);
        }

        panel?.SetActive(true);
        Place(target);
    }

    /// <summary>A held button first, then the one under the pointer, then the tutorial's.</summary>
    private UIBtnSpellView? Target()
    {
        var buttons = UIManager.me?.spellBtns ?? [];
        UIBtnSpellView? hovered = null;
        foreach (var b in buttons)
        {
            if (b.button is not { IsActiveAndEnabled: true } button)
            {
                continue;
            }

            if (button.IsHeld)
            {
                return b;
            }

            if (button.IsHovered)
            {
                hovered = b;
            }
        }

        if (hovered is not null)
        {
            return hovered;
        }

        return tutorial is { IsPrompting: true } && buttons.Length > 0 ? buttons[0] : null;
    }

    private void Write(Spell spell)
    {
        var c = CultureInfo.CurrentCulture;
        if (title is not null)
        {
            title.Text = spell.Name + "  " + spell.RankString;
        }

        if (facts is not null)
        {
            facts.Text = spell.Cd > 0f
                ? string.Create(c, $"Mana {spell.ManaCost}, cooldown {spell.Cd:0.#} s")
                : string.Create(c, $"Mana {spell.ManaCost}, no cooldown");
        }

        if (description is not null)
        {
            description.Text = spell.Description;
        }
    }

    /// <summary>Above the button, centred on it as far as the screen's sides allow.</summary>
    private void Place(UIBtnSpellView target)
    {
        if (rect is null || target.GetComponent<RectTransform>() is not { } at)
        {
            return;
        }

        var button = at.Rect;
        var half = rect.Size.X * 0.5f;
        var x = Math.Clamp(button.Center.X, half + margin, Math.Max(half + margin, World.ScreenWidth - half - margin));
        var p = rect.Position;
        if (MathF.Abs(p.X - x) > 0.01f)
        {
            rect.Position = new Vector2(x, p.Y);
        }
    }
}
