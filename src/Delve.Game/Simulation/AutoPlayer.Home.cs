using Delve.Engine.Ui;
using Delve.Game.Ui.Home;
using Delve.Game.Ui.Run;

namespace Delve.Game.Simulation;

public sealed partial class AutoPlayer
{
    // The options are looked at once a program run, at the first home.
    private bool visitedOptions;

    /// <summary>
    /// At home: the hero panel first, where every open slot gets the best item of its list that is
    /// owned or can be paid for; once every open slot wears something, the worn items take a rank
    /// each, round after round, while the coins last; then the row, walked to the last dungeon that
    /// is open, and play.
    /// </summary>
    private IEnumerable<Act> Home()
    {
        var home = world.ActiveScene;
        var keys = Find<HomeKeys>();
        var hero = Find<UIHeroView>();
        var dungeons = Find<UIDungeonsView>();
        if (keys?.playButton is not { } play || dungeons is null)
        {
            throw new AutoPlayerStuck("The home scene shows no play button for the auto-player to press.");
        }

        if (!visitedOptions && keys.optionsButton is { } optionsButton && keys.options is { } options)
        {
            visitedOptions = true;
            foreach (var act in Options(optionsButton, options))
            {
                yield return act;
            }
        }

        if (hero?.itemViewWindow is { } window && keys.heroTab is { } heroTab && keys.dungeonsTab is { } dungeonsTab)
        {
            yield return Act.Tap(heroTab, "the Hero tab", () => Shown(hero.GameObject));
            var dressed = new List<UISlotView>();
            var open = 0;
            foreach (var act in Dress(hero, window, keys.closeButton, dressed, () => open++))
            {
                yield return act;
            }

            // Coins go to ranks only once every open slot wears something: until then they are saved up.
            if (dressed.Count == open)
            {
                foreach (var act in RankUp(window, keys.closeButton, dressed))
                {
                    yield return act;
                }
            }

            yield return Act.Tap(dungeonsTab, "the Dungeons tab", () => Shown(dungeons.GameObject));
        }

        foreach (var act in WalkTheRow(dungeons))
        {
            yield return act;
        }

        yield return Act.Tap(play, "Play", Left(home));
        while (true)
        {
            yield return Act.Wait;
        }
    }

    /// <summary>
    /// Once a program run, the options: opened, the damage numbers switched off and on again as
    /// the switch shows, and closed, so each of those buttons is seen to work and nothing changes.
    /// </summary>
    private IEnumerable<Act> Options(Button open, UIOptionsView options)
    {
        yield return Act.Tap(open, "Options", () => options.IsShown);
        if (options.numbers is { button: { } numbers, state: { } state })
        {
            for (var i = 0; i < 2; i++)
            {
                var was = state.Text;
                yield return Act.Tap(numbers, "the damage numbers switch", () => state.Text != was);
            }
        }

        if (options.closeButton is { } done)
        {
            yield return Act.Tap(done, "Done in the options", () => !options.IsShown);
        }
    }

