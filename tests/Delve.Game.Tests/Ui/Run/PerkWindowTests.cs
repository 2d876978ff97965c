/*
 * Checks the window that offers three spells after a level-up: what is dealt, what taking a card
 * does, and when the window opens and closes. GainXP starts a wait in game time, after which the
 * window opens and stops time until a card is taken. Tests therefore run steps until the window
 * shows, with an upper limit so that a missing window cannot loop forever. SceneManager and
 * UIManager give static access to the current run, so each test builds its own.
 */
using Delve.Engine.Input;
using Delve.Game.Run;
using Delve.Game.Spells;
using Delve.Game.Tests.Run;
using Delve.Game.Ui.Run;
using Delve.Testing;

namespace Delve.Game.Tests.Ui.Run;

public class PerkWindowTests
{
    /// <summary>A full bar of experience, as an orb worth the rest of the level would give.</summary>
    private static void LevelUp(RunScreen screen) => SceneManager.GameData!.GainXP(SceneManager.GameData.exp.Max);

    private static void OpenByLevelUp(RunScreen screen)
    {
        LevelUp(screen);
        screen.RunUntil(() => screen.Perks.IsShown, 70);
    }

    [Fact]
    public void EachDealShowsThreeDifferentSpellsOfTheFourAndASeedDealsTheSameAgain()
    {
        // Plays twelve level-ups in a fresh run with the given seed and returns each offer as one
        // comma-joined string, order included. Two runs can then be compared as plain lists.
        List<string> Deals(int seed)
        {
            using var screen = new RunScreen(seed: seed);
            var seen = new List<string>();
            for (var i = 0; i < 12; i++)
            {
                OpenByLevelUp(screen);
                var offered = screen.Offered();
                Assert.Equal(3, offered.Count);
                Assert.Equal(3, offered.Distinct().Count());
                Assert.Subset(new HashSet<string> { "Heal20", "Strike21", "Strike10", "Strike11" }, offered.ToHashSet());
                seen.Add(string.Join(",", offered));
                // A card must be taken to close the window, or the next level-up could not open a
                // new one.
                screen.Key(Key.Digit2);
            }

            return seen;
        }

        var first = Deals(3);
        Assert.Equal(first, Deals(3));
        Assert.NotEqual(first, Deals(4));
        // Every spell of the pool turns up, and the deals differ.
        Assert.Equal(4, first.SelectMany(static d => d.Split(',')).Distinct().Count());
        Assert.True(first.Distinct().Count() > 3);
    }

    [Fact]
    public void AFreePerkTakesEffectAndRanksUpAndASpellWithACooldownOnlyRanksUp()
    {
        using var screen = new RunScreen();
        var player = screen.Run.Player;
        var heal = screen.PerkSpell(RunScreen.Heal);
        var strike = screen.SpellButton(0).spell!;
        // The hero is hurt first, so that healing has room to show as gained health.
        screen.Hurt(100f);

        OpenByLevelUp(screen);
        Assert.Equal(10f, Take(screen, heal));
        Assert.False(screen.Perks.IsShown);
        Assert.Equal(1f, screen.TimeScale);
        Assert.Equal(1, heal.Rank);

        OpenByLevelUp(screen);
        // A spell with a cooldown gives no health and must not be cast by the card: its cooldown
        // stays at 0 and the mana at its full 30. The button counts ranks from one, so rank 1
        // reads "Lvl 2".
        Assert.Equal(0f, Take(screen, strike));
        Assert.Equal(1, strike.Rank);
        Assert.Equal("Lvl 2", screen.SpellButton(0).tmpRank!.Text);
        Assert.Equal((0f, 30f), (strike.Normal, player.Mana!.Value));
    }

