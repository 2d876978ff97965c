using Delve.Engine;
using Delve.Engine.Ui;
using Delve.Game.Spells;

namespace Delve.Game.Ui.Run;

/// <summary>One card of the perk window: the offered spell's icon, name, rank and what its rank does.</summary>
public sealed class UIBtnPerkView : Behaviour
{
    public Image? ImgIcon;
    public Label? tmpName;
    public Label? tmpRank;
    public Label? tmpDescript;

    /// <summary>Lit while the keys have this card chosen.</summary>
    public Image? imgSelected;
    public Button? button;
    public Spell? spell;

    public void SetData(Spell spell)
    {
        ArgumentNullException.ThrowIfNull(spell);
        this.spell = spell;
        SpellFace.Show(spell, ImgIcon, tmpName, tmpRank);
        if (tmpDescript is not null)
        {
            tmpDescript.Text = spell.Description;
        }
    }

    /// <summary>The card's action: a perk without cooldown takes effect now; every pick ranks the spell up and closes the window.</summary>
    public void Cast()
    {
        if (spell is null)
        {
            return;
        }

        if (spell.Cd == 0f)
        {
            spell.PerkCast();
        }

        spell.Upgrade();
        UIManager.ShowPerks(false);
    }

    public void Select(bool value)
    {
        if (imgSelected is not null)
        {
            imgSelected.Enabled = value;
        }
    }

    protected override void Awake()
    {
        button ??= GetComponent<Button>();
        if (button is not null)
        {
            button.OnClick += Cast;
        }
    }

    protected override void OnDestroy()
    {
        if (button is not null)
        {
            button.OnClick -= Cast;
        }
    }
}
