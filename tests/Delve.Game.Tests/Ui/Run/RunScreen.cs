using System.Numerics;
using Delve.Engine;
using Delve.Engine.Input;
using Delve.Engine.Ui;
using Delve.Game.Content;
using Delve.Game.Content.Data;
using Delve.Game.Core;
using Delve.Game.Spells;
using Delve.Game.Tests.Run;
using Delve.Game.Ui.Run;
using Delve.Testing;

namespace Delve.Game.Tests.Ui.Run;

/// <summary>
/// The real run scene and its interface, driven as a player drives it: pointer taps at the
/// widgets' rectangles and keys through the engine's input layer. The hero casts two instant
/// strikes (ids 10, 11) and the catalogue holds a free heal (20) and a strike on a cooldown (21).
/// </summary>
public sealed class RunScreen : IDisposable
{
    public const int Strike = 10;
    public const int SecondStrike = 11;
    public const int Heal = 20;
    public const int PerkStrike = 21;

    public RunScreen(int dungeon = 1, int seed = 5, Action<ContentBuilder>? author = null, bool heroActive = true, int rooms = 1, bool mortal = false, bool fromHome = false)
    {
        var content = Content(rooms, mortal);
        author?.Invoke(content);
        Run = new RunWorld(content, dungeon, seed, heroActive: heroActive, fromHome: fromHome);
    }

    public RunWorld Run { get; }

    public World World => Run.World;

    public UIManager Ui => UIManager.me!;

    public UIPerksView Perks => Ui.perks!;

    public UIPauseWindow Pause => Ui.pauseWindow!;

    public UIResultWindow Result => Ui.resultWindow!;

    public float TimeScale => World.Time.TimeScale;

    public void RunUntil(Func<bool> condition, int maxFrames) => Run.RunUntil(condition, maxFrames);

    /// <summary>A hero of 200 health and 30 mana without regeneration, its two strikes, and the two perks, in rooms of one dummy each that nothing can hurt (so no room ever ends).</summary>
    public static ContentBuilder Content(int rooms = 1, bool mortal = false)
    {
        var builder = RunWorld.Base(dummy: d => d.immortal = !mortal, hero: h =>
        {
            h.stats!.mana = 30f;
            h.stats.mRegen = 0f;
            h.stats.hRegen = 0f;
            h.spells = [new SpellId(Strike), new SpellId(SecondStrike)];
        });
        builder.Spell(UnitContent.Strike(Strike, eAnimName.None))
            .Spell(UnitContent.Strike(SecondStrike, eAnimName.None))
            .Spell(HealPerk(Heal))
            .Spell(UnitContent.Strike(PerkStrike, eAnimName.None))
            .Perks(Heal, PerkStrike);
        var slots = new List<StageSlotDto>();
        for (var i = 1; i <= rooms; i++)
        {
            builder.Stage(RunContent.Stage(i, exit: i < rooms));
            slots.Add(RunContent.Slot(i, RunContent.Line(RunWorld.DummyId, 1, 1)));
        }

        return builder.Floor(RunContent.Floor(1, [.. slots]))
            .Dungeon(RunContent.Dungeon(0, 1, 1))
            .Dungeon(RunContent.Dungeon(1, 1, 1));
    }

    /// <summary>A heal of 10 points a rank, without cooldown: a perk that takes effect when taken.</summary>
    public static SpellDto HealPerk(int id) => new()
    {
        id = new SpellId(id),
        kind = eSpellKind.SelfHeal,
        spellName = "Heal" + id,
        icon = new IconDto { shape = IconShape.Hexagon, color = "#40c040", border = "#ffffff", glyph = "+", glyphColor = "#ffffff" },
        manaCost = 0,
        cooldown = 0f,
        selfHeal = new SelfHealDto { buffType = eBuffType.Add, data = [.. Enumerable.Range(1, 5).Select(static r => new SelfHealRankDto { amount = 10f * r })] },
    };

    public UIBtnSpellView SpellButton(int index) => UIManager.GetSpellBtn(index)!;

    public Spell PerkSpell(int id) => Perks.GameObject.Components.OfType<Spell>().Single(s => s.Name == "Heal" + id || s.Name == "Strike" + id);

    /// <summary>Takes that much health from the hero, as a magic hit it has no resistance to.</summary>
    public void Hurt(float amount) => Run.Player.Health!.Hit(amount, eHitType.Magic, isCrit: false);

    public void Step(int frames = 1) => Run.Step(frames);

    /// <summary>Presses and lets go at the middle of a widget, one frame each.</summary>
    public void Tap(Component widget) => Tap(widget.GetComponent<RectTransform>()!.Rect.Center);

    /// <summary>A player's tap: once a window that has just appeared takes presses.</summary>
    public void Tap(Vector2 at)
    {
        Settle();
        PlayerInput.Tap(Run.Test.Driver, at, RunWorld.Dt);
    }

    public void Key(Key key)
    {
        Settle();
        PlayerInput.Key(Run.Test.Driver, key, RunWorld.Dt);
    }

    /// <summary>A gamepad button pressed and let go, once a fresh window takes presses; the pad is plugged in first if it is not.</summary>
    public void Pad(GamepadButton button)
    {
        if (!World.Gamepad.Connected)
        {
            PlayerInput.PlugPad(Run.Test.Driver, true, RunWorld.Dt);
        }

        Settle();
        PlayerInput.Pad(Run.Test.Driver, button, RunWorld.Dt);
    }

    /// <summary>Waits, as a player reads a window first, until no window on screen holds presses back.</summary>
    public void Settle() => RunUntil(() => !Fresh(Perks.guard) && !Fresh(Pause.window?.GetComponent<PressGuard>()) && !Fresh(Result.window?.GetComponent<PressGuard>()) && !Fresh(Options.guard), 60);

    public UIOptionsView Options => SceneSearch.Find<UIOptionsView>(World, includeInactive: true);

    private static bool Fresh(PressGuard? guard) => guard is { IsActiveAndEnabled: true, Accepts: false };

    /// <summary>The widget of that name anywhere in the interface, hidden ones included.</summary>
    public RectTransform Widget(string name) => SceneSearch.Widget(World, name);

    public Button PauseButton => Widget("Pause Button").GetComponent<Button>()!;

    /// <summary>The perk cards' spells, in card order.</summary>
    public List<string> Offered() => [.. Perks.btns.Where(static b => b.GameObject.ActiveSelf).Select(static b => b.spell!.Name)];

    public void Dispose() => Run.Dispose();
}