    [Fact]
    public void AtTheTopRankTheRankStaysAndAFreePerkStillTakesEffect()
    {
        using var screen = new RunScreen();
        var heal = screen.PerkSpell(RunScreen.Heal);
        // Four upgrades bring the spell to its top rank, so the card taken below has no rank left
        // to add.
        for (var i = 0; i < 4; i++)
        {
            heal.Upgrade();
        }

        // The wound is far deeper than the expected 50, so full health does not cut the heal
        // short.
        screen.Hurt(150f);
        OpenByLevelUp(screen);

        Assert.Equal(50f, Take(screen, heal));
        Assert.Equal(4, heal.Rank);
        Assert.False(screen.Perks.IsShown);
    }

    [Fact]
    public void TheArrowsMoveTheChoiceAndEnterTakesIt()
    {
        using var screen = new RunScreen();
        OpenByLevelUp(screen);
        var third = screen.Perks.btns[2].spell!;
        var rank = third.Rank;

        // The choice starts at the first card, so Up wraps round from index 0 to 2.
        screen.Key(Key.Up);
        Assert.Equal(2, screen.Perks.Selected);
        Assert.True(screen.Perks.btns[2].imgSelected!.Enabled);
        Assert.False(screen.Perks.btns[0].imgSelected!.Enabled);
        screen.Key(Key.Enter);

        Assert.Equal(rank + 1, third.Rank);
        Assert.False(screen.Perks.IsShown);
    }

    [Fact]
    public void TwoLevelUpsHalfASecondApartOpenTwoWindowsTheSecondHalfASecondAfterTheFirstCloses()
    {
        using var screen = new RunScreen();
        LevelUp(screen);
        // Thirty steps are the half second of the test's name, so the second window falls due half
        // a second after the first.
        screen.Step(30);
        LevelUp(screen);
        screen.RunUntil(() => screen.Perks.IsShown, 40);
        Assert.Equal(0f, screen.TimeScale);
        Assert.True(screen.Run.Player.Brain!.Paused);

        // These 120 steps pass with time stopped, so they use up none of the second wait. Half a
        // second of it must still remain after the first window closes.
        screen.Step(120);
        screen.Tap(screen.Perks.btns[0]);
        Assert.False(screen.Perks.IsShown);
        var closed = screen.World.Time.Time;
        screen.RunUntil(() => screen.Perks.IsShown, 40);
        Assert.InRange(screen.World.Time.Time - closed, 0.49f, 0.52f);

        screen.Tap(screen.Perks.btns[1]);
        // Running on well past the wait shows that two level-ups do not bring a third window.
        screen.Step(120);
        Assert.False(screen.Perks.IsShown);
    }

    [Fact]
    public void LevelUpsFallingDueTogetherStillGetAWindowEach()
    {
        using var screen = new RunScreen();
        // Both level-ups fall in the same frame, so their waits end together while one window can
        // show at a time. The second must be kept until the first is closed, not lost.
        LevelUp(screen);
        LevelUp(screen);
        screen.RunUntil(() => screen.Perks.IsShown, 70);
        screen.Tap(screen.Perks.btns[0]);
        screen.RunUntil(() => screen.Perks.IsShown, 70);
        screen.Tap(screen.Perks.btns[0]);
        screen.Step(120);
        Assert.False(screen.Perks.IsShown);
    }

    [Fact]
    public void APressMeantForTheFightTakesNoCardTheMomentTheWindowOpens()
    {
        using var screen = new RunScreen();
        LevelUp(screen);
        screen.RunUntil(() => screen.Perks.IsShown, 70);
        var ranks = screen.Offered().Count;

        // A spell key and a tap a frame after the window appears take nothing.
        PlayerInput.Key(screen.Run.Test.Driver, Key.Digit1, RunWorld.Dt);
        PlayerInput.Tap(screen.Run.Test.Driver, screen.Perks.btns[1].button!.RectTransform.Rect.Center, RunWorld.Dt);
        // Down would move the choice to index 1 if the window took it, so the Selected of 0 below
        // covers the arrows as well as the cards.
        PlayerInput.Key(screen.Run.Test.Driver, Key.Down, RunWorld.Dt);
        Assert.True(screen.Perks.IsShown);
        Assert.Equal((0, 0f), (screen.Perks.Selected, screen.TimeScale));

        // Read for a moment, then taken.
        screen.Step(20);
        PlayerInput.Key(screen.Run.Test.Driver, Key.Digit1, RunWorld.Dt);
        Assert.False(screen.Perks.IsShown);
        Assert.Equal(3, ranks);
    }

