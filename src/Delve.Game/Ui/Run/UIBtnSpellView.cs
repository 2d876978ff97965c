using Delve.Engine;
using Delve.Engine.Ui;
using Delve.Game.Run;
using Delve.Game.Spells;
using Delve.Game.Units;

namespace Delve.Game.Ui.Run;

/// <summary>
/// A button that casts one of the player's spells: its icon, name and rank, the share of the
/// cooldown still to run, and a shade while the caster's mana is short.
/// </summary>
public sealed class UIBtnSpellView : Behaviour, ISpellButton
{
    public Image? ImgIcon;
    public Image? ImgCD;
    public Image? ImgDisable;
    public Label? tmpName;
    public Label? tmpRank;

    /// <summary>The key that mirrors the button, in small type.</summary>
    public Label? tmpKey;
    public Button? button;
    public Spell? spell;
    private Mana? mana;

    /// <summary>Raised after a cast that this button started.</summary>
    public event Action? OnPress;

    public void SetData(Spell spell)
    {
        ArgumentNullException.ThrowIfNull(spell);
        this.spell = spell;
        spell.OnUpdateUI += OnUpdate;
        mana = spell.Caster.Mana;
        if (mana is not null)
        {
            mana.OnValueChanged += CheckDisable;
        }

        OnUpdate(spell);
    }

    /// <summary>The button's action: a refused cast (cooldown, mana, a busy caster) raises nothing.</summary>
    public void Press()
    {
        if (spell is not null && spell.Cast())
        {
            OnPressHandler();
        }
    }

    protected override void Awake()
    {
        button ??= GetComponent<Button>();
        if (button is not null)
        {
            button.OnClick += Press;
        }
    }

    protected override void Update()
    {
        if (spell is null || ImgCD is null)
        {
            Enabled = false;
            return;
        }

        ImgCD.FillAmount = spell.Normal;
        if (ImgCD.FillAmount < 0.01f)
        {
            ImgCD.FillAmount = 0f;
            Enabled = false;
        }
    }

    protected override void OnDestroy()
    {
        if (button is not null)
        {
            button.OnClick -= Press;
        }

        if (spell is not null)
        {
            spell.OnUpdateUI -= OnUpdate;
        }

        if (mana is not null)
        {
            mana.OnValueChanged -= CheckDisable;
        }
    }

    private void OnUpdate(Spell value)
    {
        SpellFace.Show(value, ImgIcon, tmpName, tmpRank);
        var shape = value.Icon?.Shape;
        if (ImgCD is not null)
        {
            // The shade follows the button's outline, not its square.
            ImgCD.FillMask = shape;
            ImgCD.FillAmount = value.Normal;
        }

        if (ImgDisable is not null)
        {
            ImgDisable.FillMask = shape;
        }

        Enabled = true;
    }

    /// <summary>Only mana changes move the shade; the spell itself refuses a cast it cannot pay for.</summary>
    private void CheckDisable(Mana value)
    {
        if (spell is not null && ImgDisable is not null)
        {
            ImgDisable.Enabled = !value.IsEnough(spell.ManaCost);
        }
    }

    private void OnPressHandler() => OnPress?.Invoke();
}