    /// <summary>Each open slot, in an order drawn anew: the best item of its list that is owned or affordable goes on.</summary>
    private IEnumerable<Act> Dress(UIHeroView hero, UIItemViewWin window, Button? close, List<UISlotView> dressed, Action counted)
    {
        List<UISlotView> slots = [.. new[] { hero.slotHead, hero.slotNeck, hero.slotShoulder, hero.slotRing, hero.slotBody, hero.slotHands, hero.slotBoots, hero.slotWeapon }.OfType<UISlotView>()];
        Shuffle(slots);
        foreach (var slot in slots)
        {
            if (Shown(slot.lockImg) || slot.GetComponent<Button>() is not { } slotButton)
            {
                continue;
            }

            counted();
            yield return Act.Tap(slotButton, $"the {slot.SlotType} slot", () => Shown(window.GameObject));
            List<UISlotView> tiles = [.. window.slots.Where(static t => Shown(t.GameObject))];
            var worn = tiles.FindIndex(t => Shown(t.SelectImg) && Owned(t) && !Shown(window.equipBtn));
            for (var i = tiles.Count - 1; i > worn; i--)
            {
                var tile = tiles[i];
                if (tile.GetComponent<Button>() is not { } tileButton)
                {
                    continue;
                }

                yield return Act.Tap(tileButton, $"an item of the {slot.SlotType} list", () => Shown(tile.SelectImg));
                if (!Owned(tile))
                {
                    if (!Affordable(window.upgradeBtn) || window.upgradeBtn!.GetComponent<Button>() is not { } craft)
                    {
                        continue;
                    }

                    yield return Act.Tap(craft, "Craft", () => Owned(tile));
                    Crafted++;
                }

                if (window.equipBtn?.GetComponent<Button>() is { } equip && Shown(equip))
                {
                    yield return Act.Tap(equip, "Equip", () => !Shown(equip));
                }

                worn = i;
                break;
            }

            if (worn >= 0)
            {
                dressed.Add(slot);
            }

            foreach (var act in CloseWindow(window, close))
            {
                yield return act;
            }
        }
    }

    /// <summary>Rounds over the worn items, a rank each, until none can be paid for.</summary>
    private IEnumerable<Act> RankUp(UIItemViewWin window, Button? close, List<UISlotView> dressed)
    {
        var open = new List<UISlotView>(dressed);
        while (open.Count > 0)
        {
            for (var i = open.Count - 1; i >= 0; i--)
            {
                var slot = open[i];
                if (slot.GetComponent<Button>() is not { } slotButton)
                {
                    open.RemoveAt(i);
                    continue;
                }

                yield return Act.Tap(slotButton, $"the {slot.SlotType} slot", () => Shown(window.GameObject));
                if (Shown(window.upgradeBtn) && Affordable(window.upgradeBtn) && window.upgradeBtn!.GetComponent<Button>() is { } upgrade && window.upgradeFill is { } rank)
                {
                    var before = rank.FillAmount;
                    yield return Act.Tap(upgrade, "Upgrade", () => rank.FillAmount > before);
                }
                else
                {
                    // Costs only grow and coins only shrink here: what cannot be paid now cannot later.
                    open.RemoveAt(i);
                }

                foreach (var act in CloseWindow(window, close))
                {
                    yield return act;
                }
            }
        }
    }

    private static IEnumerable<Act> CloseWindow(UIItemViewWin window, Button? close)
    {
        if (close is not null && Shown(window.GameObject))
        {
            yield return Act.Tap(close, "the item window's close button", () => !Shown(window.GameObject));
        }
    }

    /// <summary>To the last open dungeon of the row: back off a lock, on while the next arrow shows and the next is open.</summary>
    private static IEnumerable<Act> WalkTheRow(UIDungeonsView view)
    {
        var name = view.DungeonName;
        var back = view.backImg?.GetComponent<Button>();
        var next = view.nextImg?.GetComponent<Button>();
        while (back is not null && Shown(view.lockImg) && Shown(view.backImg))
        {
            var was = name?.Text;
            yield return Act.Tap(back, "the row's back arrow", () => name?.Text != was);
        }

        while (next is not null && Shown(view.nextImg) && !Shown(view.lockImg))
        {
            var was = name?.Text;
            yield return Act.Tap(next, "the row's next arrow", () => name?.Text != was);
            if (Shown(view.lockImg) && back is not null)
            {
                was = name?.Text;
                yield return Act.Tap(back, "the row's back arrow", () => name?.Text != was);
                break;
            }
        }
    }

    /// <summary>A tile without its craft overlay is an item the player owns.</summary>
    private static bool Owned(UISlotView tile) => !Shown(tile.craftImg);

    /// <summary>The cost on the craft and upgrade button is drawn in its first colour when the coins cover it.</summary>
    private static bool Affordable(UIUpgradeBtn? button) =>
        Shown(button) && button!.costTmp is { } cost && button.colors.Length > 0 && cost.Color == button.colors[0];
}