    [Fact]
    public void WithNothingToDealALevelUpOpensNoWindowAndTimeRunsOn()
    {
        // Checked content always has a pool; a scene whose window lost its catalogue has none.
        using var run = new RunWorld(RunWorld.Rooms(1), afterBuild: static w => SceneSearch.Find<UIPerksView>(w, includeInactive: true).perks = []);
        SceneManager.GameData!.GainXP(SceneManager.GameData.exp.Max);
        // 120 steps outlast the wait, so a window that was going to open would have done so by
        // now.
        run.Step(120);

        Assert.False(UIManager.me!.perks!.IsShown);
        // ShowPerk must be false too: with no window to close, nothing later would clear it.
        Assert.Equal((1f, false), (run.World.Time.TimeScale, SceneManager.ShowPerk));
    }

    [Fact]
    public void ALevelUpAtTheMomentOfDeathOpensNoWindow()
    {
        using var screen = new RunScreen();
        LevelUp(screen);
        // The hero dies while the level-up's wait is still running. The window shown at the end is
        // the game over one, which leaves the scale at 1.
        RunWorld.Kill(screen.Run.Player);
        screen.Step(120);

        Assert.False(screen.Perks.IsShown);
        Assert.Equal(1f, screen.TimeScale);
        Assert.True(screen.Pause.IsShown);
    }

    [Fact]
    public void WhileTheWindowIsOpenTheSpellKeysTakePerksAndNoSpellIsCast()
    {
        using var screen = new RunScreen();
        var mana = screen.Run.Player.Mana!;
        var presses = 0;
        screen.SpellButton(0).OnPress += () => presses++;
        OpenByLevelUp(screen);

        // The run's own buttons lie under the window's dim: a tap there takes nothing.
        screen.Tap(screen.SpellButton(0));
        Assert.True(screen.Perks.IsShown);
        // Q takes no card, so the window stays open. Digit1 then takes the first card, and the
        // counter and the full mana show that neither key nor the tap cast a spell.
        screen.Key(Key.Q);
        Assert.True(screen.Perks.IsShown);
        screen.Key(Key.Digit1);

        Assert.False(screen.Perks.IsShown);
        Assert.Equal((0, 30f), (presses, mana.Value));
    }

    /// <summary>
    /// Taps the card offering that spell, taking whatever the first card offers in windows that lack
    /// it; returns the health the hero gained from that tap (every level-up also raises its health).
    /// </summary>
    private static float Take(RunScreen screen, Spell spell)
    {
        var health = screen.Run.Player.Health!;
        for (var tries = 0; tries < 20; tries++)
        {
            // Hidden cards are skipped, because a card that is not on show may still hold a spell
            // and cannot be tapped.
            if (screen.Perks.btns.FirstOrDefault(b => b.GameObject.ActiveSelf && b.spell == spell) is { } card)
            {
                // Health is read just before the tap, so what earlier level-ups and cards added is
                // left out of the result.
                var before = health.Value;
                screen.Tap(card);
                return health.Value - before;
            }

            // This takes a real card, so another spell may gain a rank on the way. The tap also
            // closes the window, which must happen before the next level-up can open one.
            screen.Tap(screen.Perks.btns[0]);
            OpenByLevelUp(screen);
        }

        // The failure throws, so the return after it only satisfies the compiler.
        Assert.Fail($"{spell.Name} was never offered");
        return 0f;
    }
}
