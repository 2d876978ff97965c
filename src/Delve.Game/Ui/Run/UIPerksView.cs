using Delve.Engine;
using Delve.Engine.Ui;
using Delve.Game.Run;
using Delve.Game.Spells;

namespace Delve.Game.Ui.Run;

/// <summary>
/// The perk window: a deal of the run's perk spells and the player's own spells, one per card,
/// drawn anew each time it opens; taking one casts or ranks it up.
/// </summary>
public sealed class UIPerksView : Behaviour
{
    public SpellData[] perks = [];
    public UIBtnPerkView[] btns = [];

    /// <summary>What shows and hides; the window's own object stays, as the perk spells live on it.</summary>
    public GameObject? window;

    /// <summary>Holds the cards back for the window's first moments on screen.</summary>
    public PressGuard? guard;
    private readonly List<Spell> pool = [];
    private Guid[] keys = [];
    private Spell[] order = [];
    private bool setUp;
    private int selected;

    public bool IsShown => window?.ActiveSelf ?? false;

    /// <summary>Shown long enough for its cards and keys to count.</summary>
    public bool AcceptsPresses => IsShown && (guard is null || guard.Accepts);

    /// <summary>The card the arrow keys have chosen.</summary>
    public int Selected => selected;

    /// <summary>Attaches one spell per perk to this object, cast by the player; they get no spell button.</summary>
    public void Setup()
    {
        var player = SceneManager.Player;
        if (setUp || player is null)
        {
            return;
        }

        setUp = true;
        foreach (var data in perks)
        {
            GameObject.AddComponent<Spell>().Setup(player, data);
        }
    }

    /// <summary>Shows a fresh deal, or hides; a deal with no card to take shows nothing.</summary>
    public void Show(bool value)
    {
        if (value)
        {
            Deal();
        }

        window?.SetActive(value && ShownCount() > 0);
        if (value && selected < btns.Length)
        {
            // The gamepad's focus starts on the lit card.
            World.Interface.SetFocus(btns[selected].button);
        }
    }

    /// <summary>Moves the chosen card by a step, wrapping round.</summary>
    public void MoveSelection(int step)
    {
        var shown = ShownCount();
        if (shown == 0)
        {
            return;
        }

        Select(((selected + step) % shown + shown) % shown);
    }

    /// <summary>Presses the chosen card as a tap would.</summary>
    public void TakeSelected()
    {
        if (selected < btns.Length)
        {
            btns[selected].button?.Click();
        }
    }

    /// <summary>A fresh random identifier per spell, the pool sorted by them: a uniform shuffle from the world's generator.</summary>
    private void Deal()
    {
        pool.Clear();
        AddSpells(GameObject);
        if (SceneManager.Player is { } player)
        {
            AddSpells(player.GameObject);
        }

        if (keys.Length != pool.Count)
        {
            keys = new Guid[pool.Count];
            order = new Spell[pool.Count];
        }

        var random = World.Random;
        for (var i = 0; i < pool.Count; i++)
        {
            keys[i] = random.NewId();
            order[i] = pool[i];
        }

        SortByKeys(keys, order);
        for (var i = 0; i < btns.Length; i++)
        {
            // Content keeps the pool at least as large as the window; a short one leaves cards out.
            var has = i < order.Length;
            btns[i].GameObject.SetActive(has);
            if (has)
            {
                btns[i].SetData(order[i]);
            }
        }

        Select(0);
    }

    /// <summary>
    /// The deal in the order of its keys, as Array.Sort would leave it (the keys never tie). A pool
    /// is a handful of spells, and a sort of our own is compiled with the rest of the game while
    /// home shows: the library's sort over these types was compiled at the first level-up, mid-fight.
    /// </summary>
    private static void SortByKeys(Guid[] keys, Spell[] items)
    {
        for (var i = 1; i < keys.Length; i++)
        {
            var key = keys[i];
            var item = items[i];
            var j = i - 1;
            while (j >= 0 && keys[j].CompareTo(key) > 0)
            {
                keys[j + 1] = keys[j];
                items[j + 1] = items[j];
                j--;
            }

            keys[j + 1] = key;
            items[j + 1] = item;
        }
    }

    private void AddSpells(GameObject owner)
    {
        foreach (var c in owner.Components)
        {
            if (c is Spell s && s.IsAlive)
            {
                pool.Add(s);
            }
        }
    }

    private int ShownCount() => Math.Min(btns.Length, order.Length);

    private void Select(int index)
    {
        Light(index);
        if (index < btns.Length && IsShown)
        {
            World.Interface.SetFocus(btns[index].button);
        }
    }

    private void Light(int index)
    {
        selected = index;
        for (var i = 0; i < btns.Length; i++)
        {
            btns[i].Select(i == index);
        }
    }

    protected override void OnEnable() => World.Interface.OnFocusChanged += FollowFocus;

    protected override void OnDisable() => World.Interface.OnFocusChanged -= FollowFocus;

    /// <summary>The d-pad moved the focus to a card: that card is lit, as the arrow keys light it.</summary>
    private void FollowFocus(Button? focus)
    {
        for (var i = 0; i < btns.Length; i++)
        {
            if (focus is not null && btns[i].button == focus && i != selected)
            {
                Light(i);
                return;
            }
        }
    }
}
